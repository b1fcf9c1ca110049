/*
 * Paints one serving plate, chosen by id, onto a canvas. Draw is the entry: id 10 goes straight to
 * DrawBoard, and any other id gets a shaded oval, a rim pattern from RimPattern and a plain well
 * in the middle. Repeated motifs go through AlongRim, which works out points on the rim and calls
 * back to Dot, Motif, Sun or Flower at each. Draw and RimPattern share the constants below, so
 * patterns line up with the well. Paint order matters: shadow, rim, pattern, well, then shine.
 */
using Sizzlebun.AssetGen.Drawing;
using SkiaSharp;
using static Sizzlebun.AssetGen.Drawing.Art;

namespace Sizzlebun.AssetGen.Items;

/// <summary>Oval plates seen from above at a slant; each has its own colour and rim pattern.</summary>
public static class PlateArt
{
    /// <summary>
    /// The oval spans x 12 to 608 and y 12 to 268. The gingham bands and the board use literal
    /// coordinates that fit this area, so they do not follow if these values change.
    /// </summary>
    private const float Cx = 310, Cy = 140, Rx = 298, Ry = 128;
    /// <summary>
    /// The well is about 220.5 by 89.6 in radius and sits 5 lower than the oval, so the rim is 43.4
    /// deep at the top but 33.4 at the bottom.
    /// </summary>
    private const float WellRx = Rx * 0.74f, WellRy = Ry * 0.70f, WellDy = 5;

    /// <summary>
    /// Id 9 has no colour entry and takes the white default, because its rainbow bands cover the
    /// rim. An id outside 1 to 10 also comes out white, with no pattern.
    /// </summary>
    public static void Draw(SKCanvas c, int id)
    {
        if (id == 10)
        {
            DrawBoard(c);
            return;
        }
        (SKColor rim, SKColor well) = id switch
        {
            1 => (Hex(0xFDFDFB), Hex(0xF4F4EE)),
            2 => (Hex(0xB3122E), Hex(0xFFF4EC)),
            3 => (Hex(0x3D8BE0), Hex(0xEAF4FF)),
            4 => (Hex(0x4DB85A), Hex(0xF2FFF0)),
            5 => (Hex(0xFFC93C), Hex(0xFFFBEA)),
            6 => (Hex(0xFF8FC0), Hex(0xFFF2F8)),
            7 => (Hex(0x8E5BD6), Hex(0xF6F0FF)),
            8 => (Hex(0xFF9533), Hex(0xFFF6EC)),
            _ => (Hex(0xFFFFFF), Hex(0xFFFFFF)),
        };
        using var outer = Shapes.Ellipse(Cx, Cy, Rx, Ry);
        using var inner = Shapes.Ellipse(Cx, Cy + WellDy, WellRx, WellRy);
        Shadow(c, outer, 0, 9, 5, 0.22f);
        // Id 1 is nearly white and gets a fixed grey-blue outline; the others derive theirs from
        // the rim colour.
        SKColor ink = id == 1 ? Hex(0xA9B4C2) : Ink(rim);
        Shaded(c, outer, rim, 3.5f, 0.3f, 0.45f, 0.18f, ink);
        // Subtracting the well leaves a ring, and clipping to it lets patterns run past both edges
        // of the rim without spilling.
        using var ring = outer.Op(inner, SKPathOp.Difference)!;
        Clipped(c, ring, () => RimPattern(c, id));
        // Painted after the pattern, so the well's hollow shading and edge line lie on top of it.
        FillPath(c, inner, well);
        Hollow(c, inner, 0.16f, 0.5f);
        StrokePath(c, inner, Alpha(Darken(rim, 0.25f), 0.45f), 2.5f);
        Shine(c, Cx - Rx * 0.55f, Cy - Ry * 0.62f, 60, 9, 0.75f, -12f);
    }

    private static void RimPattern(SKCanvas c, int id)
    {
        // Half-way between the outer edge and the well, about 259.3 by 109.8, so motifs sit in the
        // middle of the band.
        float midRx = (Rx + WellRx) / 2, midRy = (Ry + WellRy) / 2 + 1;
        switch (id)
        {
            case 1:
                StrokeEllipse(c, Rx - 14, Ry - 12, Hex(0x3F7FD8), 5);
                StrokeEllipse(c, Rx - 24, Ry - 21, Hex(0x3F7FD8), 2);
                break;
            case 2:
                {
                    // Deep cherry with a white lip, so it stands out on a red-and-white cloth.
                    AlongRim(c, 26, midRx, midRy, (x, y, i) => Dot(c, x, y, 9, Alpha(SKColors.White, 0.95f)));
                    using var lip = Shapes.Ring(Cx, Cy, Rx, Rx - 9);
                    // The lip is built as a circular ring and squashed about the plate's centre.
                    // Ry / Rx is about 0.43, so radius 298 lands on 128, and the lip is 9 wide at
                    // the sides but about 3.9 at top and bottom.
                    c.Save();
                    c.Scale(1, Ry / Rx, Cx, Cy);
                    FillPath(c, lip, Hex(0xFFFFFF));
                    c.Restore();
                    break;
                }
            case 3:
                {
                    using var wave = Shapes.Build(b =>
                    {
                        // One point per degree. At 360 the line is back at its start, so the path
                        // needs no explicit close.
                        for (int i = 0; i <= 360; i++)
                        {
                            double a = i * Math.PI / 180;
                            // Eighteen whole waves fit in the turn, 20 points each. A count that
                            // is not whole would leave a step where the ends meet.
                            float wob = 7 * (float)Math.Sin(a * 18);
                            var pt = new SKPoint(Cx + (midRx + wob) * (float)Math.Cos(a), Cy + (midRy + wob * 0.5f) * (float)Math.Sin(a));
                            if (i == 0) b.MoveTo(pt); else b.LineTo(pt);
                        }
                    });
                    StrokePath(c, wave, SKColors.White, 7);
                    break;
                }
            case 4:
                // Gingham: two crossed sets of translucent bands.
                using (var paint = Fill(Alpha(SKColors.White, 0.55f)))
                {
                    // Each band is half its spacing wide. Where two cross, white covers 0.55 +
                    // 0.45 * 0.55, about 0.80, which makes the darker and lighter checks.
                    for (float x = 0; x < 620; x += 34)
                        c.DrawRect(x, 0, 17, 300, paint);
                    for (float y = 0; y < 300; y += 22)
                        c.DrawRect(0, y, 620, 11, paint);
                }
                break;
            case 5:
                // Little smiling suns with rays all round the rim.
                AlongRim(c, 11, midRx, midRy, (x, y, i) => Sun(c, x, y));
                break;
            case 6:
                AlongRim(c, 18, midRx, midRy, (x, y, i) => Motif(c, x, y, Heart(0, 0, 11), SKColors.White, Hex(0xE0467F)));
                break;
            case 7:
                AlongRim(c, 18, midRx, midRy, (x, y, i) => Motif(c, x, y, Shapes.SoftStar(0, 0, 14, 6.5f, 5), Hex(0xFFD93B), Hex(0xC08A10)));
                break;
            case 8:
                AlongRim(c, 14, midRx, midRy, (x, y, i) => Flower(c, x, y));
                break;
            case 9:
                {
                    SKColor[] bands = [Hex(0xFF5A5A), Hex(0xFF9F3A), Hex(0xFFE14A), Hex(0x6AD36A), Hex(0x4FA8FF), Hex(0x9D6BFF)];
                    float step = (Rx - WellRx) / bands.Length;
                    // Filled from the largest oval to the smallest, so each colour keeps only the
                    // strip the next one leaves, about 12.9 wide at the sides. The centre slides
                    // down from 140.4 to 144.6 to follow the lower well.
                    for (int i = 0; i < bands.Length; i++)
                    {
                        using var e = Shapes.Ellipse(Cx, Cy + WellDy * (i + 0.5f) / bands.Length, Rx - step * i, Ry - (Ry - WellRy) / bands.Length * i);
                        FillPath(c, e, bands[i]);
                    }
                    using var outer = Shapes.Ellipse(Cx, Cy, Rx, Ry);
                    // The bands hide the shading Draw put on the rim, so the edge is shaded again
                    // here.
                    Rim(c, outer, 0.18f, 0.4f);
                    break;
                }
        }
    }

    private static void StrokeEllipse(SKCanvas c, float rx, float ry, SKColor color, float width)
    {
        using var e = Shapes.Ellipse(Cx, Cy + 1, rx, ry);
        StrokePath(c, e, color, width);
    }

    /// <summary>Places n motifs evenly around the rim, squashed by the slant of the view.</summary>
    private static void AlongRim(SKCanvas c, int n, float rx, float ry, Action<float, float, int> draw)
    {
        for (int i = 0; i < n; i++)
        {
            // Equal steps of angle, not of distance: with 18 motifs the gap is about 38 at the
            // left and right ends but about 90 at top and bottom. The 0.1 turns the whole set
            // slightly off the horizontal axis.
            double a = i * 2 * Math.PI / n + 0.1;
            draw(Cx + rx * (float)Math.Cos(a), Cy + ry * (float)Math.Sin(a), i);
        }
    }

    /// <summary>
    /// Takes ownership of shape and disposes it, so callers must pass a new path on every call. The
    /// shape must be built around (0, 0), as the canvas is moved to (x, y) first. The vertical
    /// squash applies to the outline too.
    /// </summary>
    private static void Motif(SKCanvas c, float x, float y, SKPath shape, SKColor fill, SKColor ink)
    {
        c.Save();
        c.Translate(x, y);
        c.Scale(1f, 0.62f);
        FillPath(c, shape, fill);
        StrokePath(c, shape, Alpha(ink, 0.8f), 2f);
        c.Restore();
        shape.Dispose();
    }

    /// <summary>
    /// The tip is at cy + r and the notch at cy - r / 2. The curves do not reach their control
    /// points, so each side is about 0.95r wide, not 1.6r. The caller must dispose the path.
    /// </summary>
    public static SKPath Heart(float cx, float cy, float r)
    {
        return Shapes.Build(b =>
        {
            b.MoveTo(cx, cy + r);
            b.CubicTo(cx - r * 1.6f, cy - r * 0.1f, cx - r * 0.9f, cy - r * 1.4f, cx, cy - r * 0.5f);
            b.CubicTo(cx + r * 0.9f, cy - r * 1.4f, cx + r * 1.6f, cy - r * 0.1f, cx, cy + r);
            b.Close();
        });
    }

    private static void Sun(SKCanvas c, float x, float y)
    {
        c.Save();
        c.Translate(x, y);
        c.Scale(1f, 0.66f);
        // Rays go first and the disc of radius 16 covers their middle, leaving the points showing.
        using var rays = Shapes.Star(0, 0, 28, 17, 12);
        FillPath(c, rays, Hex(0xFF8A1F));
        using var disc = Shapes.Circle(0, 0, 16);
        FillPath(c, disc, Hex(0xFFE14D));
        StrokePath(c, disc, Hex(0xE06A10), 2f);
        Dot(c, -5.5f, -4, 2.2f, Hex(0x7A3A08));
        Dot(c, 5.5f, -4, 2.2f, Hex(0x7A3A08));
        // Angles run clockwise from the right because y points down, so 20 to 160 degrees passes
        // through the bottom and curves as a smile.
        using var smile = Shapes.Build(b => b.AddArc(new SKRect(-7.5f, -5, 7.5f, 8.5f), 20, 140));
        StrokePath(c, smile, Hex(0x7A3A08), 1.8f);
        c.Restore();
    }

    private static void Flower(SKCanvas c, float x, float y)
    {
        c.Save();
        c.Translate(x, y);
        c.Scale(1f, 0.62f);
        using (var paint = Fill(SKColors.White))
        {
            for (int k = 0; k < 5; k++)
            {
                double a = k * 2 * Math.PI / 5;
                // Petals of radius 7 sit 9 from the centre, so neighbours overlap, but a gap of 2
                // stays open in the middle; the yellow dot covers it.
                c.DrawCircle(9 * (float)Math.Cos(a), 9 * (float)Math.Sin(a), 7, paint);
            }
        }
        Dot(c, 0, 0, 5.5f, Hex(0xFFD23A));
        c.Restore();
    }

    /// <summary>A wooden serving board: the one plate that is not round china.</summary>
    private static void DrawBoard(SKCanvas c)
    {
        using var board = Shapes.RoundRect(22, 26, 540, 238, 70);
        using var handle = Shapes.RoundRect(540, 110, 72, 62, 26);
        using var hole = Shapes.Circle(585, 141, 10);
        // The body ends at x 562 and the handle starts at 540. Joining them gives one outline,
        // with no seam drawn across the overlap.
        using var joined = board.Op(handle, SKPathOp.Union)!;
        // The hanging hole goes right through: the table shows in it.
        using var whole = joined.Op(hole, SKPathOp.Difference)!;
        Shadow(c, whole, 0, 9, 5, 0.22f);
        SKColor wood = Hex(0xD59A5B);
        Shaded(c, whole, wood, 3.5f, 0.25f, 0.3f, 0.25f);
        // A fixed key keeps the grain the same on every run, which the byte comparison in
        // Program's check relies on.
        var rng = Rng.For("plate-board");
        Clipped(c, whole, () =>
        {
            for (int i = 0; i < 14; i++)
            {
                float y = 40 + i * 16 + rng.Range(-3, 3);
                using var grain = Shapes.Build(b =>
                {
                    b.MoveTo(20, y);
                    // The first point lies directly above or below the start at x 20; the board
                    // begins at 22, so the clip hides that small step.
                    for (float x = 20; x <= 620; x += 40)
                        b.LineTo(x, y + 4 * MathF.Sin(x / 70f + i));
                });
                StrokePath(c, grain, Alpha(Darken(wood, 0.3f), 0.35f), 2f);
            }
            using var knot = Shapes.Ellipse(400, 170, 22, 9);
            StrokePath(c, knot, Alpha(Darken(wood, 0.35f), 0.5f), 2.5f);
        });
        Shine(c, 90, 48, 80, 8, 0.5f, -4f);
    }
}
