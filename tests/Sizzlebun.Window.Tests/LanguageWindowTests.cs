namespace Sizzlebun.Window.Tests;

/// <summary>The language of the consent question in the real window, chosen from the system as a player's desktop sets it.</summary>
public class LanguageWindowTests
{
    // The consent card's words (title, message, buttons, link) at 960x540, in window pixels.
    private static Frame CardWords(Frame f) => Crop(f, 210, 170, 750, 430);

    private static (Frame Words, string Log) ConsentQuestion(IReadOnlyList<string> arguments, string lang)
    {
        using var game = new GameWindow(new GameLaunch { NewPlayer = true, Arguments = ["--ads", "never", .. arguments], Environment = new Dictionary<string, string> { ["LANG"] = lang } });
        // The card's cream inside, left of its words.
        game.WaitForPicture(f => f[225, 300] is { R: > 230, G: > 220, B: > 190 }, "the consent question");
        game.WaitUntilStill("the consent question");
        return (CardWords(game.ReadBack()), game.Log);
    }

    [Fact]
    public void LANG_de_DE_shows_the_German_consent_question_without_any_option()
    {
        var (fromSystem, log) = ConsentQuestion([], "de_DE.UTF-8");
        Assert.Contains("language: de (from the system)", log);
        var (asked, _) = ConsentQuestion(["--language", "de"], "C.UTF-8");
        var (english, englishLog) = ConsentQuestion([], "C.UTF-8");
        Assert.Contains("language: en (from the system)", englishLog);

        var pixels = fromSystem.Width * fromSystem.Height;
        // The same German words as asked for by name, and not the English ones.
        Assert.True(fromSystem.CountDiffering(asked, 24) < pixels / 200, "LANG=de_DE.UTF-8 draws other words than --language de");
        Assert.True(fromSystem.CountDiffering(english, 24) > pixels / 50, "LANG=de_DE.UTF-8 draws the English words");
    }

    [Fact]
    public void Russian_letters_are_drawn_from_the_fallback_font()
    {
        // The consent card's message in brown ink: Comic Neue has no Cyrillic, so without the
        // fallback font the Russian message would be little more than its commas.
        static int Ink(Frame words)
        {
            var n = 0;
            for (var y = 50; y < 125; y++)
                for (var x = 20; x < words.Width - 20; x++)
                    if (words[x, y] is { R: < 170, G: < 140, B: < 120 }) n++;
            return n;
        }
        var (russian, _) = ConsentQuestion(["--language", "ru"], "C.UTF-8");
        var (english, _) = ConsentQuestion(["--language", "en"], "C.UTF-8");
        Assert.True(Ink(russian) > Ink(english) / 2, $"the Russian message has {Ink(russian)} ink pixels, the English one {Ink(english)}");
    }

    private static Frame Crop(Frame f, int x0, int y0, int x1, int y1)
    {
        var w = x1 - x0;
        var h = y1 - y0;
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            Array.Copy(f.Rgba, ((y0 + y) * f.Width + x0) * 4, rgba, y * w * 4, w * 4);
        return new Frame(w, h, rgba);
    }
}
