/*
 * Draws the ad pictures in code and returns them as PNG bytes: a full card, a video frame, its
 * progress bar and a banner. The three with a title run inside WithFont, which lends them a
 * typeface for the length of the call, and they share the ad tag. Later drawing covers earlier
 * drawing, so each goes from background through scenery to buttons, tag or outline. PromoVideo
 * also uses WithFont and Sunburst for its frames.
 */
using Sizzlebun.AssetGen.Drawing;
using SkiaSharp;
using static Sizzlebun.AssetGen.Drawing.Art;

namespace Sizzlebun.AssetGen.Ui;

/// <summary>Pictures the simulated ad networks draw inside the window.</summary>
public static class AdArt
{
    public static byte[] InterstitialCard(byte[] fontBytes) => WithFont(fontBytes, tf => RenderPng(720, 480, c =>
    {
        using var card = Shapes.RoundRect(8, 8, 704, 456, 30);
        Shadow(c, card, 0, 8, 6, 0.35f);
        using (var sky = LinearGradient(new SKPoint(0, 8), new SKPoint(0, 464), [Hex(0x8FD8FF), Hex(0xFFE9C4)]))
            c.DrawPath(card, sky);
        // The sunburst's radius of 420 reaches past the card's right and lower edges, so the clip
        // keeps the rays inside the rounded corners. The outline is stroked last, over the clipped
        // edge.
        Clipped(c, card, () =>
        {
            Sunburst(c, 540, 250, 420, Alpha(SKColors.White, 0.25f));
            // Small enough that the plate stays clear of the card's edge.
            Pancakes.Stack(c, 515, 420, 105);
            Pancakes.Title(c, tf, Pancakes.GameName, 50, 140, 66, Hex(0xFFD23A));
            Pancakes.Title(c, tf, "Flip, stack and share!", 54, 200, 34, SKColors.White);
        });
        using (var play = Shapes.RoundRect(50, 330, 250, 84, 42))
        {
            // Its words are drawn by the game, in the player's language.
            Shaded(c, play, Hex(0x3CC25A), 4f, 0.3f, 0.4f, 0.25f);
        }
        AdTag(c, 24, 24);
        StrokePath(c, card, Hex(0x3A6A9A), 5);
    }));

    public static byte[] VideoFrame(byte[] fontBytes) => WithFont(fontBytes, tf => RenderPng(960, 540, c =>
    {
        using var frame = Shapes.RoundRect(0, 0, 960, 540, 24);
        FillPath(c, frame, Hex(0x1E2230));
        using var screen = Shapes.RoundRect(24, 24, 912, 440, 14);
        using (var sky = LinearGradient(new SKPoint(0, 24), new SKPoint(0, 464), [Hex(0xFFB8D9), Hex(0xFFE9C4)]))
            c.DrawPath(screen, sky);
        Clipped(c, screen, () =>
        {
            // The farthest screen corner is about 533 from the centre (456 across, 276 up), so
            // with a radius of 600 the rays' outer ends fall outside the clip.
            Sunburst(c, 480, 300, 600, Alpha(SKColors.White, 0.25f));
            Pancakes.Stack(c, 480, 430, 150);
            Pancakes.Title(c, tf, Pancakes.GameName, 480, 110, 80, Hex(0xFFD23A), SKTextAlign.Center);
        });
        // The progress bar runs in the strip under the screen (track drawn here, fill is ad_progress_bar).
        using var track = Shapes.RoundRect(80, 486, 800, 28, 14);
        // The track is 800 by 28, the same size as the picture ProgressBar makes; change the two
        // together.
        FillPath(c, track, Hex(0x3A4054));
        StrokePath(c, track, Hex(0x5A6280), 2);
        AdTag(c, 40, 40);
    }));

    public static byte[] ProgressBar() => RenderPng(800, 28, c =>
    {
        // Inset by one pixel on each side, with a radius of half the 26 height so that the ends
        // are full half circles.
        using var bar = Shapes.RoundRect(1, 1, 798, 26, 13);
        using (var paint = LinearGradient(new SKPoint(0, 0), new SKPoint(0, 28), [Hex(0x9BF07A), Hex(0x3CC25A), Hex(0x2A9A44)]))
            c.DrawPath(bar, paint);
        using var gloss = Shapes.RoundRect(10, 4, 780, 8, 4);
        FillPath(c, gloss, Alpha(SKColors.White, 0.45f));
    });

    public static byte[] BannerStrip(byte[] fontBytes) => WithFont(fontBytes, tf => RenderPng(728, 90, c =>
    {
        using var strip = Shapes.RoundRect(0, 0, 728, 90, 12);
        using (var paint = LinearGradient(new SKPoint(0, 0), new SKPoint(728, 0), [Hex(0xFF8FC0), Hex(0xFFC46A)]))
            c.DrawPath(strip, paint);
        // The stack's base is put at 96, below the strip's height of 90, so the clip cuts it off
        // at the lower edge.
        Clipped(c, strip, () => Pancakes.Stack(c, 90, 96, 52));
        Pancakes.Title(c, tf, Pancakes.GameName, 180, 58, 40, Hex(0xFFF3A0));
        using (var play = Shapes.RoundRect(560, 18, 150, 54, 27))
        {
            Shaded(c, play, Hex(0x3CC25A), 3f, 0.3f, 0.4f, 0.25f);
        }
        AdTag(c, 6, 6, 0.6f);
    }));

    // The yellow tag an ad carries; wide enough for the word in every language, which the game writes on it.
    private static void AdTag(SKCanvas c, float x, float y, float scale = 1f)
    {
        // Scale shrinks the size and corner radius but not the outline: at 0.6 the tag is 72 by
        // 19.2, still with a 2 pixel stroke.
        using var tag = Shapes.RoundRect(x, y, 120 * scale, 32 * scale, 8 * scale);
        FillPath(c, tag, Hex(0xFFD23A));
        StrokePath(c, tag, Hex(0x8A6A08), 2);
    }

    public static void Sunburst(SKCanvas c, float cx, float cy, float r, SKColor color)
    {
        using var paint = Fill(color);
        // Stepping by two over sixteen slices of 22.5 degrees leaves eight rays with equal gaps;
        // the first spans 11.25 to 33.75 degrees. The pattern repeats every 45 degrees, the turn
        // PromoVideo makes per loop, so a new ray count must be matched there.
        for (int i = 0; i < 16; i += 2)
        {
            // Offset by half a ray so no edge runs exactly level across the picture.
            double a0 = (i + 0.5) * Math.PI / 8, a1 = (i + 1.5) * Math.PI / 8;
            using var ray = Shapes.Polygon(new(cx, cy),
                new(cx + r * (float)Math.Cos(a0), cy + r * (float)Math.Sin(a0)),
                new(cx + r * (float)Math.Cos(a1), cy + r * (float)Math.Sin(a1)));
            c.DrawPath(ray, paint);
        }
    }

    /// <summary>
    /// The typeface is disposed as soon as the callback returns, so the result must not hold on to
    /// it; the callers here finish their PNG bytes inside the callback.
    /// </summary>
    public static T WithFont<T>(byte[] fontBytes, Func<SKTypeface, T> use)
    {
        using var data = SKData.CreateCopy(fontBytes);
        using var tf = SKTypeface.FromData(data);
        return use(tf);
    }
}
