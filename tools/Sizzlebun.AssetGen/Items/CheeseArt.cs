/*
 * Paints a cheese topping as a long strip roughly 460 wide, in one of four kinds chosen by id.
 * Cheddar and the nacho sauce share MeltShape, which draws a rough band with drips, samples points
 * along it through PointsOf and smooths them into the final outline. Mozzarella and blue cheese
 * are instead built from separate pieces laid from left to right, each overlapping the one before.
 * All random values come from one generator in drawing order, so changing how many are drawn in
 * one step changes the look of the steps after it.
 */
using Sizzlebun.AssetGen.Drawing;
using SkiaSharp;
using static Sizzlebun.AssetGen.Drawing.Art;

namespace Sizzlebun.AssetGen.Items;

/// <summary>Cheese draped along the hotdog: cheddar slice, mozzarella slices, blue crumbles, runny nacho cheese.</summary>
public static class CheeseArt
{
    public static void Draw(SKCanvas c, int id)
    {
        var rng = Rng.For("cheese" + id);
        switch (id)
        {
            case 1: Cheddar(c, rng); break;
            case 2: Mozzarella(c, rng); break;
            case 3: Blue(c, rng); break;
            // Any id other than 1 to 3 gets the nacho sauce.
            default: Nacho(c, rng); break;
        }
    }

    /// <summary>A band along the hotdog with drips hanging from its lower edge.</summary>
    private static SKPath MeltShape(Rng rng, int drips, float maxDrip, float top, float bottom, float wobble)
    {
        // Each drip gets an equal slot of the 380 wide stretch starting at 40 and is shifted by up
        // to 12. Four drips have slots of 95 and middles at 87.5, 182.5, 277.5 and 372.5 before
        // the shift.
        var spots = new List<float>();
        for (int i = 0; i < drips; i++)
            spots.Add(40 + (i + 0.5f) * (380f / drips) + rng.Range(-12, 12));
        using var p = Shapes.Build(b =>
        {
            b.MoveTo(14, top + 8);
            // The steps of 24 land exactly on 446 after 18 steps, so the wavy top edge ends right
            // above the right-hand side drawn next.
            for (float x = 14; x <= 446; x += 24)
                b.LineTo(x, top + wobble * MathF.Sin(x / 37f));
            b.LineTo(446, bottom - 10);
            float cursor = 446;
            // The outline has turned the corner and now runs from right to left, so the drips are
            // taken in reverse; going forwards would make the edge cross itself.
            for (int i = spots.Count - 1; i >= 0; i--)
            {
                float x = spots[i], w = rng.Range(8, 12), len = rng.Range(maxDrip * 0.55f, maxDrip);
                // A shallow sag from the previous drip's left side to this one's right side, with
                // its handle midway and 2 below the edge.
                b.QuadTo((cursor + x + w) / 2, bottom + 2, x + w, bottom);
                // A drop: narrow neck, round end.
                b.CubicTo(x + w * 0.6f, bottom + len * 0.5f, x + w * 1.1f, bottom + len, x, bottom + len);
                b.CubicTo(x - w * 1.1f, bottom + len, x - w * 0.6f, bottom + len * 0.5f, x - w, bottom);
                // The next sag starts where this drip ended; after the last drip it leads back to
                // the left side.
                cursor = x - w;
            }
            b.QuadTo((cursor + 14) / 2, bottom + 2, 14, bottom - 10);
            b.Close();
        });
        // The rough outline has sharp joints where sides, sags and drips meet. Passing a curve
        // through points sampled from it rounds them off. The rough path is disposed here, the
        // smooth one belongs to the caller.
        return Shapes.Smooth(PointsOf(p), true, 0.35f);
    }

    /// <summary>
    /// Walks the closed outline in steps of 4 and stops before its full length, where the starting
    /// point would come again. A length of 10 gives points at 0, 4 and 8; a length of 0 gives none,
    /// from which Smooth makes an empty path.
    /// </summary>
    private static List<SKPoint> PointsOf(SKPath p)
    {
        var pts = new List<SKPoint>();
        using var measure = new SKPathMeasure(p, true);
        float len = measure.Length;
        for (float d = 0; d < len; d += 4)
            if (measure.GetPosition(d, out SKPoint pt)) pts.Add(pt);
        return pts;
    }

    private static void Cheddar(SKCanvas c, Rng rng)
    {
        // A deep orange slice with a few broad folds hanging down and round holes: a slice, not a sauce.
        SKColor color = Hex(0xFF9A1F);
        // Four drips of at most 30 below an edge at 44, so the folds end at about 74.
        using var shape = MeltShape(rng, 4, 30, 8, 44, 2);
        Shadow(c, shape, 0, 3, 2.5f);
        Shaded(c, shape, color, 2.5f, 0.3f, 0.45f, 0.12f, Hex(0x9A4E08));
        Clipped(c, shape, () =>
        {
            // The light runs along the top edge and stays on the cheese.
            Shine(c, 200, 15, 150, 3, 0.6f, 0);
            foreach (float x in new[] { 80f, 170f, 270f, 370f })
            {
                // With these ranges a hole stays between y 17.5 and 36.5, inside the band from
                // about 8 to 44, so it never breaks through an edge.
                using var hole = Shapes.Ellipse(x + rng.Range(-10, 10), 27 + rng.Range(-3, 3), rng.Range(9, 12), rng.Range(5, 6.5f));
                FillPath(c, hole, Darken(color, 0.14f));
                Hollow(c, hole, 0.3f, 0.3f);
            }
        });
    }

    private static void Nacho(SKCanvas c, Rng rng)
    {
        // Runny sauce: pale bright yellow, many thin drips with drops falling off, bubbles and
        // flecks of red chilli and green jalapeño.
        SKColor color = Hex(0xFFD932);
        // Compared with the cheddar: more drips, a thinner band and a stronger wave along the top.
        using var shape = MeltShape(rng, 11, 36, 12, 36, 5);
        Shadow(c, shape, 0, 3, 2.5f);
        Shaded(c, shape, color, 2.5f, 0.25f, 0.6f, 0.1f, Hex(0xB07A00));
        Clipped(c, shape, () =>
        {
            for (int i = 0; i < 12; i++)
            {
                float x = rng.Range(30, 430), y = rng.Range(18, 32);
                using var bubble = Shapes.Circle(x, y, rng.Range(2.5f, 4.5f));
                StrokePath(c, bubble, Alpha(Hex(0xD9A400), 0.8f), 1.4f);
            }
            for (int i = 0; i < 16; i++)
            {
                float x = rng.Range(24, 436), y = rng.Range(16, 34);
                using var fleck = Shapes.Ellipse(x, y, rng.Range(2, 3.5f), rng.Range(1.2f, 2));
                // Alternates the colours, so the 16 flecks are always 8 red and 8 green.
                FillPath(c, fleck, i % 2 == 0 ? Hex(0xD8331F) : Hex(0x3F9A2E));
            }
            for (int i = 0; i < 6; i++)
                Shine(c, 45 + i * 72 + rng.Range(-8, 8), 19, 14, 2.6f, 0.8f, 0);
        });
    }

    private static void Mozzarella(SKCanvas c, Rng rng)
    {
        // Fresh round slices laid along the hotdog, overlapping, milky white with soft grey-blue
        // shading and slightly softened edges.
        for (int i = 0; i < 6; i++)
        {
            // Slices are 80 wide but stand 71 apart, so neighbours overlap by about 9 and the
            // right one lies on top.
            float x = 52 + i * 71 + rng.Range(-3, 3), y = 40 + rng.Range(-2, 2);
            using var disc = Shapes.Blob(x, y, 40, 24, rng, 10, 0.04f);
            Shadow(c, disc, 1, 3, 2.5f);
            // The bright centre sits up and left of the slice's middle, so the darker tone gathers
            // at the lower right.
            using (var paint = RadialGradient(new SKPoint(x - 10, y - 8), 44, [Hex(0xFFFFFF), Hex(0xF7F5EC), Hex(0xE0DED2)], [0, 0.65f, 1]))
                c.DrawPath(disc, paint);
            Clipped(c, disc, () =>
            {
                for (int k = 0; k < 3; k++)
                    Dot(c, x + rng.Range(-24, 24), y + rng.Range(-12, 12), rng.Range(1.2f, 2), Hex(0xE6E4DA));
            });
            StrokePath(c, disc, Hex(0xB5B3A6), 2f);
            Shine(c, x - 12, y - 9, 12, 3.5f, 0.9f, -8f);
        }
        // Basil leaves tucked between the slices say "mozzarella" rather than "egg".
        for (int i = 0; i < 5; i++)
        {
            // The leaves stand at the joins: slice centres at 52 and 123 meet at 87.5. Five leaves
            // fill the five gaps between six slices, on top of them as they are drawn later.
            float x = 88 + i * 71, y = 58 + rng.Range(-3, 3);
            using var leaf = Shapes.Build(b =>
            {
                b.MoveTo(x - 14, y);
                b.QuadTo(x, y - 13, x + 14, y);
                b.QuadTo(x, y + 9, x - 14, y);
                b.Close();
            });
            Shaded(c, leaf, Hex(0x3FA34A), 1.8f, 0.25f, 0.3f, 0.2f, Hex(0x1F5E28));
            Line(c, x - 11, y, x + 11, y - 1, Hex(0x8FD68A), 1.2f);
        }
    }

    private static void Blue(SKCanvas c, Rng rng)
    {
        // Crumbles with broken, angular edges, creamy ivory and shot through with blue-green veins.
        for (int i = 0; i < 11; i++)
        {
            float x = 36 + i * 39 + rng.Range(-5, 5);
            float y = 40 + rng.Range(-8, 8);
            float r = rng.Range(18, 24);
            var corners = new List<SKPoint>();
            int n = 5 + rng.Next(3);
            for (int k = 0; k < n; k++)
            {
                // The shift is small enough to keep the corners in order round the crumb. With
                // five corners they stand 1.26 radians apart and two neighbours can close in by at
                // most 0.6, so the outline does not cross itself.
                double a = k * 2 * Math.PI / n + rng.Range(-0.3f, 0.3f);
                float rr = r * rng.Range(0.7f, 1.05f);
                corners.Add(new SKPoint(x + rr * (float)Math.Cos(a), y + rr * 0.8f * (float)Math.Sin(a)));
            }
            // Straight lines rather than Smooth keep the broken edges angular.
            using var crumb = Shapes.Lines(corners, true);
            Shadow(c, crumb, 1, 2.5f, 2);
            Shaded(c, crumb, Hex(0xFAF1CF), 2.2f, 0.15f, 0.3f, 0.2f, Hex(0x8C8560));
            Clipped(c, crumb, () =>
            {
                for (int k = 0; k < 3; k++)
                {
                    // Starting points lean to the left because a vein runs 12 to 22 to the right.
                    // For r = 20 they lie from 20 left of the centre to 6 right of it; whatever
                    // leaves the crumb is clipped.
                    float vx = x + rng.Range(-r, r * 0.3f), vy = y + rng.Range(-r * 0.6f, r * 0.6f);
                    using var vein = Shapes.Build(b =>
                    {
                        b.MoveTo(vx, vy);
                        // Build runs this callback at once, so these values are taken from rng
                        // before the vein's colour and width.
                        b.QuadTo(vx + rng.Range(4, 10), vy + rng.Range(-8, 8), vx + rng.Range(12, 22), vy + rng.Range(-6, 6));
                    });
                    StrokePath(c, vein, Alpha(rng.NextDouble() < 0.5 ? Hex(0x4A78B0) : Hex(0x3A8482), 0.85f), rng.Range(2f, 3.2f));
                    Dot(c, vx + rng.Range(0, 14), vy + rng.Range(-5, 5), rng.Range(1.5f, 2.5f), Hex(0x2E5C8E));
                }
            });
        }
    }
}
