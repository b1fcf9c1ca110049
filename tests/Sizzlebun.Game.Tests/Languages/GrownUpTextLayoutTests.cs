using System.Globalization;
using System.Numerics;
using System.Text;
using Sizzlebun.AdNetworks.StandIn;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.MonoGame;
using Sizzlebun.Engine.Text;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Layout;
using Sizzlebun.Game.Services;
using Sizzlebun.Game.Shell;
using StbTrueTypeSharp;
using Xunit.Abstractions;
using static Sizzlebun.Game.Shell.GameNavigationController;

namespace Sizzlebun.Game.Tests.Languages;

/// <summary>
/// Every text shown to a grown-up, in every language, at every window shape from 1:1 to 21:9:
/// measured with the game's real fonts as the window host fits it, it lies inside its box, the
/// box inside the window and clear of the other texts of its popup, large enough to read, and every
/// letter has a glyph.
/// </summary>
public class GrownUpTextLayoutTests(ITestOutputHelper output)
{
    // 1:1, 4:3, 16:9 and 21:9.
    private static readonly (int W, int H)[] Shapes = [(600, 600), (800, 600), (960, 540), (1260, 540)];

    /// <summary>A translation may shrink its text to this share of the size the layout gives it, no further.</summary>
    private const float SmallestShare = 0.6f;

    /// <summary>No text a grown-up reads is drawn smaller than this, in window pixels (a banner shrunk to a square window's width).</summary>
    private const int SmallestReadable = 9;

    private static readonly byte[] MainFont = Language.Resources.LoadFontBytes(LayoutKit.FontPath)!;
    private static readonly byte[] FallbackFont = Language.Resources.LoadFontBytes(LayoutKit.FallbackFontPath)!;
    private static readonly FontSet Fonts = FontSet.Create(MainFont, [FallbackFont])!;
    private static readonly StbTrueType.stbtt_fontinfo[] Glyphs = [StbTrueType.CreateFont(MainFont, 0)!, StbTrueType.CreateFont(FallbackFont, 0)!];

    private static bool HasGlyph(int codepoint) => Glyphs.Any(f => StbTrueType.stbtt_FindGlyphIndex(f, codepoint) != 0);

    [Theory]
    [MemberData(nameof(Language.All), MemberType = typeof(Language))]
    public void Every_text_fits_its_box_inside_the_window_at_every_shape_with_a_glyph_for_every_letter(string code)
    {
        using var game = new GameFixture();
        var (texts, gate, _) = OpenEverything(game, code);

        // The texts that change while shown, each in every form it takes.
        var variants = new Dictionary<string, string[]>
        {
            ["Question"] = [.. SumsAsked().Select(s => gate.Question(s.A, s.B))],
            ["Countdown"] = [texts.Format("ad.countdown", ("seconds", "30")), texts.Format("ad.countdown", ("seconds", "5")), texts.Get("ad.reward")],
        };

        var smallest = int.MaxValue;
        var smallestShare = 1f;
        var mostShrunk = "none";
        var checkedTexts = 0;
        foreach (var (w, h) in Shapes)
        {
            game.Scene.ScreenWidth = w;
            game.Scene.ScreenHeight = h;
            game.Host.RunFrame();
            var toScreen = DrawListBuilder.WorldToScreen(DrawListBuilder.SceneCamera(game.Scene), game.Scene);
            var labels = game.Scene.FindObjectsOfType<Label>().Where(l => l.Fit && l.IsActiveAndEnabled).ToList();
            Assert.True(labels.Count >= 16, $"{code}: only {labels.Count} fitted texts are up");
            var boxes = new List<(Label Label, Vector2 Min, Vector2 Max)>();
            foreach (var label in labels)
            {
                var (min, max) = ScreenRect(label, toScreen);
                var where = $"{code} at {w}x{h}: {Path(label)}";
                // On the picture it is written on (a button, a card), never over its edge; the
                // interstitial's own line sits on the veil above its card.
                var picture = PictureUnder(label, (min + max) / 2, toScreen);
                var aboveTheCard = label.SceneObject.Name == "Tag" && picture == null && Path(label).Contains("Interstitial", StringComparison.Ordinal);
                Assert.True(picture != null || aboveTheCard, $"{where}: lies on no picture");
                var (pictureMin, pictureMax) = picture != null ? ScreenRect(picture, toScreen) : (Vector2.Zero, new Vector2(w, h));
                Assert.True(min.X >= pictureMin.X - 0.5f && min.Y >= pictureMin.Y - 0.5f && max.X <= pictureMax.X + 0.5f && max.Y <= pictureMax.Y + 0.5f, $"{where}: its box {min}..{max} leaves {picture?.SpriteName ?? "the window"} at {pictureMin}..{pictureMax}");
                // The stand-in ads' pictures are fitted to the window by their own layout; the game's popups keep their texts inside it.
                if (!Path(label).Contains("StandInAd", StringComparison.Ordinal))
                    Assert.True(min.X >= -0.5f && min.Y >= -0.5f && max.X <= w + 0.5f && max.Y <= h + 0.5f, $"{where}: its box {min}..{max} leaves the window");
                boxes.Add((label, min, max));

                var scale = (max.X - min.X) / label.Width;
                var shown = label.Text;
                foreach (var text in variants.GetValueOrDefault(label.SceneObject.Name, [shown]))
                {
                    Assert.False(string.IsNullOrWhiteSpace(text), $"{where}: no text");
                    label.Text = text;
                    var fit = Fonts.Fit(label, scale);
                    Assert.True(fit.Fits, $"{where}: '{text}' needs {fit.Extent} px in a box of {label.Width * scale}x{label.Height * scale} even at {fit.PixelSize} px");
                    var designed = label.FontSize * scale;
                    Assert.True(fit.PixelSize >= MathF.Floor(designed * SmallestShare), $"{where}: '{text}' fits only at {fit.PixelSize} px of {designed:0.#}");
                    Assert.True(fit.PixelSize >= SmallestReadable, $"{where}: '{text}' is drawn at {fit.PixelSize} px");
                    if (fit.PixelSize / MathF.Round(designed) < smallestShare) (smallestShare, mostShrunk) = (fit.PixelSize / MathF.Round(designed), $"'{text}' at {w}x{h}");
                    Assert.Equal(Squeeze(text), Squeeze(fit.Text)); // wrapping loses no word
                    smallest = Math.Min(smallest, fit.PixelSize);
                    checkedTexts++;
                    foreach (var rune in text.EnumerateRunes())
                        Assert.True(Rune.IsWhiteSpace(rune) || HasGlyph(rune.Value), $"{where}: no glyph for '{rune}' (U+{rune.Value:X4}) in '{text}'");
                }
                label.Text = shown;
            }
            // Texts of one popup never lie over one another.
            foreach (var group in boxes.GroupBy(x => PanelOf(x.Label)))
            {
                var list = group.ToList();
                for (var i = 0; i < list.Count; i++)
                    for (var j = i + 1; j < list.Count; j++)
                    {
                        var overlap = Vector2.Min(list[i].Max, list[j].Max) - Vector2.Max(list[i].Min, list[j].Min);
                        Assert.False(overlap.X > 0.5f && overlap.Y > 0.5f, $"{code} at {w}x{h}: {Path(list[i].Label)} and {Path(list[j].Label)} overlap");
                    }
            }
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{code}: {checkedTexts} texts checked over {Shapes.Length} shapes; the smallest fitted size is {smallest} px, the most shrunk text {smallestShare:P0} of its size ({mostShrunk})"));
    }

    // Everything a grown-up reads, open at once: each popup is its own panel, checked on its own.
    private static (TextCatalogue Texts, ParentalGate Gate, StandInAdView Video) OpenEverything(GameFixture game, string code)
    {
        game.Scene.Services.Set(Language.Resources);
        game.Prefs.SetInt("USERCONSENT", 1); // no question at start, which would stop the game clock
        GameScene.Build(game.Scene, Language.Resources, new SceneSettings { Language = code });
        game.Host.RunFrames(3);
        var texts = TextCatalogue.Of(game.Scene);
        Assert.Equal(code, texts.Language);
        game.Scene.FindObjectOfType<HVUtilities>()!.consentPopUpLandscape!.SetActive(true);
        var gate = game.Scene.FindObjectOfType<ParentalGate>()!;
        gate.Ask("https://example.org/", () => { });
        GameNavigationController.Instance!.PushPanel(GameState.TryLaterPopUp);
        game.Host.RunSeconds(0.5); // the try-later popup grows to its size
        var tryLater = game.Scene.Objects.First(o => o.Name == "TryLaterPopUp").FindChild("Window")!;
        Assert.Equal(1f, tryLater.LocalScale.X, 0.01f);
        var ads = AdWidgets.For(game.Scene, null)!;
        StandInAdView.Interstitial(ads, "PlexaAds", _ => { });
        var video = StandInAdView.RewardedVideo(ads, "PlexaAds", 30, () => { }, _ => { });
        StandInAdView.Banner(ads, "PlexaAds", top: false, LayoutKit.SideColumn, _ => { });
        game.Host.RunFrame();
        return (texts, gate, video);
    }

    [Fact]
    public void Every_word_drawn_for_a_grown_up_comes_from_the_language_file()
    {
        using var game = new GameFixture();
        var (texts, gate, video) = OpenEverything(game, "de");
        var fromFile = texts.OwnKeys.Select(texts.Get).ToHashSet();
        var drawn = game.Scene.FindObjectsOfType<Label>().Where(l => l.Fit && l.IsActiveAndEnabled).ToList();
        foreach (var label in drawn)
        {
            var expected = label.SceneObject.Name switch
            {
                "Question" => gate.Question(gate.Sum.A, gate.Sum.B),
                "Countdown" => "Belohnung in 30 s",
                "Tag" => "Anzeige · PlexaAds-Platzhalter",
                _ => null,
            };
            if (expected != null) Assert.Equal(expected, label.Text);
            else Assert.True(fromFile.Contains(label.Text), $"{Path(label)} draws '{label.Text}', which is not in de.txt");
        }
        Assert.Contains(drawn, l => l.Text == "Gratis spielen");
        Assert.Contains(drawn, l => l.Text == "Spielen");
        Assert.Contains(drawn, l => l.Text == "Anzeige");
        var countdown = video.SceneObject.FindChild("Content/Countdown")!.GetBehaviour<Label>()!;
        game.Host.RunSeconds(2.5);
        Assert.Equal("Belohnung in 28 s", countdown.Text);
        game.Host.RunSeconds(28);
        Assert.Equal("Belohnung verdient!", countdown.Text);
    }

    private static IEnumerable<(int A, int B)> SumsAsked()
    {
        for (var a = 2; a < ParentalGate.LargestSum; a++)
            for (var b = 1; a + b <= ParentalGate.LargestSum; b++)
                yield return (a, b);
    }

    private static string Squeeze(string text) => string.Join(' ', text.Split([' ', '\n'], StringSplitOptions.RemoveEmptyEntries));

    private static (Vector2 Min, Vector2 Max) ScreenRect(Widget widget, Matrix4x4 toScreen)
    {
        var (lo, hi) = widget.LocalRect;
        var m = widget.SceneObject.LocalToWorld * toScreen;
        Vector2 a = Vector2.Transform(lo, m), b = Vector2.Transform(hi, m);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    // The smallest picture of the label's popup under the label's centre: its button, else its card.
    private static SpriteWidget? PictureUnder(Label label, Vector2 centre, Matrix4x4 toScreen)
    {
        var panel = PanelOf(label)!;
        SpriteWidget? best = null;
        var bestArea = float.MaxValue;
        var sprites = new List<SpriteWidget>();
        panel.GetBehavioursInChildren(sprites);
        foreach (var sprite in sprites)
        {
            if (!sprite.IsActiveAndEnabled) continue;
            var (min, max) = ScreenRect(sprite, toScreen);
            var area = (max.X - min.X) * (max.Y - min.Y);
            if (centre.X >= min.X && centre.X <= max.X && centre.Y >= min.Y && centre.Y <= max.Y && area < bestArea) (best, bestArea) = (sprite, area);
        }
        return best;
    }

    private static SceneObject? PanelOf(Label label)
    {
        for (var o = label.SceneObject; o != null; o = o.Parent)
            if (o.GetBehaviour<UIPanel>() != null) return o;
        return null;
    }

    private static string Path(Label label)
    {
        var names = new List<string>();
        for (var o = label.SceneObject; o != null; o = o.Parent) names.Insert(0, o.Name);
        return string.Join('/', names);
    }
}
