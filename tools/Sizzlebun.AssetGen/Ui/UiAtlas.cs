/*
 * Yields the interface sprites one at a time, each as an atlas path with its PNG bytes. Generate
 * is a lazy iterator: a sprite is rendered when the consumer asks for it, and enumerating again
 * renders everything again. Buttons, panels, effects and ad pictures come from sibling classes,
 * while the category icons and the popup ornaments are drawn by the private methods here. Category
 * icons depend on the item catalogue, whose folder names serve as sprite names, colour keys and
 * layout choices.
 */
using Sizzlebun.AssetGen.Drawing;
using Sizzlebun.AssetGen.Items;
using SkiaSharp;
using static Sizzlebun.AssetGen.Drawing.Art;

namespace Sizzlebun.AssetGen.Ui;

/// <summary>The "ui" sprite atlas: one PNG per sprite under atlas/ui/, named after the sprite.</summary>
public static class UiAtlas
{
    public static IEnumerable<AssetFile> Generate(byte[] font)
    {
        // Sprite names become file names here, so renaming a sprite also moves its file.
        AssetFile Sprite(string name, byte[] png) => new($"atlas/ui/{name}.png", png);

        yield return Sprite("button_play", ButtonArt.Round(260, Hex(0x3CC25A), "play"));
        // The third value matches a case in Glyphs.Draw, which throws for names it does not know.
        // Colours are plain 0xRRGGBB numbers until Hex converts them.
        foreach ((string name, uint color, string glyph) in new[]
                 {
                     ("button_next", 0x3CC25Au, "next"),
                     ("button_back", 0xFF9A2Eu, "back"),
                     ("button_home", 0x3D8BE0u, "home"),
                     ("button_replay", 0x9B5BE0u, "replay"),
                     ("button_sound", 0x1FB5B0u, "sound"),
                     ("button_mute", 0x8A96A8u, "mute"),
                     ("button_menu", 0xFF9A2Eu, "menu"),
                     ("button_delete", 0xE8443Au, "delete"),
                     ("button_close", 0xE8443Au, "close"),
                     ("button_rate", 0xFFC21Eu, "rate"),
                     ("button_more_games", 0xFF6FA8u, "more_games"),
                     ("arrow_left", 0xFFB52Eu, "chevron_left"),
                     ("arrow_right", 0xFFB52Eu, "chevron_right"),
                 })
            yield return Sprite(name, ButtonArt.Round(120, Hex(color), glyph));
        yield return Sprite("button_final", ButtonArt.Round(160, Hex(0x3CC25A), "final"));
        yield return Sprite("button_on", ButtonArt.Round(160, Hex(0xFF5A2E), "on"));
        yield return Sprite("button_wide_green", ButtonArt.Wide(280, 90, Hex(0x3CC25A)));
        yield return Sprite("button_wide_blue", ButtonArt.Wide(280, 90, Hex(0x3D8BE0)));
        yield return Sprite("button_wide_grey", ButtonArt.Wide(280, 90, Hex(0x9AA4B2)));

        yield return Sprite("lock_badge", PanelArt.LockBadge());
        yield return Sprite("hand_hint", PanelArt.HandHint());
        yield return Sprite("picker_frame", PanelArt.PickerFrame(1120, 250));
        yield return Sprite("picker_slot", PanelArt.Slot(130));
        // The catalogue drives this loop, so a new folder yields a new sprite and also needs an
        // entry in CategoryColours.
        foreach (ItemFolder folder in ItemCatalogue.Folders)
            yield return Sprite("category_" + folder.Name, CategoryIcon(folder));

        // The shield is centred at 390, half the popup's width of 780, and at y = 46 lies within
        // the 84-pixel header. Changing the width means moving the ornament; the clock below
        // follows the same rule with 290 of 580.
        yield return Sprite("popup_consent", PanelArt.Popup(780, 480, Hex(0x3D8BE0), c => Shield(c, 390, 46)));
        yield return Sprite("popup_message", PanelArt.Popup(640, 380, Hex(0xFF9A2E)));
        yield return Sprite("popup_try_later", PanelArt.Popup(580, 340, Hex(0x9B5BE0), c => Clock(c, 290, 46)));
        yield return Sprite("title_logo", PanelArt.TitleLogo(font));

        yield return Sprite("sparkle", EffectArt.Sparkle());
        yield return Sprite("crumb", CrumbArt.Crumb());
        // Fire is asked for frames 0 to 3 under the names 1 to 4, whereas Smoke takes the same
        // number as its name.
        for (int i = 1; i <= 4; i++)
            yield return Sprite("fire_" + i, EffectArt.Fire(i - 1));
        for (int i = 1; i <= 3; i++)
            yield return Sprite("smoke_" + i, EffectArt.Smoke(i));
        yield return Sprite("grill", EffectArt.Grill());

        yield return Sprite("ad_interstitial_card", AdArt.InterstitialCard(font));
        yield return Sprite("ad_video_frame", AdArt.VideoFrame(font));
        yield return Sprite("ad_progress_bar", AdArt.ProgressBar());
        yield return Sprite("ad_banner_strip", AdArt.BannerStrip(font));
    }

    /// <summary>
    /// Border colour for each folder name. The lookup uses the indexer, so a folder missing here
    /// throws KeyNotFoundException when its icon is rendered.
    /// </summary>
    private static readonly Dictionary<string, uint> CategoryColours = new()
    {
        ["plates"] = 0x3D8BE0,
        ["buns"] = 0xE39A45,
        ["sausages"] = 0xE0603F,
        ["meats"] = 0xC8452F,
        ["vegs"] = 0x4DB85A,
        ["adons"] = 0xFFB52E,
        ["cheese"] = 0xF5A623,
        ["sauces"] = 0xE02B20,
        ["fries"] = 0xE53935,
        ["drinks"] = 0x9B5BE0,
    };

    private static byte[] CategoryIcon(ItemFolder folder) => PanelArt.Category(120, Hex(CategoryColours[folder.Name]), (c, size) =>
    {
        // The tile is 120 pixels, so m is 60 and serves as the centre on both axes.
        float m = size / 2f;
        switch (folder.Name)
        {
            case "plates": PanelArt.ItemInBox(c, folder, 2, m, m, 112, 80, -12); break;
            case "buns": PanelArt.ItemInBox(c, folder, 1, m, m, 100, 70, -20); break;
            case "sausages": PanelArt.ItemInBox(c, folder, 1, m, m, 104, 60, -35); break;
            case "meats":
                // Two overlapping pictures suggest variety: the first is centred at (46, 70), the
                // second at (74, 48) and drawn on top. The next two cases use the same offsets.
                PanelArt.ItemInBox(c, folder, 3, m - 14, m + 10, 56, 56);
                PanelArt.ItemInBox(c, folder, 1, m + 14, m - 12, 56, 56);
                break;
            case "vegs":
                PanelArt.ItemInBox(c, folder, 1, m - 14, m + 10, 58, 58);
                PanelArt.ItemInBox(c, folder, 3, m + 14, m - 12, 58, 58);
                break;
            case "adons":
                PanelArt.ItemInBox(c, folder, 2, m - 14, m + 10, 58, 58);
                PanelArt.ItemInBox(c, folder, 5, m + 14, m - 12, 58, 58);
                break;
            case "cheese": CheeseWedge(c, m); break;
            case "sauces": SauceBottle(c, m); break;
            // Folders without a case of their own, such as fries and drinks, show item 1 upright.
            default: PanelArt.ItemInBox(c, folder, 1, m, m, 84, 88); break;
        }
    });

    private static void CheeseWedge(SKCanvas c, float m)
    {
        using var top = Shapes.Polygon(new(m - 36, m - 4), new(m + 30, m - 28), new(m + 38, m - 10));
        using var front = Shapes.Polygon(new(m - 36, m - 4), new(m + 38, m - 10), new(m + 38, m + 26), new(m - 36, m + 30));
        FillPath(c, front, Hex(0xFFC83A));
        FillPath(c, top, Hex(0xFFE27A));
        // Holes go on after both faces because the third one straddles their shared edge: with m =
        // 60 it covers y = 50 to 58 at x = 62, where the edge lies near 53.
        foreach ((float x, float y, float r) in new[] { (m - 14, m + 10, 7f), (m + 16, m + 14, 5f), (m + 2, m - 6, 4f) })
        {
            using var hole = Shapes.Circle(x, y, r);
            FillPath(c, hole, Hex(0xE8A21E));
        }
        // Outlining the union rather than each face keeps the dark line off the edge they share.
        using var all = front.Op(top, SKPathOp.Union)!;
        StrokePath(c, all, Hex(0xA8700A), 3);
    }

    private static void SauceBottle(SKCanvas c, float m)
    {
        using var body = Shapes.RoundRect(m - 20, m - 20, 40, 56, 14);
        using var nozzle = Shapes.Polygon(new(m - 8, m - 20), new(m + 8, m - 20), new(m + 3, m - 42), new(m - 3, m - 42));
        // The nozzle is drawn before the body so that the body covers the lower half of the
        // outline at their joint.
        Shaded(c, nozzle, Hex(0xFFFFFF), 2.5f, 0.1f, 0.3f, 0.2f, Hex(0x9AA0A8));
        Shaded(c, body, Hex(0xE02B20), 3f, 0.3f, 0.4f, 0.25f);
        using var label = Shapes.RoundRect(m - 14, m, 28, 18, 5);
        FillPath(c, label, Hex(0xFFF3D0));
        // Centred 9 below the label's top, halfway down its 18, so the circle leaves 3 pixels
        // above and below.
        using var tomato = Shapes.Circle(m, m + 9, 6);
        FillPath(c, tomato, Hex(0xE02B20));
    }

    private static void Shield(SKCanvas c, float cx, float cy)
    {
        using var shield = Shapes.Smooth([new(cx, cy - 30), new(cx + 26, cy - 20), new(cx + 22, cy + 10), new(cx, cy + 32), new(cx - 22, cy + 10), new(cx - 26, cy - 20)], true, 0.35f);
        Shaded(c, shield, Hex(0xFFFFFF), 3f, 0.1f, 0.3f, 0.2f, Hex(0x2A5A9A));
        using var tick = Shapes.Build(b =>
        {
            // An open path of two segments, which is why it is stroked and not filled.
            b.MoveTo(cx - 11, cy); b.LineTo(cx - 2, cy + 9); b.LineTo(cx + 13, cy - 9);
        });
        StrokePath(c, tick, Hex(0x3CC25A), 6);
    }

    private static void Clock(SKCanvas c, float cx, float cy)
    {
        using var face = Shapes.Circle(cx, cy, 30);
        Shaded(c, face, Hex(0xFFFFFF), 3f, 0.1f, 0.3f, 0.2f, Hex(0x5A2A9A));
        Line(c, cx, cy, cx, cy - 18, Hex(0x5A2A9A), 5);
        Line(c, cx, cy, cx + 13, cy + 4, Hex(0x5A2A9A), 5);
        // The hub comes last to hide the point where the two hands meet.
        Dot(c, cx, cy, 4, Hex(0xFF5A2E));
    }
}
