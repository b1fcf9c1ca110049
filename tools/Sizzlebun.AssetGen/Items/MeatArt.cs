/*
 * Draws the seven small meat pieces on fixed coordinates around (45, 45), suited to the
 * catalogue's 90 by 90. An id selects one method, and most of them work in the same order: build
 * the paths, cast a shadow, fill, add details clipped to the shape, then outline and shine.
 * Outlines that details could cover are stroked after them. The uneven pieces take their jitter
 * from one Rng per picture, so the order of its calls affects the result, while bacon and shrimp
 * use plain formulas.
 */
using Sizzlebun.AssetGen.Drawing;
using SkiaSharp;
using static Sizzlebun.AssetGen.Drawing.Art;

namespace Sizzlebun.AssetGen.Items;

/// <summary>Small meat pieces dropped on the hotdog: bacon, ham, pepperoni, chicken, meatball, salami, shrimp.</summary>
public static class MeatArt
{
    /// <summary>
    /// Ids 1 to 6 have their own case and any other value, 7 included, draws the shrimp.
    /// </summary>
    public static void Draw(SKCanvas c, int id)
    {
        var rng = Rng.For("meat" + id);
        switch (id)
        {
            case 1: Bacon(c); break;
            case 2: HamSlice(c, rng); break;
            case 3: Pepperoni(c, rng); break;
            case 4: Drumstick(c, rng); break;
            case 5: Meatball(c, rng); break;
            case 6: Salami(c, rng); break;
            default: Shrimp(c); break;
        }
    }

    private static void Bacon(SKCanvas c)
    {
        using var centre = Shapes.Build(b =>
        {
            b.MoveTo(18, 64);
            // The line climbs 0.66 per unit while a sine of height 5 makes one and a half waves
            // over the 54 units. At x = 27 the sine is at its peak, so y is 64 - 5.94 + 5, about
            // 63.
            for (float x = 18; x <= 72; x += 2)
                b.LineTo(x, 64 - (x - 18) * 0.66f + 5 * MathF.Sin((x - 18) / 54f * MathF.PI * 3));
        });
        using var strip = Thicken(centre, 26);
        Shadow(c, strip, 1.5f, 3, 2);
        Shaded(c, strip, Hex(0xC8452F), 2.5f, 0.2f, 0.2f, 0.25f);
        Clipped(c, strip, () =>
        {
            // Fat streaks run along the strip.
            foreach (float off in new[] { -6f, 5f })
            {
                // The streaks are the same centre line moved up 6 and down 5, so they wave in step
                // with the strip. The clip cuts them off at its ends.
                using var fat = Shapes.Translated(centre, 0, off);
                using var paint = Stroke(Hex(0xFFD6C2), 4.5f);
                c.DrawPath(fat, paint);
            }
        });
        StrokePath(c, strip, Hex(0x7A2415), 2.5f);
    }

    private static void HamSlice(SKCanvas c, Rng rng)
    {
        // A ham steak: a pale pink slice inside a thick white rim of fat, with the seams of the
        // meat and a little round bone, so it reads as ham and not as a pink block.
        using var slice = Shapes.Blob(45, 46, 38, 31, rng, 9, 0.07f);
        // The meat's radii are 7 smaller than the slice's both ways, and that difference is the
        // visible rim of fat.
        using var meat = Shapes.Blob(45, 46, 31, 24, rng, 9, 0.08f);
        Shadow(c, slice, 1.5f, 3, 2);
        Shaded(c, slice, Hex(0xFFF1EC), 2.5f, 0.1f, 0.25f, 0.2f, Hex(0xA2505C));
        Shaded(c, meat, Hex(0xF48FA0), 0f, 0.2f, 0.2f, 0.2f);
        Clipped(c, meat, () =>
        {
            // Seams between the muscles, curving round the bone.
            using var seams = Shapes.Build(b =>
            {
                b.MoveTo(22, 34); b.QuadTo(40, 42, 44, 66);
                b.MoveTo(50, 24); b.QuadTo(54, 40, 74, 46);
            });
            StrokePath(c, seams, Alpha(Hex(0xFFE3E6), 0.9f), 2.5f);
            for (int i = 0; i < 6; i++)
            {
                float x = rng.Range(24, 66), y = rng.Range(30, 62);
                Line(c, x, y, x + rng.Range(4, 8), y + rng.Range(-2, 2), Alpha(Hex(0xD9687C), 0.6f), 1.6f);
            }
        });
        // The bone follows the seams so that it covers any that pass beneath it.
        using var bone = Shapes.Circle(58, 56, 7);
        Shaded(c, bone, Hex(0xFFF8EA), 2f, 0.1f, 0.2f, 0.2f, Hex(0xA08A70));
        Dot(c, 58, 56, 2.8f, Hex(0xD9B99A));
        Shine(c, 33, 31, 10, 4, 0.7f, -15f);
    }

    private static void Pepperoni(SKCanvas c, Rng rng)
    {
        // Small, dark and cupped, with a charred crinkled edge and glossy grease: nothing like the
        // pale pink-red of a tomato or the big speckled salami.
        using var slice = Shapes.Blob(45, 45, 29, 28, rng, 16, 0.06f);
        Shadow(c, slice, 1.5f, 3, 2);
        using (var paint = RadialGradient(new SKPoint(45, 47), 30, [Hex(0xC0321E), Hex(0xA5241A), Hex(0x6E140E)], [0, 0.7f, 1]))
            c.DrawPath(slice, paint);
        Clipped(c, slice, () =>
        {
            for (int i = 0; i < 11; i++)
            {
                double a = rng.NextDouble() * 2 * Math.PI;
                // The distance from the centre is drawn evenly, so the dots gather towards the
                // middle. At most 19 plus a dot radius of 3 gives 22, which stays clear of the
                // burnt ring.
                float r = rng.Range(0, 19);
                Dot(c, 45 + r * (float)Math.Cos(a), 45 + r * (float)Math.Sin(a), rng.Range(1.8f, 3f), Hex(0xF08A5A));
            }
            // A burnt crinkle just inside the edge.
            using var ring = Shapes.Ellipse(45, 45, 26, 25);
            StrokePath(c, ring, Hex(0x4A0D08), 4);
        });
        StrokePath(c, slice, Hex(0x3E0A06), 2.5f);
        // Pools of grease catch the light.
        Shine(c, 35, 34, 7, 3.5f, 0.85f);
        Shine(c, 53, 53, 4, 2, 0.7f);
    }
    private static void Drumstick(SKCanvas c, Rng rng)
    {
        // The bone first, the meat over it.
        using var bone = Shapes.Capsule(52, 50, 72, 70, 6);
        using var knob1 = Shapes.Circle(78, 68, 7);
        using var knob2 = Shapes.Circle(70, 78, 7);
        // The shaft and both knobs are merged before filling, so no outline crosses the places
        // where they join.
        using var boneAll = bone.Op(knob1, SKPathOp.Union)!.Op(knob2, SKPathOp.Union)!;
        using var meat = Shapes.Build(b =>
        {
            b.MoveTo(58, 60);
            b.CubicTo(40, 74, 10, 60, 12, 34);
            b.CubicTo(14, 12, 44, 6, 58, 22);
            b.CubicTo(66, 32, 66, 48, 58, 60);
            b.Close();
        });
        // Bone and meat cast one shadow from their joined shape. Two separate shadows would darken
        // where they overlap, and the meat's would fall on the bone if cast later.
        using (var both = boneAll.Op(meat, SKPathOp.Union)!)
            Shadow(c, both, 1.5f, 3, 2);
        Shaded(c, boneAll, Hex(0xFFF6E6), 2.2f, 0.1f, 0.3f, 0.2f, Hex(0xA8987C));
        Shaded(c, meat, Hex(0xD9822F), 2.5f, 0.3f, 0.35f, 0.3f);
        Clipped(c, meat, () =>
        {
            for (int i = 0; i < 18; i++)
                Dot(c, rng.Range(14, 60), rng.Range(14, 62), rng.Range(1, 2.2f), rng.NextDouble() < 0.5 ? Hex(0xA85A1A) : Hex(0xF2B060));
        });
        Shine(c, 24, 24, 10, 5, 0.6f);
    }

    private static void Meatball(SKCanvas c, Rng rng)
    {
        using var ball = Shapes.Blob(45, 45, 34, 33, rng, 11, 0.05f);
        Shadow(c, ball, 1.5f, 3, 2.5f);
        // The gradient's centre is up and to the left, near the shine at (31, 28), so both suggest
        // the same light.
        using (var paint = RadialGradient(new SKPoint(34, 32), 46, [Hex(0xB0673A), Hex(0x85451F), Hex(0x5C2C12)], [0, 0.6f, 1]))
            c.DrawPath(ball, paint);
        Clipped(c, ball, () =>
        {
            // Specks are picked from a square, so some fall beyond the round edge, where the clip
            // removes them.
            for (int i = 0; i < 30; i++)
                Dot(c, rng.Range(14, 78), rng.Range(14, 78), rng.Range(1.5f, 3), Alpha(Hex(0x4A220C), 0.6f));
            for (int i = 0; i < 7; i++)
            {
                using var herb = Shapes.Ellipse(rng.Range(20, 70), rng.Range(20, 70), 2.5f, 1.3f);
                FillPath(c, herb, Hex(0x4F8A2A));
            }
        });
        StrokePath(c, ball, Hex(0x4A220C), 2.5f);
        Shine(c, 31, 28, 11, 6, 0.55f);
    }

    private static void Salami(SKCanvas c, Rng rng)
    {
        // An oval slice cut at a slant, deep wine red with big white fat flecks, black peppercorns
        // and a pale dusty casing around it.
        c.Save();
        // Turning the canvas lets the slice be laid out as upright ellipses. Everything up to
        // Restore shares this tilt of 22 degrees anticlockwise, shadow and shine included.
        c.RotateDegrees(-22, 45, 45);
        using var skin = Shapes.Ellipse(45, 45, 40, 27);
        using var meat = Shapes.Ellipse(45, 45, 35, 22.5f);
        Shadow(c, skin, 1.5f, 3, 2);
        Shaded(c, skin, Hex(0xE9E1D6), 2.5f, 0.15f, 0.2f, 0.2f, Hex(0x7D6E62));
        Shaded(c, meat, Hex(0x8A1F3A), 0f, 0.2f, 0.2f, 0.25f);
        Clipped(c, meat, () =>
        {
            for (int i = 0; i < 17; i++)
            {
                // The range is a rectangle whose corners lie outside the oval, so the clip may cut
                // a fleck or hide it.
                float x = 45 + rng.Range(-31, 31), y = 45 + rng.Range(-19, 19);
                using var fat = Shapes.Blob(x, y, rng.Range(3.2f, 5), rng.Range(2.6f, 4), rng, 6, 0.25f);
                FillPath(c, fat, Hex(0xFFF1EA));
            }
            for (int i = 0; i < 6; i++)
                Dot(c, 45 + rng.Range(-28, 28), 45 + rng.Range(-16, 16), 1.8f, Hex(0x1E1410));
        });
        // Flecks can cover the meat's edge, so its thin border is drawn after them.
        StrokePath(c, meat, Alpha(Hex(0x5A1024), 0.8f), 1.5f);
        Shine(c, 30, 32, 10, 3.5f, 0.55f, 0);
        c.Restore();
    }

    private static void Shrimp(SKCanvas c)
    {
        // A curled body drawn as a thick arc that narrows to the tail.
        var rings = new List<SKPath>();
        for (int i = 0; i < 6; i++)
        {
            // Six ellipses sit on a circle of radius 22, from 0.95 to 2.1 times pi: from the left,
            // over the top, to the lower right. Their width radius falls from 15 to 7.5, so the
            // body narrows from the head near (23, 49) to the tail.
            double a = Math.PI * (0.95 + i * 0.23);
            float r = 22;
            float w = 15 - i * 1.5f;
            float x = 45 + r * (float)Math.Cos(a), y = 46 + r * (float)Math.Sin(a);
            rings.Add(Shapes.Ellipse(x, y, w, w * 0.95f));
        }
        using var body = Shapes.Union(rings);
        using var tail = Shapes.Smooth([new(62, 58), new(80, 54), new(76, 66), new(82, 76), new(66, 72)], true, 0.3f);
        using var all = body.Op(tail, SKPathOp.Union)!;
        Shadow(c, all, 1.5f, 3, 2);
        // The tail is filled before the body so that the body covers the joint.
        Shaded(c, tail, Hex(0xF2663A), 2.5f, 0.3f, 0.2f, 0.2f);
        Shaded(c, body, Hex(0xFF9A6A), 2.5f, 0.3f, 0.3f, 0.25f);
        Clipped(c, body, () =>
        {
            for (int i = 1; i < 6; i++)
            {
                // Subtracting 0.5 puts each stripe halfway between two neighbouring ellipses. The
                // lines run from radius 8 to 40, beyond the body on both sides, and the clip trims
                // them.
                double a = Math.PI * (0.95 + (i - 0.5) * 0.23);
                float x0 = 45 + 8 * (float)Math.Cos(a), y0 = 46 + 8 * (float)Math.Sin(a);
                float x1 = 45 + 40 * (float)Math.Cos(a), y1 = 46 + 40 * (float)Math.Sin(a);
                Line(c, x0, y0, x1, y1, Alpha(Hex(0xFFE0CC), 0.9f), 3);
            }
        });
        StrokePath(c, body, Hex(0xB24A22), 2.5f);
        Dot(c, 24, 42, 2.5f, Hex(0x3A1A10));
        // The ellipses live in a list and not in using variables, so they have to be disposed by
        // hand once the drawing is done.
        foreach (SKPath ring in rings) ring.Dispose();
    }
}
