using Sizzlebun.AssetGen.Drawing;
using SkiaSharp;
using static Sizzlebun.AssetGen.Drawing.Art;

namespace Sizzlebun.AssetGen.Items;

/// <summary>Fries in paper boxes and cups: straight, curly, wedges, waffle.</summary>
public static class FriesArt
{
    private static readonly SKColor Potato = Hex(0xFFCC4D);

    public static void Draw(SKCanvas c, int id)
    {
        var rng = Rng.For("fries" + id);
        switch (id)
        {
            case 1:
                Straight(c, rng);
                Box(c, Hex(0xE53935), BoxPattern.Star);
                break;
            case 2:
                Curly(c, rng);
                Box(c, Hex(0x2F7FE0), BoxPattern.Dots);
                break;
            case 3:
                Wedges(c, rng);
                Box(c, Hex(0x35A853), BoxPattern.Zigzag);
                break;
            default:
                Waffle(c, rng);
                Box(c, Hex(0x8E4FD0), BoxPattern.Checks);
                break;
        }
    }

    private enum BoxPattern { Star, Dots, Zigzag, Checks }

    private static SKPath BoxShape()
    {
        return Shapes.Build(b =>
        {
            b.MoveTo(14, 88);
            b.QuadTo(80, 108, 146, 88);
            b.LineTo(128, 182);
            b.QuadTo(80, 188, 32, 182);
            b.Close();
        });
    }

    private static void Box(SKCanvas c, SKColor color, BoxPattern pattern)
    {
        using var box = BoxShape();
        Shaded(c, box, color, 3f, 0.25f, 0.3f, 0.25f);
        Clipped(c, box, () =>
        {
            switch (pattern)
            {
                case BoxPattern.Star:
                    using (var star = Shapes.SoftStar(80, 140, 26, 12, 5))
                        Shaded(c, star, Hex(0xFFD93B), 2f, 0.2f, 0.2f, 0.1f);
                    break;
                case BoxPattern.Dots:
                    for (int row = 0; row < 4; row++)
                        for (int col = 0; col < 6; col++)
                            Dot(c, 20 + col * 26 + (row % 2) * 13, 112 + row * 22, 5.5f, Alpha(SKColors.White, 0.9f));
                    break;
                case BoxPattern.Zigzag:
                    {
                        using var zig = Shapes.Build(b =>
                        {
                            for (int i = 0; i <= 12; i++)
                            {
                                var pt = new SKPoint(10 + i * 12.5f, i % 2 == 0 ? 132 : 148);
                                if (i == 0) b.MoveTo(pt); else b.LineTo(pt);
                            }
                        });
                        StrokePath(c, zig, SKColors.White, 7);
                        break;
                    }
                case BoxPattern.Checks:
                    using (var paint = Fill(Alpha(Hex(0xFFE066), 0.9f)))
                        for (int row = 0; row < 6; row++)
                            for (int col = 0; col < 8; col++)
                                if ((row + col) % 2 == 0) c.DrawRect(8 + col * 18, 96 + row * 16, 18, 16, paint);
                    break;
            }
        });
        // The box's top edge is a lighter fold.
        using var fold = Shapes.Build(b =>
        {
            b.MoveTo(16, 90);
            b.QuadTo(80, 110, 144, 90);
        });
        StrokePath(c, fold, Lighten(color, 0.45f), 4);
        StrokePath(c, box, Ink(color), 3f);
    }

    private static void Straight(SKCanvas c, Rng rng)
    {
        for (int i = 0; i < 13; i++)
        {
            float x = 26 + i * 9 + rng.Range(-3, 3);
            float top = rng.Range(14, 40);
            float tilt = (x - 80) * 0.2f + rng.Range(-5, 5);
            c.Save();
            c.RotateDegrees(tilt * 0.6f, x, 120);
            using var stick = Shapes.RoundRect(x - 6, top, 12, 110, 3);
            SKColor col = i % 3 == 0 ? Darken(Potato, 0.06f) : Potato;
            Shaded(c, stick, col, 2f, 0.3f, 0.3f, 0.2f, Hex(0xB9801A));
            c.Restore();
        }
    }

    private static void Curly(SKCanvas c, Rng rng)
    {
        for (int i = 0; i < 8; i++)
        {
            float x0 = 30 + i * 14 + rng.Range(-4, 4);
            float top = rng.Range(14, 40);
            // A spring seen from the side: the path loops back on itself every turn.
            using var curl = Shapes.Build(b =>
            {
                for (float t = 0; 4.2f * t + top <= 122; t += 0.05f)
                {
                    float x = x0 + 8 * MathF.Sin(t + i);
                    float y = top + 4.2f * t - 6 * MathF.Cos(t + i);
                    if (t == 0) b.MoveTo(x, y); else b.LineTo(x, y);
                }
            });
            Ribbon(c, curl, Hex(0xF0A838), 8, 2f, 0.45f);
        }
    }

    private static void Wedges(SKCanvas c, Rng rng)
    {
        for (int i = 0; i < 7; i++)
        {
            float x = 30 + i * 16 + rng.Range(-3, 3);
            float top = rng.Range(12, 36);
            c.Save();
            c.RotateDegrees((x - 80) * 0.35f + rng.Range(-6, 6), x, 120);
            using var wedge = Shapes.Build(b =>
            {
                b.MoveTo(x - 12, 120);
                b.QuadTo(x - 14, top + 10, x, top);
                b.QuadTo(x + 14, top + 10, x + 12, 120);
                b.Close();
            });
            Shaded(c, wedge, Hex(0xF2B347), 2.2f, 0.3f, 0.3f, 0.2f, Hex(0x9A5E1A));
            // Brown skin along one side.
            using var skin = Shapes.Build(b =>
            {
                b.MoveTo(x + 11, 118);
                b.QuadTo(x + 13, top + 12, x + 1, top + 2);
            });
            StrokePath(c, skin, Hex(0xA8652A), 4);
            c.Restore();
        }
    }

    private static void Waffle(SKCanvas c, Rng rng)
    {
        for (int i = 0; i < 6; i++)
        {
            float x = 36 + (i % 3) * 44 + rng.Range(-4, 4);
            float y = 42 + (i / 3) * 34 + rng.Range(-4, 4);
            c.Save();
            c.RotateDegrees(rng.Range(-25, 25), x, y);
            using var disc = Shapes.RoundRect(x - 24, y - 22, 48, 44, 16);
            Shaded(c, disc, Hex(0xF5BD4A), 2.2f, 0.3f, 0.3f, 0.2f, Hex(0x9A5E1A));
            Clipped(c, disc, () =>
            {
                for (int gx = 0; gx < 4; gx++)
                    for (int gy = 0; gy < 4; gy++)
                    {
                        using var hole = Shapes.RoundRect(x - 19 + gx * 10, y - 18 + gy * 10, 6, 6, 2);
                        FillPath(c, hole, Hex(0xC98424));
                    }
            });
            c.Restore();
        }
    }
}
