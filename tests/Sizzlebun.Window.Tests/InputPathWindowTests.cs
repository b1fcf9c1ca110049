namespace Sizzlebun.Window.Tests;

/// <summary>
/// A child's hands in the real window, by xdotool: the back key with the grown-up check open
/// stops at the check, a double tap or a mash on the grill's next button moves one screen, and
/// clicks that land in one frame leave no button held.
/// </summary>
public class InputPathWindowTests
{
    private static readonly (float X, float Y) MoreGamesButton = (540, -270);
    private static readonly (float X, float Y) NextButton = (560, -280);

    private static (float X, float Y) Category(int row) => (560, 250 - 125 * row);

    private static (float X, float Y) Slot(int index, int count) => (-(Math.Min(count, 7) - 1) * 68 + index * 136, 150);

    private static void Press(GameWindow game, (float X, float Y) at) => game.Click(game.ToWindow(at.X, at.Y));

    [Fact]
    public void The_back_key_on_the_check_over_the_main_menu_cancels_the_check_and_the_game_stays()
    {
        using var game = new GameWindow();
        Press(game, MoreGamesButton);
        game.WaitForLog("parental gate: \"What is", TimeSpan.FromSeconds(15));

        game.TapKey("Escape");
        game.WaitForLog("parental gate: cancelled, nothing opened", TimeSpan.FromSeconds(15));

        // A few frames later the game still runs and never asked to quit.
        game.ReadBack();
        Assert.False(game.HasExited);
        Assert.Equal(0, game.CountInLog("application quit requested"));
        game.TapKey("Escape"); // nothing open now: the back key quits from the main menu
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(15)));
    }

    [Fact]
    public void After_mashing_the_sky_a_tap_on_play_starts_play_every_time()
    {
        using var game = new GameWindow();
        for (var round = 1; round <= 3; round++)
        {
            game.Mash(game.ToWindow(-300, 300), taps: 5, delayMs: 30); // clicks that land two to a frame
            Thread.Sleep(700);
            Press(game, MainMenuWindowTests.PlayButton);
            game.WaitForLogCount("screen shown: Decoration1", round, TimeSpan.FromSeconds(15));
            game.TapKey("Escape"); // back to the main menu
            game.WaitForLogCount("screen shown: MainMenu", round + 1, TimeSpan.FromSeconds(15));
        }
    }

    [Theory]
    [InlineData(2, 80)]  // a double tap
    [InlineData(5, 30)]  // a child mashing
    public void Quick_taps_on_the_grills_next_button_land_on_the_first_screen_only(int taps, int delayMs)
    {
        using var game = new GameWindow();
        Press(game, MainMenuWindowTests.PlayButton);
        game.WaitForLog("screen shown: Decoration1", TimeSpan.FromSeconds(15));
        foreach (var (category, slot, count) in new[] { (0, 1, 10), (1, 1, 4), (2, 0, 4) })
        {
            Press(game, Category(category));
            Thread.Sleep(250);
            Press(game, Slot(slot, count));
            Thread.Sleep(250);
        }
        game.WaitForLog("screen shown: Cooking", TimeSpan.FromSeconds(15));
        var next = game.ToWindow(NextButton.X, NextButton.Y);
        var grill = game.Screenshot();
        Press(game, (430, -150)); // on
        game.WaitForPicture(f => Distance(Patch(grill, next), Patch(f, next)) > 40, "the next button after 7 s of cooking", seconds: 20);
        Assert.Equal(1, game.CountInLog("screen shown: Decoration1"));

        game.Mash(next, taps, delayMs); // where the first screen has its own next button

        for (var i = 0; i < 100 && game.CountInLog("screen shown: Decoration1") < 2; i++) game.ReadBack();
        Assert.Equal(2, game.CountInLog("screen shown: Decoration1"));
        game.ReadBack(); // frames after both taps have been taken in
        game.ReadBack();
        Assert.Equal(0, game.CountInLog("screen shown: Decoration2"));
        GameWindow.SaveForInspection(game.Screenshot(), $"input-{taps}-taps-on-next");
    }

    private static (double R, double G, double B) Patch(Frame f, (int X, int Y) p) => f.Mean(p.X - 6, p.Y - 6, p.X + 7, p.Y + 7);

    private static double Distance((double R, double G, double B) a, (double R, double G, double B) b) =>
        Math.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));
}
