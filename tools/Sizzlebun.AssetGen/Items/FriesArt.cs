/*
 * Draws the four fries pictures on fixed coordinates around x = 80, suited to the catalogue's 160
 * by 190. An id selects a kind of fries and a box colour with its pattern. The fries always go
 * first and the box second, so the box hides their lower ends. One Rng is made per picture and
 * passed down; each call takes its next value, so adding or reordering calls changes the shapes
 * that follow.
 */
using Sizzlebun.AssetGen.Drawing;
using SkiaSharp;
using static Sizzlebun.AssetGen.Drawing.Art;

namespace Sizzlebun.AssetGen.Items;

/// <summary>Fries in paper boxes and cups: straight, curly, wedges, waffle.</summary>
public static class FriesArt
{
    private static readonly SKColor Potato = Hex(0xFFCC4D);

    /// <summary>
    /// Ids 1 to 3 have their own case and any other value, 4 included, gives the waffle fries in
    /// the purple box.
    /// </summary>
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

    /// <summary>
    /// Builds a fresh path that the caller disposes. The mouth is 132 wide at y = 88 and sags to 98
    /// in the middle, so fries must reach below that to look as if they stand in the box.
    /// </summary>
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
                    // Odd rows shift by 13, half the spacing of 26, which staggers the dots. Row 1
                    // starts at (33, 134), and dots that cross the edge are cut by the clip.
                    for (int row = 0; row < 4; row++)
                        for (int col = 0; col < 6; col++)
                            Dot(c, 20 + col * 26 + (row % 2) * 13, 112 + row * 22, 5.5f, Alpha(SKColors.White, 0.9f));
                    break;
                case BoxPattern.Zigzag:
                    {
                        using var zig = Shapes.Build(b =>
                        {
                            // Thirteen points run from x = 10 to 160, past both sides of the box,
                            // alternating between y 132 and 148. Point 1 is (22.5, 148).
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
        // The pattern and the fold both touch the edge, so the dark outline is drawn last to stay
        // whole.
        StrokePath(c, box, Ink(color), 3f);
    }

    private static void Straight(SKCanvas c, Rng rng)
    {
        for (int i = 0; i < 13; i++)
        {
            // Stick centres are 9 apart but the sticks are 12 wide, so neighbours overlap and form
            // a full bunch.
            float x = 26 + i * 9 + rng.Range(-3, 3);
            float top = rng.Range(14, 40);
            float tilt = (x - 80) * 0.2f + rng.Range(-5, 5);
            c.Save();
            // The stick turns about (x, 120), a point hidden by the box, so the tops fan out while
            // the feet stay put. At x = 26 the lean is -10.8 * 0.6, about 6.5 degrees to the left
            // before the jitter.
            c.RotateDegrees(tilt * 0.6f, x, 120);
            using var stick = Shapes.RoundRect(x - 6, top, 12, 110, 3);
            SKColor col = i % 3 == 0 ? Darken(Potato, 0.06f) : Potato;
            Shaded(c, stick, col, 2f, 0.3f, 0.3f, 0.2f, Hex(0xB9801A));
            c.Restore();
        }
    }

    private static void Curly(SKCanvas c, Rng rng)
    {
        // Fat springs of seasoned potato: deep golden with paprika specks, coiling up out of the
        // cup, a few ends sticking out at the top.
        for (int i = 0; i < 6; i++)
        {
            float x0 = 34 + i * 18 + rng.Range(-3, 3);
            float top = rng.Range(16, 34);
            float phase = rng.Range(0, 6.28f);
            var pts = new List<SKPoint>();
            // Each t step adds a point to a coil that sinks 5.5 per unit, about 35 per turn. As
            // the vertical swing of 7 is greater than 5.5, the line doubles back in each turn and
            // forms loops. It stops near y = 118, behind the box.
            for (float t = 0; 5.5f * t + top <= 118; t += 0.05f)
                pts.Add(new SKPoint(x0 + 10 * MathF.Sin(t + phase), top + 5.5f * t - 7 * MathF.Cos(t + phase)));
            using var curl = Shapes.Lines(pts, false);
            Ribbon(c, curl, Hex(0xE39528), 10, 2.2f, 0.5f);
            // Takes points 4, 13, 22 and so on, which spreads the specks evenly along the curl
            // before the jitter.
            foreach (var p in pts.Where((_, k) => k % 9 == 4))
                Dot(c, p.X + rng.Range(-2, 2), p.Y + rng.Range(-2, 2), 1.4f, Hex(0xB0401A));
        }
    }

    private static void Wedges(SKCanvas c, Rng rng)
    {
        // Thick potato wedges with brown skin on their curved backs, standing in the box and
        // staying well inside the picture.
        for (int i = 0; i < 4; i++)
        {
            float x = 48 + i * 21 + rng.Range(-2, 2);
            float top = rng.Range(20, 34);
            c.Save();
            // Wedges lean away from the middle, by -9.6 degrees at x = 48 before the jitter, and
            // turn about a point behind the box.
            c.RotateDegrees((x - 80) * 0.3f + rng.Range(-3, 3), x, 120);
            using var wedge = Shapes.Build(b =>
            {
                b.MoveTo(x - 20, 122);
                b.CubicTo(x - 20, top + 30, x - 10, top, x + 2, top);
                b.CubicTo(x + 14, top + 6, x + 19, top + 40, x + 17, 122);
                b.Close();
            });
            Shaded(c, wedge, Hex(0xF7C65A), 2.2f, 0.3f, 0.35f, 0.2f, Hex(0x8A5218));
            Clipped(c, wedge, () =>
            {
                using var skin = Shapes.Build(b =>
                {
                    b.MoveTo(x + 18, 122);
                    b.CubicTo(x + 20, top + 40, x + 14, top + 6, x + 2, top - 1);
                });
                // The stroke is 10 wide and follows the right-hand edge, and the clip removes the
                // part outside, leaving a band of skin on that side only.
                StrokePath(c, skin, Hex(0x9C5A24), 10);
                for (int k = 0; k < 4; k++)
                    Dot(c, x + rng.Range(-8, 6), rng.Range(top + 12, 110), 1.3f, Hex(0xC0461E));
            });
            c.Restore();
        }
    }

    private static void Waffle(SKCanvas c, Rng rng)
    {
        // The remainder gives the column and the whole division the row, so i = 4 is centred near
        // (80, 76). Rows are 34 apart and pieces 44 high, so the second row overlaps the first.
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
                        // Holes 6 wide and 10 apart start at x - 19 and y - 18. They are drawn
                        // under the same rotation as the piece, so the grid turns with it.
                        using var hole = Shapes.RoundRect(x - 19 + gx * 10, y - 18 + gy * 10, 6, 6, 2);
                        FillPath(c, hole, Hex(0xC98424));
                    }
            });
            c.Restore();
        }
    }
}
