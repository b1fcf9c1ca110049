/*
 * Composes the promo banner and the app icon from pieces drawn elsewhere: the sunburst, the
 * pancake stack and its lettering, and the item pictures. Each is rendered to PNG bytes, with
 * clipped background art first and the foreground on top.
 */
using Sizzlebun.AssetGen.Drawing;
using Sizzlebun.AssetGen.Items;
using SkiaSharp;
using static Sizzlebun.AssetGen.Drawing.Art;

namespace Sizzlebun.AssetGen.Ui;

/// <summary>The publisher server's sample promo banner and the game's window icon.</summary>
public static class PromoArt
{
    public static byte[] Banner(byte[] fontBytes) => AdArt.WithFont(fontBytes, tf => RenderPng(640, 100, c =>
    {
        using var strip = Shapes.RoundRect(0, 0, 640, 100, 16);
        using (var paint = LinearGradient(new SKPoint(0, 0), new SKPoint(0, 100), [Hex(0x7FD0FF), Hex(0x4FA8FF)]))
            c.DrawPath(strip, paint);
        // At size 56 the plate spans about x = -4 to 164 and dips below the strip, so it needs the
        // clip. The lettering starts at 170 to stay clear of it.
        Clipped(c, strip, () =>
        {
            AdArt.Sunburst(c, 80, 70, 260, Alpha(SKColors.White, 0.2f));
            Pancakes.Stack(c, 80, 104, 56);
        });
        Pancakes.Title(c, tf, Pancakes.GameName, 170, 56, 44, Hex(0xFFE14A));
        Pancakes.Title(c, tf, "New game - free to play!", 172, 86, 22, SKColors.White);
        using (var play = Shapes.RoundRect(486, 24, 136, 54, 27))
        {
            Shaded(c, play, Hex(0xFF7A2E), 3f, 0.3f, 0.4f, 0.25f);
            Pancakes.Title(c, tf, "Play", 554, 62, 30, SKColors.White, SKTextAlign.Center);
        }
        StrokePath(c, strip, Hex(0x2A6AB0), 3);
    }));

    /// <summary>The sizes desktops look for in the icon theme; each drawn at its own size rather than scaled down.</summary>
    public static readonly int[] IconSizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    public static byte[] Icon() => Icon(256);

    /// <summary>The icon drawn on a 256-pixel grid scaled to <paramref name="size"/>.</summary>
    public static byte[] Icon(int size) => RenderPng(size, size, c =>
    {
        // Everything below uses 256-grid units, line widths included: at size 16 the factor is
        // 0.0625, so the 6-unit border becomes 0.375 pixels.
        c.Scale(size / 256f);
        using var tile = Shapes.RoundRect(8, 8, 240, 240, 56);
        using (var paint = LinearGradient(new SKPoint(0, 8), new SKPoint(0, 248), [Hex(0xFFD25A), Hex(0xFF8A2A)]))
            c.DrawPath(tile, paint);
        Clipped(c, tile, () => AdArt.Sunburst(c, 128, 128, 200, Alpha(SKColors.White, 0.2f)));
        StrokePath(c, tile, Hex(0xB8541A), 6);
        c.Save();
        // The three layers turn together about the tile's centre, right end up. They come after
        // the border and outside the clip, so they cover the tile's edge wherever they reach it.
        c.RotateDegrees(-20, 128, 128);
        PanelArt.ItemInBox(c, ItemCatalogue.Folders[1], 1, 128, 140, 236, 90);
        PanelArt.ItemInBox(c, ItemCatalogue.Folders[2], 1, 128, 132, 216, 46);
        PanelArt.ItemInBox(c, ItemCatalogue.Folders[7], 2, 128, 130, 196, 30);
        c.Restore();
    });
}
