/*
 * Draws the nine drink pictures with vector shapes on fixed coordinates, most of them mirrored
 * about x = 75 to suit the 150 by 260 size the catalogue gives. An id selects one private method,
 * which builds its own paths, paints from back to front and disposes them. Paint order is the main
 * rule, since each step covers the one before. For the see-through vessels that means shadow,
 * contents, then the glass tint and outline, then whatever sits on the outside. The methods share
 * only two glass colours and the small helpers for tumblers, straws, liquid and glass.
 */
using Sizzlebun.AssetGen.Drawing;
using SkiaSharp;
using static Sizzlebun.AssetGen.Drawing.Art;

namespace Sizzlebun.AssetGen.Items;

/// <summary>Drinks: cola cup, orange juice, lemonade bottle, milkshake, water bottle, iced tea, smoothie, milk carton, soda can.</summary>
public static class DrinkArt
{
    /// <summary>
    /// Alpha 60 of 255 is about 24 percent cover, so whatever was painted inside the glass still
    /// shows through the tint.
    /// </summary>
    private static readonly SKColor Glass = new(220, 240, 255, 60);
    private static readonly SKColor GlassInk = Hex(0x7EA6C4);

    /// <summary>
    /// Ids 1 to 8 have their own case and any other value, 9 included, draws the soda can. A new
    /// drink therefore needs its own case as well as a higher count in the catalogue, or it would
    /// come out as a second can.
    /// </summary>
    public static void Draw(SKCanvas c, int id)
    {
        switch (id)
        {
            case 1: ColaCup(c); break;
            case 2: OrangeJuice(c); break;
            case 3: Lemonade(c); break;
            case 4: Milkshake(c); break;
            case 5: WaterBottle(c); break;
            case 6: IcedTea(c); break;
            case 7: Smoothie(c); break;
            case 8: MilkCarton(c); break;
            default: SodaCan(c); break;
        }
    }

    /// <summary>
    /// The half-widths are measured from x = 75, so Tumbler(70, 250, 54, 40) has a rim from 21 to
    /// 129 and a base from 35 to 115. The walls stop 8 above the base and a curve rounds each
    /// corner, which needs bottomHalf to be more than 8. The caller owns the returned path and
    /// disposes it.
    /// </summary>
    private static SKPath Tumbler(float top, float bottom, float topHalf, float bottomHalf)
    {
        return Shapes.Build(b =>
        {
            b.MoveTo(75 - topHalf, top);
            b.LineTo(75 + topHalf, top);
            b.LineTo(75 + bottomHalf, bottom - 8);
            b.QuadTo(75 + bottomHalf, bottom, 75 + bottomHalf - 8, bottom);
            b.LineTo(75 - bottomHalf + 8, bottom);
            b.QuadTo(75 - bottomHalf, bottom, 75 - bottomHalf, bottom - 8);
            b.Close();
        });
    }

    /// <summary>
    /// Colour a fills the straw and sets its outline, while b is used for the stripes. The width is
    /// halved for the capsule, so the default 9 passes 4.5.
    /// </summary>
    private static void Straw(SKCanvas c, float x0, float y0, float x1, float y1, SKColor a, SKColor b, float width = 9)
    {
        using var straw = Shapes.Capsule(x0, y0, x1, y1, width / 2);
        Shaded(c, straw, a, 2f, 0.2f, 0.3f, 0.15f);
        Clipped(c, straw, () =>
        {
            // Fifty slanted lines, 9 apart, start from x0 - 180 to x0 + 261, far wider than the
            // straw. The clip keeps only the parts that fall inside it.
            for (int i = -20; i < 30; i++)
                Line(c, x0 + i * 9, y0 - 30, x0 + i * 9 + 30, y0 + 300, b, 4);
        });
        // The stripes run right up to the edge, so the outline goes on after them to stay
        // unbroken.
        StrokePath(c, straw, Ink(a), 2f);
    }

    /// <summary>Liquid inside a glass: fill the glass shape below a level, with a lighter surface.</summary>
    private static void Liquid(SKCanvas c, SKPath glass, float level, SKColor color, float inset = 4)
    {
        // Clipping to the glass trims the surface ellipse below, which is sized from the widest
        // part of the vessel and not from its width at the liquid level.
        Clipped(c, glass, () =>
        {
            SKRect b = glass.Bounds;
            // The rectangle runs from the level down to inset - 2 above the bottom of the bounds.
            // For the orange juice, 86 + (250 - 86 - 4 + 2) ends at 248 in a glass that ends at
            // 250.
            using var body = Shapes.RoundRect(b.Left - 2, level, b.Width + 4, b.Bottom - level - inset + 2, 0);
            // Transform changes a path in place, so a copy is narrowed and the caller's glass
            // stays intact for GlassOver.
            using var inner = new SKPath(glass);
            // Only x is scaled, about the middle, to leave a gap at the walls. A glass 104 wide
            // with inset 4 scales by 96 / 104, a gap of 4 at the widest point and less where the
            // vessel is narrower. The bounds must have a width above zero and above twice the
            // inset.
            inner.Transform(SKMatrix.CreateScale((b.Width - inset * 2) / b.Width, 1, b.MidX, b.MidY));
            // Cutting the rectangle with the narrowed copy gives a liquid with a flat top and
            // sides that follow the vessel's walls.
            using var liquid = body.Op(inner, SKPathOp.Intersect)!;
            using (var paint = LinearGradient(new SKPoint(b.Left, 0), new SKPoint(b.Right, 0), [Lighten(color, 0.2f), color, Darken(color, 0.2f)]))
                c.DrawPath(liquid, paint);
            using var surface = Shapes.Ellipse(b.MidX, level, b.Width / 2, 5);
            FillPath(c, surface, Lighten(color, 0.35f));
        });
    }

    /// <summary>
    /// Call this after everything inside the glass has been painted, because the tint, the white
    /// streak and the outline lie over the contents. Anything painted later looks as if it is on
    /// the outside.
    /// </summary>
    private static void GlassOver(SKCanvas c, SKPath glass)
    {
        FillPath(c, glass, Glass);
        Clipped(c, glass, () =>
        {
            SKRect b = glass.Bounds;
            // The streak starts 14 below the top and stops 26 above the bottom, so the vessel must
            // be more than 40 high.
            using var streak = Shapes.RoundRect(b.Left + 9, b.Top + 14, 8, b.Height - 40, 4);
            FillPath(c, streak, Alpha(SKColors.White, 0.55f));
        });
        StrokePath(c, glass, GlassInk, 3);
    }

    private static void ColaCup(SKCanvas c)
    {
        // The straw goes first so that the lid and dome, painted later, hide its lower end at y =
        // 64.
        Straw(c, 86, 64, 104, 8, Hex(0xFFFFFF), Hex(0xE53935));
        using var cup = Tumbler(70, 250, 54, 40);
        Shadow(c, cup, 2, 4, 3);
        Shaded(c, cup, Hex(0xE53935), 3f, 0.25f, 0.35f, 0.25f);
        Clipped(c, cup, () =>
        {
            using var wave = Shapes.Build(b =>
            {
                // The upper edge runs left to right and the lower one comes back right to left,
                // closing a band 28 high at both ends. It spans x 0 to 150, wider than the cup, so
                // the clip ends it exactly at the walls.
                b.MoveTo(0, 150);
                b.CubicTo(40, 120, 90, 190, 150, 150);
                b.LineTo(150, 178);
                b.CubicTo(90, 214, 40, 146, 0, 178);
                b.Close();
            });
            FillPath(c, wave, SKColors.White);
            Dot(c, 75, 110, 14, Alpha(SKColors.White, 0.25f));
        });
        // The white band covers the inner part of the outline where it meets the walls, so the
        // outline is drawn again.
        StrokePath(c, cup, Ink(Hex(0xE53935)), 3f);
        // The lid spans 14 to 136 and y 56 to 76, which overlaps the cup's rim at y = 70 and
        // sticks out 7 on each side.
        using var lid = Shapes.RoundRect(14, 56, 122, 20, 10);
        Shaded(c, lid, Hex(0xF4F4F4), 2.5f, 0.15f, 0.4f, 0.25f, Hex(0x9AA0A8));
        using var dome = Shapes.Build(b =>
        {
            b.MoveTo(26, 58);
            b.QuadTo(75, 34, 124, 58);
            b.Close();
        });
        Shaded(c, dome, Hex(0xFAFAFA), 2.5f, 0.1f, 0.3f, 0.2f, Hex(0x9AA0A8));
    }

    private static void OrangeJuice(SKCanvas c)
    {
        using var glass = Tumbler(60, 250, 52, 42);
        Shadow(c, glass, 2, 4, 3);
        Liquid(c, glass, 86, Hex(0xFF9A1E));
        // The straw comes between the liquid and the glass: it starts inside the drink at y = 200,
        // leaves above the rim at y = 60, and still gets the tint and streak over it.
        Straw(c, 60, 200, 40, 18, Hex(0x4CC3FF), Hex(0xFFFFFF));
        GlassOver(c, glass);
        // An orange wheel on the rim.
        using var peel = Shapes.Circle(114, 62, 26);
        Shaded(c, peel, Hex(0xFF8A00), 2.5f, 0.25f, 0.3f, 0.2f);
        using var flesh = Shapes.Circle(114, 62, 20);
        FillPath(c, flesh, Hex(0xFFC24A));
        for (int k = 0; k < 8; k++)
        {
            // Eight spokes stand 45 degrees apart. As y grows downwards, k = 2 points down and
            // ends at (114, 81), 1 short of the flesh's edge.
            double a = k * Math.PI / 4;
            Line(c, 114, 62, 114 + 19 * (float)Math.Cos(a), 62 + 19 * (float)Math.Sin(a), Hex(0xFFE6A8), 2);
        }
        Dot(c, 114, 62, 3, Hex(0xFFE6A8));
    }

    private static void Lemonade(SKCanvas c)
    {
        using var bottle = Shapes.Build(b =>
        {
            // The outline goes down the right side and back up the left, and each pair of opposite
            // x values adds up to 150. A change on one side needs the same change on the other to
            // keep the bottle even.
            b.MoveTo(62, 30);
            b.LineTo(88, 30);
            b.LineTo(88, 70);
            b.CubicTo(88, 90, 122, 100, 122, 130);
            b.LineTo(122, 236);
            b.QuadTo(122, 252, 106, 252);
            b.LineTo(44, 252);
            b.QuadTo(28, 252, 28, 236);
            b.LineTo(28, 130);
            b.CubicTo(28, 100, 62, 90, 62, 70);
            b.Close();
        });
        Shadow(c, bottle, 2, 4, 3);
        // At y = 96 the shoulder is only about 60 wide while the surface ellipse is 94, so here
        // the clip inside Liquid does real work.
        Liquid(c, bottle, 96, Hex(0xFFE45C), 3);
        GlassOver(c, bottle);
        using var label = Shapes.RoundRect(30, 150, 90, 62, 8);
        // The label is painted after the glass so that it sits on the outside, free of the tint
        // and the streak.
        Clipped(c, bottle, () =>
        {
            Shaded(c, label, Hex(0x4CB050), 0f, 0.2f, 0.2f, 0.2f);
            using var lemon = Shapes.Ellipse(75, 181, 24, 18);
            Shaded(c, lemon, Hex(0xFFE03A), 2f, 0.3f, 0.4f, 0.2f, Hex(0xB59A10));
            using var leaf = Shapes.Smooth([new(92, 166), new(104, 160), new(108, 170), new(96, 172)], true, 0.6f);
            FillPath(c, leaf, Hex(0x8EDB5A));
        });
        using var cap = Shapes.RoundRect(58, 14, 34, 22, 5);
        Shaded(c, cap, Hex(0xF2C21A), 2.5f, 0.3f, 0.3f, 0.2f);
        Clipped(c, cap, () =>
        {
            for (int i = 0; i < 6; i++) Line(c, 62 + i * 5.5f, 16, 62 + i * 5.5f, 34, Alpha(Hex(0x9A7A0A), 0.6f), 1.5f);
        });
    }

    private static void Milkshake(SKCanvas c)
    {
        // The straw's lower end at y = 90 is later covered by the cream, so it seems to stand in
        // the shake.
        Straw(c, 88, 90, 108, 10, Hex(0xFFFFFF), Hex(0xFF5A8A));
        using var glass = Shapes.Build(b =>
        {
            b.MoveTo(22, 88);
            b.LineTo(128, 88);
            b.CubicTo(124, 150, 96, 170, 88, 180);
            b.LineTo(88, 226);
            b.LineTo(112, 240);
            b.QuadTo(116, 250, 106, 250);
            b.LineTo(44, 250);
            b.QuadTo(34, 250, 38, 240);
            b.LineTo(62, 226);
            b.LineTo(62, 180);
            b.CubicTo(54, 170, 26, 150, 22, 88);
            b.Close();
        });
        Shadow(c, glass, 2, 4, 3);
        // The inset shrinks with the width: the gap is 4 at the rim but only about 1 in the stem,
        // which is 26 wide.
        Liquid(c, glass, 96, Hex(0xFF9EC4), 4);
        GlassOver(c, glass);
        // Whipped cream, a cherry on top.
        using var cream = Shapes.Smooth([
            new(20, 92), new(30, 72), new(44, 76), new(52, 56), new(70, 60), new(78, 42),
            new(96, 54), new(108, 62), new(122, 72), new(130, 92), new(75, 100)], true, 0.6f);
        Shaded(c, cream, Hex(0xFFFDF6), 2.5f, 0.08f, 0.3f, 0.25f, Hex(0xC4B8A8));
        for (int i = 0; i < 7; i++)
        {
            // Heights repeat every three sprinkles (80, 74, 68) and colours every four, so none of
            // the seven shares both with another.
            using var sprinkle = Shapes.Capsule(36 + i * 12, 80 - (i % 3) * 6, 40 + i * 12, 76 - (i % 3) * 6, 1.8f);
            FillPath(c, sprinkle, new[] { Hex(0xFF5A5A), Hex(0x4CC3FF), Hex(0xFFD23A), Hex(0x6AD36A) }[i % 4]);
        }
        using var stalk = Shapes.Build(b =>
        {
            b.MoveTo(74, 36);
            b.QuadTo(78, 20, 90, 14);
        });
        // The stalk is an open curve that is only stroked. The cherry follows because it has to
        // cover the stalk's foot at (74, 36).
        StrokePath(c, stalk, Hex(0x5E8F2A), 3);
        using var cherry = Shapes.Circle(72, 42, 11);
        Shaded(c, cherry, Hex(0xE0202A), 2.5f, 0.3f, 0.5f, 0.25f);
    }

    private static void WaterBottle(SKCanvas c)
    {
        using var bottle = Shapes.Build(b =>
        {
            b.MoveTo(60, 40);
            b.LineTo(90, 40);
            b.CubicTo(92, 60, 116, 66, 116, 90);
            b.LineTo(116, 240);
            b.QuadTo(116, 252, 104, 252);
            b.LineTo(46, 252);
            b.QuadTo(34, 252, 34, 240);
            b.LineTo(34, 90);
            b.CubicTo(34, 66, 58, 60, 60, 40);
            b.Close();
        });
        Shadow(c, bottle, 2, 4, 3);
        Liquid(c, bottle, 80, Hex(0x8FD6FF), 3);
        GlassOver(c, bottle);
        // The rings and label come after the glass, as they belong to the outside. They are drawn
        // from 30 to 120, past the walls at 34 and 116, and the clip trims them.
        Clipped(c, bottle, () =>
        {
            for (int i = 0; i < 3; i++)
                Line(c, 30, 104 + i * 14, 120, 104 + i * 14, Alpha(GlassInk, 0.5f), 2);
            using var label = Shapes.RoundRect(30, 156, 90, 56, 0);
            FillPath(c, label, Hex(0x2F7FE0));
            using var drop = Shapes.Build(b =>
            {
                b.MoveTo(75, 164);
                b.CubicTo(86, 180, 90, 188, 90, 194);
                // The half circle starts at angle 0, which is the current point (90, 194), and
                // sweeps through the bottom to (60, 194), where the next curve begins. Moving the
                // rectangle alone would break those joins.
                b.ArcTo(new SKRect(60, 179, 90, 209), 0, 180, false);
                b.CubicTo(60, 188, 64, 180, 75, 164);
                b.Close();
            });
            Shaded(c, drop, Hex(0xBFE8FF), 2f, 0.3f, 0.4f, 0.2f, Hex(0xE8F6FF));
        });
        using var cap = Shapes.RoundRect(56, 20, 38, 24, 5);
        Shaded(c, cap, Hex(0x2F7FE0), 2.5f, 0.3f, 0.3f, 0.2f);
    }

    private static void IcedTea(SKCanvas c)
    {
        using var glass = Tumbler(56, 250, 50, 44);
        Shadow(c, glass, 2, 4, 3);
        Liquid(c, glass, 78, Hex(0xB8662A));
        Clipped(c, glass, () =>
        {
            foreach ((float x, float y, float a) in new[] { (56f, 92f, 12f), (92f, 110f, -15f), (66f, 136f, 25f) })
            {
                c.Save();
                // Each cube is built upright and turned about its own centre by the canvas. Save
                // and Restore keep one cube's turn from adding to the next.
                c.RotateDegrees(a, x, y);
                using var ice = Shapes.RoundRect(x - 14, y - 14, 28, 28, 6);
                FillPath(c, ice, new SKColor(240, 250, 255, 150));
                StrokePath(c, ice, new SKColor(255, 255, 255, 220), 2);
                c.Restore();
            }
        });
        // Painted after the ice, the straw passes in front of the cubes but stays behind the
        // glass.
        Straw(c, 84, 200, 104, 18, Hex(0xFFD23A), Hex(0xFFFFFF));
        GlassOver(c, glass);
        // Lemon wedge on the rim, mint leaf beside it.
        using var lemon = Shapes.Build(b =>
        {
            // A sweep of 180 from angle 180 goes over the top, and Close adds the flat cut at y =
            // 56, level with the rim of the glass.
            b.AddArc(new SKRect(10, 30, 62, 82), 180, 180);
            b.Close();
        });
        using var mint = Shapes.Smooth([new(60, 50), new(70, 34), new(84, 30), new(78, 46)], true, 0.6f);
        // The mint is painted before the lemon, though built after it, so the wedge overlaps the
        // leaf.
        Shaded(c, mint, Hex(0x4CB050), 2f, 0.3f, 0.3f, 0.2f);
        Shaded(c, lemon, Hex(0xFFE03A), 2.5f, 0.3f, 0.3f, 0.2f, Hex(0xB59A10));
        using var pulp = Shapes.Build(b =>
        {
            b.AddArc(new SKRect(15, 35, 57, 77), 180, 180);
            b.Close();
        });
        FillPath(c, pulp, Hex(0xFFF3A0));
        for (int k = 1; k < 4; k++)
        {
            // Only k = 1 to 3 are drawn, at 225, 270 and 315 degrees, with k = 2 pointing straight
            // up. The values 0 and 4 would lie along the flat cut.
            double a = Math.PI + k * Math.PI / 4;
            Line(c, 36, 56, 36 + 19 * (float)Math.Cos(a), 56 + 19 * (float)Math.Sin(a), Hex(0xFFE03A), 1.8f);
        }
    }

    private static void Smoothie(SKCanvas c)
    {
        Straw(c, 78, 60, 94, 16, Hex(0x7ED957), Hex(0xFFFFFF), 12);
        using var cup = Tumbler(64, 250, 52, 38);
        Shadow(c, cup, 2, 4, 3);
        Clipped(c, cup, () =>
        {
            // Layers: berry at the bottom, banana in the middle, kiwi on top.
            using var paint1 = Fill(Hex(0x9B3FA8));
            // The bands are painted from the bottom up and each later one reaches 2 into the band
            // below it (170 to 172, 120 to 122), so no gap shows between them.
            c.DrawRect(0, 170, 150, 90, paint1);
            using var paint2 = Fill(Hex(0xFFE27A));
            c.DrawRect(0, 120, 150, 52, paint2);
            using var paint3 = Fill(Hex(0x8ED048));
            c.DrawRect(0, 70, 150, 52, paint3);
            // The remainders scatter the seeds without random numbers, inside x 40 to 109 and y 86
            // to 113, which keeps them in the kiwi band. Seed 3 lands at (81, 97).
            for (int i = 0; i < 10; i++)
                Dot(c, 40 + (i * 37) % 70, 86 + (i * 13) % 28, 1.8f, Hex(0x2A2A10));
        });
        GlassOver(c, cup);
        using var dome = Shapes.Build(b =>
        {
            b.AddArc(new SKRect(18, 28, 132, 92), 180, 180);
            b.Close();
        });
        FillPath(c, dome, new SKColor(230, 245, 255, 140));
        StrokePath(c, dome, GlassInk, 2.5f);
        // The rim covers y 56 to 70, hiding the dome's flat base at 60 and the empty strip above
        // the kiwi layer.
        using var rim = Shapes.RoundRect(16, 56, 118, 14, 7);
        Shaded(c, rim, Hex(0xE8F4FF), 2.5f, 0.1f, 0.3f, 0.2f, GlassInk);
        // A strawberry perched on the rim.
        using var berry = Shapes.Build(b =>
        {
            b.MoveTo(106, 44);
            b.CubicTo(128, 40, 136, 56, 124, 74);
            b.CubicTo(118, 82, 112, 84, 108, 76);
            b.CubicTo(98, 62, 96, 48, 106, 44);
            b.Close();
        });
        Shaded(c, berry, Hex(0xF0303A), 2.5f, 0.3f, 0.4f, 0.2f);
        for (int i = 0; i < 6; i++)
            Dot(c, 108 + (i % 3) * 7, 52 + (i / 3) * 10 + (i % 2) * 3, 1.3f, Hex(0xFFE6A0));
        using var top = Shapes.Smooth([new(102, 46), new(112, 36), new(118, 44), new(126, 38), new(122, 48)], true, 0.5f);
        FillPath(c, top, Hex(0x4CB050));
    }

    private static void MilkCarton(SKCanvas c)
    {
        // Front face, side face and the gable top.
        using var front = Shapes.Polygon(new(22, 100), new(96, 100), new(96, 250), new(22, 250));
        using var side = Shapes.Polygon(new(96, 100), new(130, 86), new(130, 236), new(96, 250));
        using var roofFront = Shapes.Polygon(new(22, 100), new(59, 56), new(96, 100));
        using var roofSide = Shapes.Polygon(new(59, 56), new(93, 42), new(130, 86), new(96, 100));
        using var fin = Shapes.Polygon(new(56, 56), new(90, 42), new(93, 30), new(59, 44));
        // Joining the faces gives one silhouette, so the shadow and the outer outline have no
        // inner seams. The fin is left out and gets its own outline.
        using var all = front.Op(side, SKPathOp.Union)!.Op(roofSide, SKPathOp.Union)!.Op(roofFront, SKPathOp.Union)!;
        Shadow(c, all, 2, 4, 3);
        FillPath(c, front, Hex(0xFFFFFF));
        FillPath(c, side, Hex(0xDDE8F2));
        FillPath(c, roofFront, Hex(0x3D8BE0));
        FillPath(c, roofSide, Hex(0x2C6FBA));
        FillPath(c, fin, Hex(0xE8EEF4));
        StrokePath(c, fin, Hex(0x6E8AA8), 2f);
        Clipped(c, front, () =>
        {
            using var band = Shapes.RoundRect(22, 206, 74, 22, 0);
            FillPath(c, band, Hex(0x3D8BE0));
            // Cow spots say "milk" without words.
            Dot(c, 40, 130, 9, Hex(0x2A2A2A));
            Dot(c, 74, 150, 12, Hex(0x2A2A2A));
            Dot(c, 46, 178, 7, Hex(0x2A2A2A));
            Dot(c, 90, 120, 6, Hex(0x2A2A2A));
        });
        Clipped(c, side, () =>
        {
            // The band meets the front one at x = 96 (206 and 228) and rises 14 over 34, the same
            // slope as the side face.
            using var band = Shapes.Polygon(new(96, 206), new(130, 192), new(130, 214), new(96, 228));
            FillPath(c, band, Hex(0x2C6FBA));
        });
        StrokePath(c, all, Hex(0x4A6A8E), 3f);
        using var edges = Shapes.Build(b =>
        {
            b.MoveTo(96, 100); b.LineTo(96, 250);
            b.MoveTo(22, 100); b.LineTo(96, 100); b.LineTo(130, 86);
            b.MoveTo(59, 56); b.LineTo(96, 100);
        });
        StrokePath(c, edges, Alpha(Hex(0x4A6A8E), 0.7f), 2f);
        Shine(c, 34, 140, 4, 30, 0.45f, 0);
    }

    private static void SodaCan(SKCanvas c)
    {
        using var can = Shapes.Build(b =>
        {
            b.MoveTo(38, 52);
            b.LineTo(112, 52);
            b.LineTo(122, 72);
            b.LineTo(122, 226);
            b.LineTo(112, 246);
            b.LineTo(38, 246);
            b.LineTo(28, 226);
            b.LineTo(28, 72);
            b.Close();
        });
        Shadow(c, can, 2, 4, 3);
        // The second colour is the lightest and sits at 0.3, about x = 56, which makes the flat
        // shape look round. The position list must stay as long as the colour list.
        using (var paint = LinearGradient(new SKPoint(28, 0), new SKPoint(122, 0),
                   [Hex(0x2E9E4A), Hex(0x6FD88A), Hex(0x3DB85A), Hex(0x1E7A36)], [0, 0.3f, 0.6f, 1]))
            c.DrawPath(can, paint);
        Clipped(c, can, () =>
        {
            using var lime = Shapes.Circle(75, 150, 30);
            Shaded(c, lime, Hex(0xB8F06A), 2.5f, 0.2f, 0.3f, 0.2f, Hex(0x5A9A2A));
            for (int k = 0; k < 8; k++)
            {
                double a = k * Math.PI / 4;
                Line(c, 75, 150, 75 + 24 * (float)Math.Cos(a), 150 + 24 * (float)Math.Sin(a), Hex(0xE6FFC4), 2.2f);
            }
            using var lemonBand = Shapes.RoundRect(20, 200, 110, 12, 0);
            FillPath(c, lemonBand, Hex(0xFFE03A));
            for (int i = 0; i < 5; i++)
                Dot(c, 50 + i * 12, 90 - (i % 2) * 8, 3, Alpha(SKColors.White, 0.8f));
        });
        // The two metal ends cover the can's straight top and bottom edges at y = 52 and 246, so
        // they follow the body and its decoration.
        using var top = Shapes.Ellipse(75, 54, 37, 9);
        Shaded(c, top, Hex(0xC9D2DA), 2.5f, 0.3f, 0.3f, 0.2f, Hex(0x6E7A86));
        using var tab = Shapes.RoundRect(66, 47, 20, 9, 4.5f);
        StrokePath(c, tab, Hex(0x6E7A86), 2.5f);
        using var bottom = Shapes.RoundRect(36, 236, 78, 12, 6);
        Shaded(c, bottom, Hex(0xC9D2DA), 2.5f, 0.3f, 0.3f, 0.2f, Hex(0x6E7A86));
        StrokePath(c, can, Hex(0x1A5E2A), 3f);
        Shine(c, 42, 120, 5, 44, 0.5f, 0);
    }
}
