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
            default: Pretzel(c, rng); break;
        }
    }

    private static void FriedOnion(SKCanvas c, Rng rng)
    {
        // A heap of thin, crispy onion rings: open golden loops over each other.
        for (int i = 0; i < 11; i++)
        {
            float x = rng.Range(24, 66), y = rng.Range(26, 64), r = rng.Range(9, 15);
            float start = rng.Range(0, 360), sweep = rng.Range(230, 320);
            using var loop = Shapes.Build(b => b.AddArc(new SKRect(x - r, y - r * 0.8f, x + r, y + r * 0.8f), start, sweep));
            SKColor col = i % 3 == 0 ? Hex(0xC27020) : i % 3 == 1 ? Hex(0xE39A32) : Hex(0xF5BE58);
            using (var shadow = Stroke(Alpha(new SKColor(40, 20, 10), 0.2f), 7))
            {
                c.Save(); c.Translate(1.5f, 2.5f); c.DrawPath(loop, shadow); c.Restore();
            }
            Ribbon(c, loop, col, 4.5f, 1.3f, 0.5f);
        }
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
        // A chunk cut from a pineapple ring: yellow flesh, golden rind along the outside.
        const float cx = 10, cy = 84, outer = 74, inner = 24;
        using var wedge = Shapes.Build(b =>
        {
            b.AddArc(new SKRect(cx - outer, cy - outer, cx + outer, cy + outer), -84, 78);
            b.ArcTo(new SKRect(cx - inner, cy - inner, cx + inner, cy + inner), -6, -78, false);
            b.Close();
        });
        Shadow(c, wedge, 1.5f, 3, 2);
        Shaded(c, wedge, Hex(0xFFDC4A), 2.5f, 0.3f, 0.35f, 0.2f, Hex(0xB58A10));
        Clipped(c, wedge, () =>
        {
            using var rind = Shapes.Ring(cx, cy, outer + 2, outer - 7);
            FillPath(c, rind, Hex(0xE8A030));
            for (int k = 0; k < 6; k++)
            {
                double a = (-78 + k * 14) * Math.PI / 180;
                Line(c, cx + (inner + 8) * (float)Math.Cos(a), cy + (inner + 8) * (float)Math.Sin(a),
                    cx + (outer - 12) * (float)Math.Cos(a), cy + (outer - 12) * (float)Math.Sin(a), Alpha(Hex(0xF2B52E), 0.8f), 2.5f);
            }
        });
        StrokePath(c, wedge, Hex(0xB58A10), 2.5f);
        Shine(c, 40, 36, 10, 3, 0.6f, 45);
    }

    private static void Chip(SKCanvas c, Rng rng)
    {
        // Thin, curved potato chips: pale, with toasted spots and a bright fold where they bend.
        foreach ((float x, float y, float rot, SKColor col) in new[] { (54f, 38f, 30f, Hex(0xF7CF62)), (38f, 54f, -20f, Hex(0xFFE084)) })
        {
            c.Save();
            c.RotateDegrees(rot, x, y);
            using var chip = Shapes.Blob(x, y, 31, 22, rng, 7, 0.13f);
            Shadow(c, chip, 1.5f, 2.5f, 1.5f, 0.2f);
            Shaded(c, chip, col, 1.6f, 0.4f, 0.45f, 0.08f, Hex(0xC8922E));
            Clipped(c, chip, () =>
            {
                // Crinkle-cut ridges across the chip.
                for (int k = -4; k <= 4; k++)
                {
                    using var ridge = Shapes.Build(b =>
                    {
                        b.MoveTo(x + k * 7 - 6, y - 26);
                        b.QuadTo(x + k * 7 + 6, y, x + k * 7 - 6, y + 26);
                    });
                    StrokePath(c, ridge, Alpha(Hex(0xE0A848), 0.45f), 2f);
                }
                using var fold = Shapes.Build(b =>
                {
                    b.MoveTo(x - 32, y + 8);
                    b.CubicTo(x - 10, y - 14, x + 10, y + 10, x + 32, y - 6);
                });
                StrokePath(c, fold, Alpha(Hex(0xD9A040), 0.6f), 5);
                using var glint = Shapes.Translated(fold, -1, -4);
                StrokePath(c, glint, Alpha(SKColors.White, 0.75f), 2.5f);
                for (int i = 0; i < 5; i++)
                {
                    double a = rng.NextDouble() * 2 * Math.PI;
                    Dot(c, x + 26 * (float)Math.Cos(a), y + 17 * (float)Math.Sin(a), rng.Range(1.5f, 3f), Alpha(Hex(0xB0701E), 0.8f));
                }
            });
            c.Restore();
        }
    }

    private static void Nacho(SKCanvas c, Rng rng)
    {
        using var tri = Shapes.Smooth([new(45, 8), new(64, 46), new(82, 80), new(45, 80), new(8, 80), new(26, 46)], true, 0.15f);
        Shadow(c, tri, 1.5f, 3, 2);
        Shaded(c, tri, Hex(0xF5A623), 2.5f, 0.3f, 0.3f, 0.3f);
        Clipped(c, tri, () =>
        {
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
        using var flesh = Shapes.Circle(45, 45, 32);
        Shaded(c, flesh, Hex(0xCDEFA8), 0f, 0.2f, 0.25f, 0.15f);
        using var core = Shapes.Circle(45, 45, 18);
        FillPath(c, core, Hex(0xB3E08A));
        for (int k = 0; k < 6; k++)
        {
            double a = k * Math.PI / 3;
            c.Save();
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
        using var dough = Thicken(knot, 12);
        Shadow(c, dough, 1.5f, 3, 2);
        Shaded(c, dough, Hex(0x9A5424), 2.2f, 0.35f, 0.4f, 0.25f);
        for (int i = 0; i < 12; i++)
        {
            float x = rng.Range(14, 76), y = rng.Range(10, 72);
            if (!dough.Contains(x, y)) continue;
            using var grain = Shapes.RoundRect(x - 2, y - 2, 4, 4, 1);
            FillPath(c, grain, SKColors.White);
        }
    }
}
