using Sizzlebun.AssetGen.Drawing;
using SkiaSharp;
using static Sizzlebun.AssetGen.Drawing.Art;

namespace Sizzlebun.AssetGen.Items;

/// <summary>Cheese draped along the hotdog: cheddar slice, stretchy mozzarella, blue crumbles, runny nacho cheese.</summary>
public static class CheeseArt
{
    public static void Draw(SKCanvas c, int id)
    {
        var rng = Rng.For("cheese" + id);
        switch (id)
        {
            case 1: Melt(c, rng, Hex(0xFFAE2A), 5, 30, false); break;
            case 2: Mozzarella(c, rng); break;
            case 3: Blue(c, rng); break;
            default: Melt(c, rng, Hex(0xFFCE2E), 9, 38, true); break;
        }
    }

    /// <summary>A band along the hotdog with drips hanging from its lower edge.</summary>
    private static SKPath MeltShape(Rng rng, int drips, float maxDrip, float top, float bottom, float wobble)
    {
        var spots = new List<float>();
        for (int i = 0; i < drips; i++)
            spots.Add(40 + (i + 0.5f) * (380f / drips) + rng.Range(-12, 12));
        using var p = Shapes.Build(b =>
        {
            b.MoveTo(14, top + 8);
            for (float x = 14; x <= 446; x += 24)
                b.LineTo(x, top + wobble * MathF.Sin(x / 37f));
            b.LineTo(446, bottom - 10);
            float cursor = 446;
            for (int i = spots.Count - 1; i >= 0; i--)
            {
                float x = spots[i], w = rng.Range(8, 12), len = rng.Range(maxDrip * 0.55f, maxDrip);
                b.QuadTo((cursor + x + w) / 2, bottom + 2, x + w, bottom);
                // A drop: narrow neck, round end.
                b.CubicTo(x + w * 0.6f, bottom + len * 0.5f, x + w * 1.1f, bottom + len, x, bottom + len);
                b.CubicTo(x - w * 1.1f, bottom + len, x - w * 0.6f, bottom + len * 0.5f, x - w, bottom);
                cursor = x - w;
            }
            b.QuadTo((cursor + 14) / 2, bottom + 2, 14, bottom - 10);
            b.Close();
        });
        return Shapes.Smooth(PointsOf(p), true, 0.35f);
    }

    private static List<SKPoint> PointsOf(SKPath p)
    {
        var pts = new List<SKPoint>();
        using var measure = new SKPathMeasure(p, true);
        float len = measure.Length;
        for (float d = 0; d < len; d += 4)
            if (measure.GetPosition(d, out SKPoint pt)) pts.Add(pt);
        return pts;
    }

    private static void Melt(SKCanvas c, Rng rng, SKColor color, int drips, float dripLen, bool runny)
    {
        using var shape = MeltShape(rng, drips, dripLen, 8, runny ? 38 : 42, runny ? 4 : 2);
        Shadow(c, shape, 0, 3, 2.5f);
        Shaded(c, shape, color, 2.5f, 0.3f, runny ? 0.6f : 0.45f, 0.12f);
        if (!runny)
            Shine(c, 30, 14, 120, 3, 0.6f, 0);
        if (!runny)
        {
            // A few holes mark it as a slice rather than a sauce.
            foreach (float x in new[] { 90f, 210f, 330f })
            {
                using var hole = Shapes.Ellipse(x + rng.Range(-10, 10), 25, 7, 4.5f);
                FillPath(c, hole, Darken(color, 0.12f));
                Hollow(c, hole, 0.3f, 0.3f);
            }
        }
        else
        {
            for (int i = 0; i < 6; i++)
                Shine(c, 40 + i * 70 + rng.Range(-8, 8), 17, 16, 3, 0.75f, 0);
        }
    }

    private static void Mozzarella(SKCanvas c, Rng rng)
    {
        using var shape = MeltShape(rng, 6, 32, 8, 40, 5);
        Shadow(c, shape, 0, 3, 2.5f);
        Shaded(c, shape, Hex(0xFFF8E6), 2.5f, 0.1f, 0.4f, 0.22f, Hex(0xC9B48A));
        for (int i = 0; i < 5; i++)
            Shine(c, 50 + i * 85, 18, 14, 3, 0.7f, 0);
    }

    private static void Blue(SKCanvas c, Rng rng)
    {
        // Crumbles scattered along the hotdog.
        for (int i = 0; i < 16; i++)
        {
            float x = 30 + i * 26.5f + rng.Range(-6, 6);
            float y = 38 + rng.Range(-12, 12);
            using var crumb = Shapes.Blob(x, y, rng.Range(13, 18), rng.Range(11, 15), rng, 7, 0.22f);
            Shadow(c, crumb, 1, 2.5f, 2);
            Shaded(c, crumb, Hex(0xF4F0DC), 2.2f, 0.15f, 0.3f, 0.2f, Hex(0x9C9878));
            Clipped(c, crumb, () =>
            {
                for (int k = 0; k < 4; k++)
                {
                    using var vein = Shapes.Blob(x + rng.Range(-8, 8), y + rng.Range(-6, 6), rng.Range(2, 4), rng.Range(1.5f, 3), rng, 5, 0.3f);
                    FillPath(c, vein, rng.NextDouble() < 0.5 ? Hex(0x4F7FA8) : Hex(0x3E6A74));
                }
            });
        }
    }
}
