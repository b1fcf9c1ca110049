/*
 * Draws blank candy buttons as PNG bytes, stacking shadow, gradient body, gloss, white ring and
 * dark outline. Round follows a layout 120 units wide that scales with the size and ends with a
 * glyph from Glyphs; Wide uses fixed pixel margins and only stretches between them.
 */
using Sizzlebun.AssetGen.Drawing;
using SkiaSharp;
using static Sizzlebun.AssetGen.Drawing.Art;

namespace Sizzlebun.AssetGen.Ui;

/// <summary>Round candy buttons: a coloured disc with a white ring, a glossy top and a white glyph.</summary>
public static class ButtonArt
{
    public static byte[] Round(int size, SKColor color, string glyph) => RenderPng(size, size, c =>
    {
        float s = size / 120f;
        // The disc sits 2 units above the middle to leave room for the shadow: at size 120 it ends
        // at 112.
        float cx = size / 2f, cy = size / 2f - 2 * s, r = 54 * s;
        using var disc = Shapes.Circle(cx, cy, r);
        Shadow(c, disc, 0, 4 * s, 3 * s, 0.3f);
        using (var paint = LinearGradient(new SKPoint(cx, cy - r), new SKPoint(cx, cy + r), [Lighten(color, 0.25f), color, Darken(color, 0.2f)]))
            c.DrawPath(disc, paint);
        using var ring = Shapes.Circle(cx, cy, r - 6 * s);
        StrokePath(c, ring, Alpha(SKColors.White, 0.9f), 4.5f * s);
        // The glossy cap of a candy button.
        using var gloss = Shapes.Ellipse(cx, cy - r * 0.45f, r * 0.62f, r * 0.32f);
        using (var paint = LinearGradient(new SKPoint(cx, cy - r * 0.8f), new SKPoint(cx, cy - r * 0.1f), [Alpha(SKColors.White, 0.6f), Alpha(SKColors.White, 0.05f)]))
            c.DrawPath(gloss, paint);
        StrokePath(c, disc, Ink(color), 3.5f * s);
        c.Save();
        // Moving before scaling keeps the centre in picture pixels; the glyph is drawn around the
        // origin.
        c.Translate(cx, cy);
        c.Scale(s * 1.15f);
        Glyphs.Draw(c, glyph, Ink(color));
        c.Restore();
    });

    /// <summary>A pill-shaped button without text; the game writes its label on it.</summary>
    public static byte[] Wide(int width, int height, SKColor color) => RenderPng(width, height, c =>
    {
        // The pill is 10 shorter than the picture, 3 above and 7 below, where the shadow falls.
        float r = (height - 10) / 2f;
        using var pill = Shapes.RoundRect(4, 3, width - 8, height - 10, r);
        Shadow(c, pill, 0, 4, 3, 0.3f);
        using (var paint = LinearGradient(new SKPoint(0, 3), new SKPoint(0, height - 7), [Lighten(color, 0.25f), color, Darken(color, 0.2f)]))
            c.DrawPath(pill, paint);
        using var gloss = Shapes.RoundRect(r * 0.6f, 8, width - r * 1.2f, (height - 10) * 0.38f, (height - 10) * 0.19f);
        FillPath(c, gloss, Alpha(SKColors.White, 0.35f));
        // Inset 5 from the pill on each side, with the radius reduced by 5 to keep both outlines
        // parallel.
        using var ring = Shapes.RoundRect(9, 8, width - 18, height - 20, r - 5);
        StrokePath(c, ring, Alpha(SKColors.White, 0.8f), 3f);
        StrokePath(c, pill, Ink(color), 3.5f);
    });
}
