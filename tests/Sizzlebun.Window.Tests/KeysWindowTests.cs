using System.Text;

namespace Sizzlebun.Window.Tests;

/// <summary>
/// The game in the real window played by keys alone, by xdotool: not one pointer event is sent
/// (the keys go to the window under the pointer, which stays where the display put it).
/// </summary>
public class KeysWindowTests
{
    private static void Key(GameWindow game, string key, int settleMs = 350)
    {
        game.PressKey(key);
        Thread.Sleep(settleMs);
    }

    private static void ScreenChange(GameWindow game, string key, string screen, int count = 1)
    {
        game.PressKey(key);
        game.WaitForLogCount("screen shown: " + screen, count, TimeSpan.FromSeconds(20));
        // A key right after a screen change where the last press was is a double tap's second half.
        Thread.Sleep(700);
    }

    // Hints pulse and the play button breathes: a look a moment after the last key, not a still frame.
    private static void Shot(GameWindow game, string name)
    {
        Thread.Sleep(300);
        GameWindow.SaveForInspection(game.Screenshot(), name);
    }

    private static void Choose(GameWindow game)
    {
        Key(game, "Return"); // the category's picker opens on its first item
        Key(game, "Return"); // that item
    }

    [Theory]
    [InlineData(960, 540)]
    [InlineData(600, 600)]
    public void From_Play_to_a_bite_by_keys_alone(int width, int height)
    {
        var folder = Directory.CreateTempSubdirectory("sizzlebun-keys-").FullName;
        var canvasFile = Path.Combine(folder, "canvas.raw");
        using var game = new GameWindow(new GameLaunch { Width = width, Height = height, Arguments = ["--test-canvas-dump", canvasFile] });
        var shot = $"keys-{width}x{height}";

        Key(game, "Tab"); // shows the highlight on Play
        Shot(game, shot + "-main-menu");
        ScreenChange(game, "Return", "Decoration1");
        Shot(game, shot + "-first-screen");
        Key(game, "Return");
        Shot(game, shot + "-picker");
        Key(game, "Return"); // a plate
        Choose(game); // a bun
        Key(game, "Return");
        ScreenChange(game, "Return", "Cooking"); // a sausage
        Shot(game, shot + "-grill");
        Key(game, "Return"); // on
        Thread.Sleep(7500);
        Shot(game, shot + "-grill-done");
        ScreenChange(game, "Return", "Decoration1", count: 2);
        Choose(game); // meat, held on the hotdog by the hand
        Shot(game, shot + "-holding");
        Key(game, "Return"); // dropped
        ScreenChange(game, "Return", "Decoration2");
        Shot(game, shot + "-second-screen");
        Choose(game);
        Key(game, "Return");
        ScreenChange(game, "Return", "Decoration3");
        Choose(game); // a sauce
        Choose(game); // a drink
        Shot(game, shot + "-last-screen");
        Key(game, "Return", settleMs: 1000); // eating
        Shot(game, shot + "-eating");
        Key(game, "space");

        var until = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        var bitten = false;
        while (!bitten && DateTime.UtcNow < until)
        {
            bitten = Transparent(canvasFile) > 0;
            if (!bitten) Thread.Sleep(50);
        }
        Assert.True(bitten, $"no bite in the canvas:\n{game.Log}");
        // The picture to eat was taken without the highlight that was on the next button.
        Assert.Equal(0, Count(canvasFile, (255, 200, 0)));
        Shot(game, shot + "-bitten");
    }

    private static int Count(string file, (byte R, byte G, byte B) colour)
    {
        var bytes = File.ReadAllBytes(file);
        var n = 0;
        for (var i = Array.IndexOf(bytes, (byte)'\n') + 1; i + 3 < bytes.Length; i += 4)
            if (bytes[i] == colour.R && bytes[i + 1] == colour.G && bytes[i + 2] == colour.B) n++;
        return n;
    }

    private static int Transparent(string file)
    {
        if (!File.Exists(file)) return 0;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (IOException) { return 0; }
        var end = Array.IndexOf(bytes, (byte)'\n');
        var size = Encoding.ASCII.GetString(bytes, 0, end).Split(' ');
        int w = int.Parse(size[0]), h = int.Parse(size[1]);
        if (bytes.Length - end - 1 != w * h * 4) return 0;
        var n = 0;
        for (var i = end + 1 + 3; i < bytes.Length; i += 4) if (bytes[i] == 0) n++;
        return n;
    }

    [Theory]
    [InlineData(960, 540)]
    [InlineData(600, 600)]
    public void The_consent_question_and_the_grown_up_check_by_keys_alone(int width, int height)
    {
        using var game = new GameWindow(new GameLaunch { Width = width, Height = height, NewPlayer = true });
        var shot = $"keys-{width}x{height}";
        game.WaitForLog("screen shown: MainMenu", TimeSpan.FromSeconds(15));
        Thread.Sleep(500);
        Key(game, "Tab"); // on the question's first answer
        Shot(game, shot + "-consent");
        Key(game, "Tab");
        game.PressKey("Return"); // agree
        game.WaitForLog("consent given", TimeSpan.FromSeconds(20));
        Thread.Sleep(500);
        Key(game, "Right"); // from Play to the more-games button
        game.PressKey("Return");
        game.WaitForLog("parental gate: \"What is", TimeSpan.FromSeconds(15));
        Shot(game, shot + "-grown-up-check");
        Key(game, "Tab");
        Shot(game, shot + "-grown-up-check-tab");
        game.PressKey("Escape");
        game.WaitForLog("parental gate: cancelled, nothing opened", TimeSpan.FromSeconds(15));
        Assert.False(game.HasExited);
    }
}

/// <summary>
/// A game controller in the real window: one SDL makes up (a virtual joystick with the standard
/// controller layout), plugged in while the game runs and pressed through SDL's own events.
/// </summary>
public class PadWindowTests
{
    [Fact]
    public void A_pad_plugged_in_while_the_game_runs_plays_and_goes_back_and_its_unplugging_is_noticed()
    {
        var folder = Directory.CreateTempSubdirectory("sizzlebun-pad-").FullName;
        var commands = Path.Combine(folder, "pad.txt");
        using var game = new GameWindow(new GameLaunch { Arguments = ["--test-virtual-pad", commands] });
        game.WaitForLog("test: virtual pad plugged in", TimeSpan.FromSeconds(15));
        game.WaitForLog("game controller", TimeSpan.FromSeconds(15));
        void Send(params string[] lines)
        {
            foreach (var line in lines)
            {
                File.AppendAllText(commands, line + "\n");
                game.WaitForLog("test: virtual pad " + line, TimeSpan.FromSeconds(15));
                Thread.Sleep(150);
            }
        }
        Send("press 0", "release 0"); // the south button shows the highlight on Play
        Send("press 0", "release 0"); // and presses it
        game.WaitForLog("screen shown: Decoration1", TimeSpan.FromSeconds(15));
        Thread.Sleep(700);
        Send("press 1", "release 1"); // the east button is the back key
        game.WaitForLogCount("screen shown: MainMenu", 2, TimeSpan.FromSeconds(15));
        Send("unplug");
        game.WaitForLog("disconnected", TimeSpan.FromSeconds(15));
        Assert.False(game.HasExited);
    }
}
