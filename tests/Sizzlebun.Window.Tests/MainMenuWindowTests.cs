namespace Sizzlebun.Window.Tests;

/// <summary>
/// The game's main menu in the real window: Play, its pulse, the read-back, Escape and the click
/// sound. Positions are the main menu layout's virtual pixels (the play button at (0, −110)).
/// </summary>
public class MainMenuWindowTests
{
    internal static readonly (float X, float Y) PlayButton = (0, -110);

    /// <summary>The bottom band: the menu's red and white cloth, the first decoration screen's wooden counter.</summary>
    internal static bool ShowsTheCounter(Frame f)
    {
        var (r, g, b) = f.Mean(0, f.Height * 85 / 100, f.Width, f.Height * 97 / 100);
        return r > g && g > b && b < 110 && r - b > 70;
    }

    private static bool IsPlayGreen((byte R, byte G, byte B) c) => c.G > 120 && c.R < 120 && c.B < 120;

    [Theory]
    [InlineData("click")]
    [InlineData("tap")] // press and release between two frames, as a touchpad's tap-to-click
    public void Play_opens_the_first_decoration_screen(string how)
    {
        using var game = new GameWindow();
        var menu = game.Screenshot();
        Assert.False(ShowsTheCounter(menu), "the main menu already shows the counter");
        var play = game.ToWindow(PlayButton.X, PlayButton.Y);
        if (how == "tap") game.Tap(play);
        else game.Click(play);
        var screen = game.WaitForPicture(ShowsTheCounter, "the first decoration screen's counter after Play");
        GameWindow.SaveForInspection(screen, $"play-{how}");
        Assert.True(menu.CountDiffering(screen, 16) > menu.Width * menu.Height / 2, "most of the picture should change");
    }

    [Fact]
    public void The_play_button_pulses()
    {
        using var game = new GameWindow();
        var (_, row) = game.ToWindow(PlayButton.X, PlayButton.Y + 40); // through the green ring, above the triangle's tip
        var widths = new List<int>();
        for (var i = 0; i < 12; i++)
        {
            widths.Add(game.Screenshot().CountInRow(row, IsPlayGreen));
            Thread.Sleep(60);
        }
        Assert.True(widths.Min() > 20, $"no play button on row {row}: {string.Join(", ", widths)}");
        // The pulse scales the button by up to 8 %: about 10 pixels of its width here.
        Assert.True(widths.Max() - widths.Min() >= 5, $"the button kept its width: {string.Join(", ", widths)}");
    }

    [Fact]
    public void The_end_of_frame_read_back_equals_the_screen()
    {
        using var game = new GameWindow();
        var readBack = game.ReadBack(); // game time stays stopped, so the picture holds still
        Thread.Sleep(200);
        var screen = game.Screenshot();
        GameWindow.SaveForInspection(readBack, "menu-read-back");
        Assert.Equal((screen.Width, screen.Height), (readBack.Width, readBack.Height));
        // Rows are bottom-up in our textures: a flip mistake would differ almost everywhere.
        var differing = screen.CountDiffering(readBack, 2);
        Assert.True(differing < screen.Width * screen.Height / 1000, $"{differing} pixels differ");
    }

    [Fact]
    public void Escape_on_the_main_menu_quits_with_exit_code_0()
    {
        using var game = new GameWindow();
        game.TapKey("Escape");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(15)), "the program did not quit on Escape");
        Assert.Equal(0, game.ExitCode);
        Assert.Contains("application quit requested", game.Log);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_button_click_sound_reaches_the_audio_device(bool click)
    {
        using var game = new GameWindow(new GameLaunch { RecordAudio = true });
        if (click)
        {
            game.Click(game.ToWindow(PlayButton.X, PlayButton.Y));
            game.WaitForPicture(ShowsTheCounter, "the first decoration screen");
        }
        Thread.Sleep(500);
        game.TapKey("Escape"); // the wave writer completes its file when the program closes
        if (click) game.TapKey("Escape"); // back to the main menu, then quit
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(15)), "the program did not quit");

        // The menu music plays from the start; the click shows as the mix getting louder than the music alone
        // (measured: 0.002 without a click, 0.13 to 0.99 with one).
        var music = RecordedMix.Read(Path.Combine(Path.GetDirectoryName(GameWindow.ProgramPath())!, "assets", "sounds", "menu_bg.wav"));
        var louder = RecordedMix.Read(game.AudioFile).LouderThan(music);
        if (click) Assert.True(louder > 0.05, $"no click in the mix: at most {louder:0.000} of the music's level above it");
        else Assert.True(louder < 0.02, $"the mix is {louder:0.000} of the music's level above the music without a click");
    }

    [Fact]
    public void The_menu_music_streamed_from_its_file_plays_without_a_gap()
    {
        using var game = new GameWindow(new GameLaunch { RecordAudio = true });
        Thread.Sleep(3000); // the music plays on; a stream that is not fed goes quiet within a second
        game.TapKey("Escape");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(15)), "the program did not quit");

        var music = RecordedMix.Read(Path.Combine(Path.GetDirectoryName(GameWindow.ProgramPath())!, "assets", "sounds", "menu_bg.wav"));
        var mix = RecordedMix.Read(game.AudioFile);
        var start = mix.FirstSoundAt(0.002f);
        Assert.NotNull(start);
        var span = mix.Seconds - 0.3 - start.Value; // the last blocks may be cut by the exit
        Assert.True(span > 2, $"only {span:0.00} s of music was recorded");
        Assert.True(music.LongestQuiet(0, span) < 0.05, "the music itself has a pause: the check below would not hold");
        var gap = mix.LongestQuiet(start.Value, start.Value + span);
        Assert.True(gap < 0.05, $"the music went quiet for {gap:0.00} s");
    }
}
