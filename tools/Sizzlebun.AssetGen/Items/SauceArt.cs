/*
 * Draws one sauce line along the hotdog, chosen by id. Draw picks a colour and width, gets a
 * centre line from ZigZag, Wave or Loops, and strokes that same path several times, from the
 * shadow up to a thin highlight. The path belongs to Draw, which disposes it after the last layer.
 */
using Sizzlebun.AssetGen.Drawing;
using SkiaSharp;
using static Sizzlebun.AssetGen.Drawing.Art;

namespace Sizzlebun.AssetGen.Items;

/// <summary>A drizzle across the hotdog; each sauce has its own colour and squiggle.</summary>
public static class SauceArt
{
    public static void Draw(SKCanvas c, int id)
    {
        (SKColor color, float width) = id switch
        {
            1 => (Hex(0xE02B20), 12f),
            2 => (Hex(0xFFC817), 11f),
            3 => (Hex(0xFFF8E2), 11f),
            _ => (Hex(0x7A3416), 13f),
        };
        using var line = id switch
        {
            1 => ZigZag(11, 16, 54),
            2 => Wave(6.5f, 35, 19),
            3 => Loops(9),
            _ => ZigZag(14, 14, 56),
        };
        using (var shadow = Stroke(Alpha(new SKColor(40, 20, 10), 0.22f), width + 4))
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2);
            c.Save(); c.Translate(1, 3); c.DrawPath(line, shadow); c.Restore();
        }
        SKColor ink = id == 3 ? Hex(0xC9B48A) : Ink(color);
        // Five wider than the colour stroke that follows, so 2.5 of outline shows on each side.
        using (var paint = Stroke(ink, width + 5))
            c.DrawPath(line, paint);
        using (var paint = Stroke(color, width))
            c.DrawPath(line, paint);
        using (var paint = Stroke(Alpha(SKColors.White, id == 3 ? 0.9f : 0.5f), width * 0.28f))
        {
            // Moved up and left by about 2.5 at most; at 0.28 of the width it still stays inside
            // the coloured stroke.
            c.Save(); c.Translate(-1.2f, -2.2f); c.DrawPath(line, paint); c.Restore();
        }
        if (id == 2)
        {
            // Mustard seeds.
            var rng = Rng.For("mustard");
            using var measure = new SKPathMeasure(line);
            // Seeds are placed by distance along the curve. Spacing 23 with 4 of jitter either way
            // keeps them at least 15 apart before the sideways scatter.
            for (float d = 10; d < measure.Length; d += 23)
                if (measure.GetPosition(d + rng.Range(-4, 4), out SKPoint p))
                    Dot(c, p.X + rng.Range(-2, 2), p.Y + rng.Range(-2, 2), 1.5f, Hex(0xC98A0A));
        }
    }

    /// <summary>
    /// The first argument counts segments, so 11 gives 12 points, from x 18 to 452. It must be
    /// above zero because it divides the span.
    /// </summary>
    private static SKPath ZigZag(int peaks, float top, float bottom)
    {
        var pts = new List<SKPoint>();
        for (int i = 0; i <= peaks; i++)
            pts.Add(new SKPoint(18 + i * (434f / peaks), i % 2 == 0 ? top : bottom));
        return Shapes.Smooth(pts, false, 0.25f);
    }

    private static SKPath Wave(float cycles, float mid, float amp)
    {
        return Shapes.Build(b =>
        {
            for (float x = 18; x <= 452; x += 2)
            {
                float y = mid + amp * MathF.Sin((x - 18) / 434f * cycles * 2 * MathF.PI);
                // Comparing floats is exact here: x starts at 18 and whole steps of 2 add no
                // rounding.
                if (x == 18) b.MoveTo(x, y); else b.LineTo(x, y);
            }
        });
    }

    /// <summary>A run of little loops, the way a squeezed bottle curls mayo.</summary>
    private static SKPath Loops(int n)
    {
        var pts = new List<SKPoint>();
        float step = 420f / n;
        for (int i = 0; i <= n * 40; i++)
        {
            float t = i / 40f;
            // The line runs backwards near whole values of t, at the top, and so crosses itself.
            // This needs a step under 14 * 2 * pi, about 88; nine loops give 46.7.
            pts.Add(new SKPoint(28 + t * step - 14 * MathF.Sin(t * 2 * MathF.PI), 35 - 18 * MathF.Cos(t * 2 * MathF.PI)));
        }
        return Shapes.Lines(pts, false);
    }
}
