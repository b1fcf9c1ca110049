namespace Sizzlebun.Window.Tests;

/// <summary>
/// The picture follows the window's size: a resize from outside, and F11 under a window manager
/// (a whole picture at the screen's size that takes clicks where it draws, then the window back).
/// </summary>
public class WindowSizeTests
{
    private static bool IsPlayGreen((byte R, byte G, byte B) c) => c.G > 120 && c.R < 120 && c.B < 120;

    [Fact]
    public void A_resized_window_shows_a_whole_picture_that_takes_clicks_where_it_draws()
    {
        using var game = new GameWindow();
        var play = MainMenuWindowTests.PlayButton;
        game.Resize(600, 600); // as a user dragging the border: square, so the virtual width shrinks to 720
        var square = game.WaitForPicture(f => GameWindow.IsWhole(f) && IsPlayGreen(f[game.ToWindow(play.X, play.Y + 60).X, game.ToWindow(play.X, play.Y + 60).Y]),
            "a whole 600x600 main menu with the play button in its place");
        GameWindow.SaveForInspection(square, "resized-600x600");
        game.Tap(game.ToWindow(play.X, play.Y));
        game.WaitForPicture(MainMenuWindowTests.ShowsTheCounter, "the first decoration screen after a tap in the resized window");
    }

    [WindowManagerFact]
    public void F11_fills_the_screen_with_a_live_picture_and_F11_again_restores_the_window()
    {
        using var manager = WindowManager.Start();
        using var game = new GameWindow();
        var (screenW, screenH) = WindowManager.ScreenSize();
        var play = MainMenuWindowTests.PlayButton;

        game.Focus();
        game.PressKey("F11");
        game.SetSize(screenW, screenH);
        game.WaitForLog($"full screen on: {screenW}x{screenH}", TimeSpan.FromSeconds(15));
        // The picture follows the new size: the menu reaches every edge and the play button sits where the layout puts it.
        var full = game.WaitForPicture(f => GameWindow.IsWhole(f) && IsPlayGreen(f[game.ToWindow(play.X, play.Y + 60).X, game.ToWindow(play.X, play.Y + 60).Y]),
            $"a whole {screenW}x{screenH} main menu");
        GameWindow.SaveForInspection(full, "full-screen-menu");
        // It is live: a tap lands on the play button where it is drawn.
        game.Tap(game.ToWindow(play.X, play.Y));
        var playing = game.WaitForPicture(MainMenuWindowTests.ShowsTheCounter, "the first decoration screen after a tap in full screen");
        GameWindow.SaveForInspection(playing, "full-screen-play");

        game.Focus();
        game.PressKey("F11");
        game.SetSize(960, 540);
        game.WaitForLog("full screen off: 960x540", TimeSpan.FromSeconds(15));
        var restored = game.WaitForPicture(MainMenuWindowTests.ShowsTheCounter, "the 960x540 window again");
        GameWindow.SaveForInspection(restored, "full-screen-restored");
        Assert.Equal((960, 540), game.WindowSize());
    }
}
