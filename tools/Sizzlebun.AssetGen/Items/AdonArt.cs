/*
 * Paints one add-on picture per id straight onto the given canvas, with fixed coordinates grouped
 * around (45, 45). Draw picks the painter, and each painter builds paths with Shapes and lays them
 * down from back to front: usually shadow, shaded body, details clipped to the body, then a
 * highlight. Later paint covers earlier paint, so the order of calls is part of the picture. The
 * painters with random detail take their values from one generator in drawing order, so adding or
 * removing a draw changes whatever follows it in that picture. Paths are disposed by the painter
 * that made them.
 */
using Sizzlebun.AssetGen.Drawing;
using SkiaSharp;
using static Sizzlebun.AssetGen.Drawing.Art;

namespace Sizzlebun.AssetGen.Items;

/// <summary>Add-ons: crispy onion, egg, pineapple, potato chip, nacho, cucumber, avocado, carrot, pretzel.</summary>
public static class AdonArt
{
    public static void Draw(SKCanvas c, int id)
    {
        var rng = Rng.For("adon" + id);
        switch (id)
        {
            case 1: FriedOnion(c, rng); break;
            case 2: Egg(c); break;
            case 3: Pineapple(c); break;
            case 4: Chip(c, rng); break;
            case 5: Nacho(c, rng); break;
            case 6: Cucumber(c); break;
            case 7: Avocado(c); break;
            case 8: Carrot(c); break;
            // Catches 9 and also any id outside 1 to 8, so an unknown id draws a pretzel instead
            // of failing.
            default: Pretzel(c, rng); break;
        }
    }

    private static void FriedOnion(SKCanvas c, Rng rng)
    {
        // Three fat battered onion rings on a heap: rough golden crust, a pale onion glimpse
        // inside the hole, crumbs around them.
        foreach ((float x, float y, float r) in new[] { (34f, 56f, 20f), (58f, 58f, 19f), (46f, 34f, 20f) })
        {
            // The rings share one generator, so each gets a different edge. Later rings in the
            // array lie on top of earlier ones.
            using var outer = Shapes.Blob(x, y, r, r * 0.82f, rng, 14, 0.09f);
            using var hole = Shapes.Ellipse(x + 1, y, r * 0.45f, r * 0.36f);
            // The hole is really cut out of the path, so the shadow, shading and clip below leave
            // it open and show what lies behind.
            using var ring = outer.Op(hole, SKPathOp.Difference)!;
            Shadow(c, ring, 1.5f, 3, 2);
            Shaded(c, ring, Hex(0xE09A3A), 2.2f, 0.3f, 0.35f, 0.25f, Hex(0x7A4512));
            Clipped(c, ring, () =>
            {
                for (int i = 0; i < 16; i++)
                {
                    double a = rng.NextDouble() * 2 * Math.PI;
                    // Keeps the speck centres between the hole and the crust's edge: for r = 20
                    // they lie 11 to 19 out, while the hole reaches 9 from its own centre. Specks
                    // that still cross an edge are cut by the clip.
                    float d = r * rng.Range(0.55f, 0.95f);
                    Dot(c, x + d * (float)Math.Cos(a), y + d * 0.82f * (float)Math.Sin(a), rng.Range(1.2f, 2.4f),
                        rng.NextDouble() < 0.5 ? Hex(0xB8681C) : Hex(0xF7C66A));
                }
            });
            // This band is circular while the hole is flattened. For r = 20 it runs from 8.4 to
            // 10, straddling the hole's edge at the sides (9) and lying on the crust above and
            // below (7.2).
            using var onion = Shapes.Ring(x + 1, y, r * 0.5f, r * 0.42f);
            FillPath(c, onion, Hex(0xF7EAC0));
        }
        // Loose crumbs are drawn last and without a clip, so they may lie over the lower rings as
        // well as beside them.
        for (int i = 0; i < 6; i++)
            Dot(c, rng.Range(14, 76), rng.Range(70, 80), rng.Range(1.5f, 2.5f), Hex(0xD08A30));
    }

    private static void Egg(SKCanvas c)
    {
        using var white = Shapes.Ellipse(45, 46, 38, 32);
        Shadow(c, white, 1.5f, 3, 2);
        Shaded(c, white, Hex(0xFFFFFB), 2.5f, 0.1f, 0.3f, 0.18f, Hex(0xB9AE9A));
        using var yolk = Shapes.Circle(45, 47, 17);
        Shaded(c, yolk, Hex(0xFFC21E), 2f, 0.3f, 0.4f, 0.25f, Hex(0xD28A0A));
        Shine(c, 38, 39, 5, 3, 0.7f);
    }

    private static void Pineapple(SKCanvas c)
    {
        // A whole pineapple ring: bright yellow with fibres running out from the core hole and a
        // gold-and-brown rind, the shape every child knows from the tin.
        const float cx = 45, cy = 45, outer = 37, inner = 11;
        using var ring = Shapes.Ring(cx, cy, outer, inner);
        Shadow(c, ring, 1.5f, 3, 2);
        Shaded(c, ring, Hex(0xFFE04A), 2.5f, 0.3f, 0.4f, 0.15f, Hex(0xA8780A));
        Clipped(c, ring, () =>
        {
            // One fibre every 15 degrees, from radius 15 to radius 29.
            for (int k = 0; k < 24; k++)
            {
                double a = k * Math.PI / 12;
                Line(c, cx + (inner + 4) * (float)Math.Cos(a), cy + (inner + 4) * (float)Math.Sin(a),
                    cx + (outer - 8) * (float)Math.Cos(a), cy + (outer - 8) * (float)Math.Sin(a), Alpha(Hex(0xF0B828), 0.75f), 1.6f);
            }
            // Runs from radius 32 to 39, past the fruit's edge at 37. The clip trims it there, so
            // no yellow gap can show between rind and outline.
            using var rind = Shapes.Ring(cx, cy, outer + 2, outer - 5);
            FillPath(c, rind, Hex(0xD99A2A));
            for (int k = 0; k < 18; k++)
            {
                // One dot every 20 degrees at radius 34.5, the middle of the visible rind between
                // 32 and 37.
                double a = k * Math.PI / 9;
                Dot(c, cx + (outer - 2.5f) * (float)Math.Cos(a), cy + (outer - 2.5f) * (float)Math.Sin(a), 1.6f, Hex(0x7A4A12));
            }
            // Covers radius 11 to 16 and comes after the fibres, so it hides their inner ends at
            // 15.
            using var core = Shapes.Ring(cx, cy, inner + 5, inner);
            FillPath(c, core, Hex(0xFFF0A0));
        });
        // The rind and core bands paint right up to both edges, so the outline is drawn once more
        // on top of them.
        StrokePath(c, ring, Hex(0xA8780A), 2.5f);
        Shine(c, 28, 24, 9, 3.5f, 0.7f, -40);
    }

    private static void Chip(SKCanvas c, Rng rng)
    {
        // Three thin, smooth potato chips on top of each other: wavy golden discs with toasted
        // brown edges, a bright bend and grains of salt.
        foreach ((float x, float y, float rot, SKColor col) in new[]
                 { (56f, 34f, 25f, Hex(0xF5C94F)), (34f, 44f, -15f, Hex(0xFFDB6E)), (52f, 60f, 5f, Hex(0xFCD35C)) })
        {
            c.Save();
            // Turns the canvas about the chip's own centre, so the chip tilts in place and its
            // spots, bend and salt tilt with it. Restore must follow before the next chip, or the
            // angles would add up.
            c.RotateDegrees(rot, x, y);
            using var chip = Shapes.Blob(x, y, 26, 18, rng, 13, 0.13f);
            Shadow(c, chip, 1f, 2f, 1.2f, 0.2f);
            Shaded(c, chip, col, 1.6f, 0.12f, 0.2f, 0.05f, Hex(0xA86E1E));
            Clipped(c, chip, () =>
            {
                // Toasted brown spots round the thin edge.
                for (int i = 0; i < 9; i++)
                {
                    double a = rng.NextDouble() * 2 * Math.PI;
                    // The spot centres follow an ellipse of 23 by 16, just inside the chip's 26 by
                    // 18. With a radius of 2 to 4 many of them reach the edge, where the clip cuts
                    // them to its wavy line.
                    Dot(c, x + 23 * (float)Math.Cos(a), y + 16 * (float)Math.Sin(a), rng.Range(2, 4), Alpha(Hex(0xB06A1C), 0.75f));
                }
                using var bend = Shapes.Build(b =>
                {
                    b.MoveTo(x - 24, y + 4);
                    b.CubicTo(x - 8, y - 10, x + 8, y + 8, x + 24, y - 4);
                });
                StrokePath(c, bend, Alpha(SKColors.White, 0.6f), 2.5f);
                for (int i = 0; i < 6; i++)
                    Dot(c, x + rng.Range(-16, 16), y + rng.Range(-11, 11), 1f, SKColors.White);
            });
            c.Restore();
        }
    }

    private static void Nacho(SKCanvas c, Rng rng)
    {
        // The three corners have a point near the middle of each side between them. Together with
        // the low tension this keeps the sides almost straight and rounds the corners slightly.
        using var tri = Shapes.Smooth([new(45, 8), new(64, 46), new(82, 80), new(45, 80), new(8, 80), new(26, 46)], true, 0.15f);
        Shadow(c, tri, 1.5f, 3, 2);
        Shaded(c, tri, Hex(0xF5A623), 2.5f, 0.3f, 0.3f, 0.3f);
        Clipped(c, tri, () =>
        {
            // Positions come from a plain rectangle; those outside the triangle are lost to the
            // clip, so fewer than 16 specks may show.
            for (int i = 0; i < 16; i++)
                Dot(c, rng.Range(18, 72), rng.Range(30, 76), rng.Range(1, 2.2f), Hex(0xB8661A));
        });
        Shine(c, 38, 34, 4, 10, 0.55f, 28);
    }

    private static void Cucumber(SKCanvas c)
    {
        using var skin = Shapes.Circle(45, 45, 37);
        Shadow(c, skin, 1.5f, 3, 2);
        Shaded(c, skin, Hex(0x2F8A3A), 2.5f, 0.2f, 0.2f, 0.2f);
        // Radius 32 inside 37 leaves a 5 wide rim of dark skin.
        using var flesh = Shapes.Circle(45, 45, 32);
        Shaded(c, flesh, Hex(0xCDEFA8), 0f, 0.2f, 0.25f, 0.15f);
        using var core = Shapes.Circle(45, 45, 18);
        FillPath(c, core, Hex(0xB3E08A));
        for (int k = 0; k < 6; k++)
        {
            double a = k * Math.PI / 3;
            c.Save();
            // Moves the origin to the seed's place, 11 from the centre, and then turns it so the
            // long axis points outwards. For k = 1 that is about (50.5, 54.5) at 60 degrees. The
            // seed reaches 15.5 at most, inside the core's 18.
            c.Translate(45 + 11 * (float)Math.Cos(a), 45 + 11 * (float)Math.Sin(a));
            c.RotateDegrees((float)(a * 180 / Math.PI));
            using var seed = Shapes.Ellipse(0, 0, 4.5f, 2.2f);
            FillPath(c, seed, Hex(0xF4FFE6));
            c.Restore();
        }
        Shine(c, 30, 26, 9, 4, 0.55f);
    }

    private static void Avocado(SKCanvas c)
    {
        // Half an avocado: dark skin, pale flesh, a big round stone.
        using var skin = Shapes.Build(b =>
        {
            b.MoveTo(45, 8);
            b.CubicTo(60, 8, 64, 28, 70, 44);
            b.CubicTo(80, 66, 66, 84, 45, 84);
            b.CubicTo(24, 84, 10, 66, 20, 44);
            b.CubicTo(26, 28, 30, 8, 45, 8);
            b.Close();
        });
        Shadow(c, skin, 1.5f, 3, 2);
        Shaded(c, skin, Hex(0x2F5E1E), 2.5f, 0.2f, 0.2f, 0.2f);
        using var flesh = new SKPath(skin);
        // Shrinks a copy about (45, 48), near the middle of the fruit, so skin remains all round:
        // the top moves from 8 to 12.8 and the bottom from 84 to about 79.7.
        flesh.Transform(SKMatrix.CreateScale(0.84f, 0.88f, 45, 48));
        using (var paint = RadialGradient(new SKPoint(45, 56), 40, [Hex(0xF2F5A8), Hex(0xC9E27A), Hex(0x8CC04A)], [0, 0.55f, 1]))
            c.DrawPath(flesh, paint);
        using var stone = Shapes.Circle(45, 58, 15);
        Shaded(c, stone, Hex(0x9A5A2A), 2.2f, 0.35f, 0.45f, 0.3f);
        Shine(c, 32, 22, 6, 3, 0.5f, -50);
    }

    private static void Carrot(SKCanvas c)
    {
        using var root = Shapes.Build(b =>
        {
            b.MoveTo(28, 28);
            b.CubicTo(36, 18, 54, 22, 58, 32);
            b.CubicTo(60, 48, 40, 70, 18, 84);
            b.CubicTo(20, 62, 20, 40, 28, 28);
            b.Close();
        });
        // The leaves go down before the root, which then covers their lower ends. All three are
        // the same shape turned about its base at (50, 26), so they fan out from one spot.
        foreach ((float angle, SKColor col) in new[] { (-40f, Hex(0x4FA83A)), (-10f, Hex(0x5DBE44)), (20f, Hex(0x46982F)) })
        {
            c.Save();
            c.RotateDegrees(angle, 50, 26);
            using var leaf = Shapes.Smooth([new(50, 26), new(56, 14), new(60, 4), new(64, 14)], true, 0.7f);
            Shaded(c, leaf, col, 2f, 0.3f, 0.2f, 0.2f);
            c.Restore();
        }
        Shadow(c, root, 1.5f, 3, 2);
        Shaded(c, root, Hex(0xFF8A1E), 2.5f, 0.3f, 0.35f, 0.25f);
        for (int i = 0; i < 4; i++)
        {
            float y = 36 + i * 10;
            // The grooves shorten as the root narrows: the first is 10 wide, the fourth 7.
            Line(c, 26 + i * 1.5f, y, 36 + i * 0.5f, y + 2, Alpha(Hex(0xC2560A), 0.8f), 2);
        }
    }

    private static void Pretzel(SKCanvas c, Rng rng)
    {
        using var knot = Shapes.Build(b =>
        {
            b.MoveTo(22, 72);
            b.CubicTo(40, 50, 60, 34, 58, 20);
            b.CubicTo(56, 6, 20, 10, 16, 30);
            b.CubicTo(12, 50, 40, 60, 45, 60);
            b.CubicTo(50, 60, 78, 50, 74, 30);
            b.CubicTo(70, 10, 34, 6, 32, 20);
            b.CubicTo(30, 34, 50, 50, 68, 72);
        });
        // The knot is an open line without an area of its own. The thickened path is what gets
        // shaded and what Contains tests below.
        using var dough = Thicken(knot, 12);
        Shadow(c, dough, 1.5f, 3, 2);
        Shaded(c, dough, Hex(0x9A5424), 2.2f, 0.35f, 0.4f, 0.25f);
        for (int i = 0; i < 12; i++)
        {
            float x = rng.Range(14, 76), y = rng.Range(10, 72);
            // Twelve is the number of tries, not of grains: a point in a gap of the knot is
            // skipped. The test looks at the grain's centre, so a grain can stick out over the
            // edge by up to 2.
            if (!dough.Contains(x, y)) continue;
            using var grain = Shapes.RoundRect(x - 2, y - 2, 4, 4, 1);
            FillPath(c, grain, SKColors.White);
        }
    }
}
