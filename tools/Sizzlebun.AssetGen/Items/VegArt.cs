/*
 * Draws one vegetable topping, chosen by id, in an area of roughly 90 by 90 units. Draw hands the
 * canvas to one private painter, along with a random source for those that scatter seeds, bumps or
 * spots. The painters share a paint order: Shadow first, then Shaded, then any details on top.
 * Where details reach the edge, several stroke the outline again to keep it crisp. Paths are local
 * to each painter and disposed there.
 */
using Sizzlebun.AssetGen.Drawing;
using SkiaSharp;
using static Sizzlebun.AssetGen.Drawing.Art;

namespace Sizzlebun.AssetGen.Items;

/// <summary>Vegetables: tomato, onion, pickle, lettuce, jalapeño, olive, corn, mushroom, bell pepper.</summary>
public static class VegArt
{
    public static void Draw(SKCanvas c, int id)
    {
        // The key includes the id, so each vegetable has its own repeatable sequence and a change
        // to one does not disturb another.
        var rng = Rng.For("veg" + id);
        switch (id)
        {
            case 1: Tomato(c, rng); break;
            case 2: Onion(c); break;
            case 3: Pickle(c, rng); break;
            case 4: Lettuce(c); break;
            case 5: Jalapeno(c); break;
            case 6: Olive(c); break;
            case 7: Corn(c); break;
            case 8: Mushroom(c, rng); break;
            // Takes id 9 and also any id without a case.
            default: BellPepper(c); break;
        }
    }

    private static void Tomato(SKCanvas c, Rng rng)
    {
        // Half a slice: a flat cut edge, bright orange-red flesh, and big jelly chambers full of
        // yellow-green seeds, so it stays a tomato on a red sausage under ketchup.
        using var slice = Shapes.Build(b =>
        {
            b.MoveTo(9, 58);
            b.CubicTo(9, 30, 26, 14, 45, 14);
            b.CubicTo(64, 14, 81, 30, 81, 58);
            b.Close();
        });
        Shadow(c, slice, 1.5f, 3, 2);
        Shaded(c, slice, Hex(0xF04A2E), 2.5f, 0.2f, 0.25f, 0.15f, Hex(0x9A2414));
        using var flesh = Shapes.Build(b =>
        {
            b.MoveTo(15, 55);
            b.CubicTo(15, 34, 29, 20, 45, 20);
            b.CubicTo(61, 20, 75, 34, 75, 55);
            b.Close();
        });
        FillPath(c, flesh, Hex(0xFF7A55));
        for (int k = 0; k < 3; k++)
        {
            // Gives 210, 270 and 330 degrees. With y pointing down these lie above the core, at
            // about (28.5, 43.5), (45, 34) and (61.5, 43.5).
            double a = Math.PI + (k + 0.5) * Math.PI / 3;
            float x = 45 + 19 * (float)Math.Cos(a), y = 53 + 19 * (float)Math.Sin(a);
            using var chamber = Shapes.Ellipse(x, y, 9.5f, 8);
            FillPath(c, chamber, Hex(0xF7C455));
            for (int s = 0; s < 4; s++)
            {
                // The scatter is small enough that a seed at its far corner still lies inside the
                // 9.5 by 8 chamber, so no clip is needed.
                using var seed = Shapes.Ellipse(x + rng.Range(-5, 5), y + rng.Range(-4, 4), 2.2f, 1.4f);
                FillPath(c, seed, Hex(0xFFF7D0));
            }
        }
        // The pale core along the cut edge.
        using var core = Shapes.Ellipse(45, 55, 9, 5);
        FillPath(c, core, Hex(0xFFC2A8));
        Line(c, 12, 57, 78, 57, Hex(0xFFB79E), 3);
        // The pale cut line overlaps the inner half of the bottom outline, so the outline is drawn
        // again over it.
        StrokePath(c, slice, Hex(0x9A2414), 2.5f);
        Shine(c, 30, 26, 9, 3.5f, 0.6f);
    }

    private static void Onion(SKCanvas c)
    {
        using var ring = Shapes.Ring(45, 46, 37, 22);
        Shadow(c, ring, 1.5f, 3, 2);
        Shaded(c, ring, Hex(0xB64A9A), 2.5f, 0.3f, 0.3f, 0.2f);
        // Narrower rings are laid over the first: pale from radius 26 to 32, then a thin line from
        // 28 to 29.5, leaving purple on both sides.
        using var inner = Shapes.Ring(45, 46, 32, 26);
        FillPath(c, inner, Hex(0xF6E6F4));
        using var mid = Shapes.Ring(45, 46, 29.5f, 28);
        FillPath(c, mid, Hex(0xD58BC6));
        StrokePath(c, ring, Hex(0x6E2460), 2.5f);
        Shine(c, 26, 26, 10, 3.5f, 0.6f, -40);
    }

    private static void Pickle(SKCanvas c, Rng rng)
    {
        using var centre = Shapes.Build(b =>
        {
            b.MoveTo(20, 66);
            b.QuadTo(42, 30, 72, 22);
        });
        using var body = Thicken(centre, 30);
        Shadow(c, body, 1.5f, 3, 2);
        Shaded(c, body, Hex(0x6FA83A), 2.5f, 0.3f, 0.3f, 0.3f);
        Clipped(c, body, () =>
        {
            for (int i = 0; i < 16; i++)
            {
                // Dividing by 15 makes the sixteenth bump land exactly on the far end. Bumps
                // follow the straight line between the ends, which is about 7 from the curved
                // centre, well within the body's half thickness of 15. The jitter can push some
                // over the edge, where the clip trims them.
                float t = i / 15f;
                float x = 20 + (72 - 20) * t + rng.Range(-8, 8);
                float y = 66 + (22 - 66) * t + rng.Range(-8, 8);
                Dot(c, x, y, 2.6f, Hex(0xA9D66A));
                Dot(c, x + 0.8f, y + 0.8f, 1.2f, Hex(0x3E6E1C));
            }
        });
        StrokePath(c, body, Hex(0x34581A), 2.5f);
        Shine(c, 40, 36, 10, 3, 0.5f, -50);
    }

    private static void Lettuce(SKCanvas c)
    {
        var pts = new List<SKPoint>();
        for (int i = 0; i < 22; i++)
        {
            double a = i * 2 * Math.PI / 22;
            // Radii alternate between 37 and 31 to make 11 ruffles. The number of points must stay
            // even, or two long ones would meet where the outline closes.
            float r = (i % 2 == 0 ? 37 : 31);
            pts.Add(new SKPoint(45 + r * (float)Math.Cos(a), 46 + r * 0.85f * (float)Math.Sin(a)));
        }
        using var leaf = Shapes.Smooth(pts, true, 0.8f);
        Shadow(c, leaf, 1.5f, 3, 2);
        Shaded(c, leaf, Hex(0x7BCB3E), 2.5f, 0.3f, 0.25f, 0.25f);
        // Veins fan out from the stem.
        for (int k = -2; k <= 2; k++)
        {
            // Five directions half a radian apart, centred on straight up. For k = 0 the vein ends
            // at (45, 20); for k = 2 it ends near (68.6, 33.8).
            double a = -Math.PI / 2 + k * 0.5;
            using var vein = Shapes.Build(b =>
            {
                b.MoveTo(45, 76);
                b.QuadTo(45 + 10 * (float)Math.Cos(a), 56 + 8 * (float)Math.Sin(a), 45 + 28 * (float)Math.Cos(a), 50 + 30 * (float)Math.Sin(a));
            });
            StrokePath(c, vein, Hex(0xC8F09A), 2.2f);
        }
        // Wider than the middle vein and drawn over it, so it reads as the main rib.
        Line(c, 45, 78, 45, 22, Hex(0xD9F6B4), 3.5f);
        StrokePath(c, leaf, Hex(0x3B7A18), 2.5f);
    }

    private static void Jalapeno(SKCanvas c)
    {
        using var centre = Shapes.Build(b =>
        {
            b.MoveTo(24, 30);
            b.CubicTo(40, 38, 60, 48, 76, 74);
        });
        // Thick at the stem, a point at the tip: one side of the centre line out, the other back.
        var outline = new List<SKPoint>();
        for (int i = 0; i <= 40; i++)
        {
            // Walks t from 0 to 1 on one side, then from 0.95 back to 0 on the other, so the tip
            // is added only once. The closing edge runs across the stem end, where the cap sits.
            float t = i <= 20 ? i / 20f : (40 - i) / 20f;
            float side = i <= 20 ? 1 : -1;
            SKPoint p = Bezier(t);
            SKPoint n = Normal(t);
            // Half the width: 13 at the stem, falling to 2.6 at the tip. The sign picks the side
            // of the centre line.
            float w = 13 * (1 - t * 0.8f) * side;
            outline.Add(new SKPoint(p.X + n.X * w, p.Y + n.Y * w));
        }
        using var smooth = Shapes.Smooth(outline, true, 0.4f);
        Shadow(c, smooth, 1.5f, 3, 2);
        Shaded(c, smooth, Hex(0x3E9B2E), 2.5f, 0.3f, 0.35f, 0.3f);
        using var cap = Shapes.Ellipse(22, 28, 9, 11);
        Shaded(c, cap, Hex(0x5E8F2A), 2f, 0.2f, 0.2f, 0.2f);
        using var stem = Shapes.Build(b =>
        {
            b.MoveTo(18, 22);
            b.QuadTo(14, 12, 22, 8);
        });
        Ribbon(c, stem, Hex(0x7A9A3A), 5, 1.5f, 0.3f);
        Shine(c, 40, 36, 12, 3, 0.6f, 30);

        // Cubic curve through (24, 30) and (76, 74), pulled by (40, 38) and (60, 48). At t = 0.5
        // it gives (50, 45.25).
        static SKPoint Bezier(float t)
        {
            float u = 1 - t;
            float x = u * u * u * 24 + 3 * u * u * t * 40 + 3 * u * t * t * 60 + t * t * t * 76;
            float y = u * u * u * 30 + 3 * u * u * t * 38 + 3 * u * t * t * 48 + t * t * t * 74;
            return new SKPoint(x, y);
        }

        // Unit vector at right angles to the curve, from two points 0.01 either side of t. At the
        // ends one of them is held at 0 or 1; the other still differs, and x rises all along the
        // curve, so len is not zero.
        static SKPoint Normal(float t)
        {
            SKPoint a = Bezier(Math.Max(0, t - 0.01f)), b = Bezier(Math.Min(1, t + 0.01f));
            float dx = b.X - a.X, dy = b.Y - a.Y, len = MathF.Sqrt(dx * dx + dy * dy);
            return new SKPoint(-dy / len, dx / len);
        }
    }

    private static void Olive(SKCanvas c)
    {
        // The centres are about 31 apart, so the second ring overlaps the first but stops short of
        // its hole, which has a radius of about 9.
        foreach ((float x, float y, float r) in new[] { (33f, 52f, 22f), (60f, 36f, 21f) })
        {
            using var ring = Shapes.Ring(x, y, r, r * 0.42f);
            Shadow(c, ring, 1.5f, 3, 2);
            Shaded(c, ring, Hex(0x3A3440), 2.5f, 0.35f, 0.45f, 0.2f, Hex(0x141016));
            Shine(c, x - r * 0.5f, y - r * 0.6f, r * 0.35f, r * 0.15f, 0.7f, -40);
        }
    }

    private static void Corn(SKCanvas c)
    {
        c.Save();
        // The cob is laid out upright and the canvas tilted to the left about (45, 45). Everything
        // up to Restore, husk included, uses the upright coordinates.
        c.RotateDegrees(-35, 45, 45);
        using var cob = Shapes.RoundRect(30, 8, 30, 72, 15);
        Shadow(c, cob, 1.5f, 3, 2);
        Shaded(c, cob, Hex(0xFFD23A), 2.5f, 0.3f, 0.3f, 0.2f);
        Clipped(c, cob, () =>
        {
            for (int row = 0; row < 10; row++)
                for (int col = 0; col < 4; col++)
                {
                    // Odd rows shift by 3.5, about half a kernel, like bricks. Their last kernel
                    // runs from 59.5 to 66 while the cob ends at 60, so the clip is what keeps the
                    // side straight.
                    float x = 33.5f + col * 7.5f + (row % 2) * 3.5f, y = 12 + row * 7;
                    using var kernel = Shapes.RoundRect(x, y, 6.5f, 6, 2.5f);
                    FillPath(c, kernel, Hex(0xFFE574));
                    StrokePath(c, kernel, Alpha(Hex(0xC98E12), 0.7f), 1);
                }
        });
        StrokePath(c, cob, Hex(0x9A6A0A), 2.5f);
        // Husk leaves at the bottom.
        using var leaf1 = Shapes.Smooth([new(45, 90), new(24, 70), new(26, 50), new(40, 70)], true, 0.6f);
        using var leaf2 = Shapes.Smooth([new(45, 90), new(66, 70), new(64, 50), new(50, 70)], true, 0.6f);
        Shaded(c, leaf1, Hex(0x7FC24A), 2f, 0.3f, 0.2f, 0.2f);
        Shaded(c, leaf2, Hex(0x6AB03A), 2f, 0.3f, 0.2f, 0.2f);
        c.Restore();
    }

    private static void Mushroom(SKCanvas c, Rng rng)
    {
        using var stem = Shapes.RoundRect(34, 40, 22, 38, 9);
        using var cap = Shapes.Build(b =>
        {
            b.MoveTo(8, 50);
            b.CubicTo(8, 8, 82, 8, 82, 50);
            b.QuadTo(45, 60, 8, 50);
            b.Close();
        });
        // One shadow for the joined shape, so the cap and stem do not cast separate shadows that
        // darken where they overlap.
        using (var both = cap.Op(stem, SKPathOp.Union)!)
            Shadow(c, both, 1.5f, 3, 2);
        Shaded(c, stem, Hex(0xF6ECDD), 2.5f, 0.2f, 0.3f, 0.25f, Hex(0xA08A70));
        // Painted after the stem, hiding its top from y 40 down to the cap's lower edge, about y
        // 55 in the middle.
        Shaded(c, cap, Hex(0xB07A4C), 2.5f, 0.3f, 0.35f, 0.25f);
        Clipped(c, cap, () =>
        {
            for (int i = 0; i < 5; i++)
                Dot(c, rng.Range(20, 70), rng.Range(22, 44), rng.Range(2.5f, 4), Alpha(Hex(0xE8C9A2), 0.9f));
        });
        Shine(c, 26, 24, 12, 5, 0.5f, -30);
    }

    private static void BellPepper(SKCanvas c)
    {
        using var body = Shapes.Build(b =>
        {
            // Starts in the dip at the top and runs clockwise. The return to (45, 76) between two
            // low points at 82 splits the base into two lobes, and the groove drawn later ends
            // just above that notch.
            b.MoveTo(45, 22);
            b.CubicTo(58, 14, 82, 18, 80, 44);
            b.CubicTo(79, 66, 70, 82, 58, 82);
            b.CubicTo(52, 82, 49, 76, 45, 76);
            b.CubicTo(41, 76, 38, 82, 32, 82);
            b.CubicTo(20, 82, 11, 66, 10, 44);
            b.CubicTo(8, 18, 32, 14, 45, 22);
            b.Close();
        });
        Shadow(c, body, 1.5f, 3, 2);
        Shaded(c, body, Hex(0xE8302A), 2.5f, 0.3f, 0.4f, 0.3f);
        using var groove = Shapes.Build(b =>
        {
            b.MoveTo(45, 30);
            b.QuadTo(44, 55, 45, 74);
        });
        StrokePath(c, groove, Alpha(Hex(0x8E1410), 0.5f), 2.5f);
        // Covers the dip where the outline starts and ends, and the foot of the stem is drawn over
        // it.
        using var crown = Shapes.Ellipse(45, 21, 13, 5);
        Shaded(c, crown, Hex(0x4E9A2E), 2f, 0.2f, 0.2f, 0.2f);
        using var stem = Shapes.Build(b =>
        {
            b.MoveTo(45, 20);
            b.QuadTo(46, 10, 54, 7);
        });
        Ribbon(c, stem, Hex(0x5E9E34), 6, 1.5f, 0.3f);
        Shine(c, 25, 36, 5, 12, 0.6f, 10);
    }
}
