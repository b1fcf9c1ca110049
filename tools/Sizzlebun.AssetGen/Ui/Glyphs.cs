/*
 * Draws one named icon in white around the canvas origin, relying on the caller to have moved and
 * scaled the canvas first. Draw picks the shape by name, and the helpers build it and hand it to
 * Filled for solid areas or Stroked for open lines. Both lay down shadow, then ink, then white, so
 * later layers cover earlier ones. They differ in ownership: Filled disposes the path it receives,
 * while Stroked leaves that to the caller.
 */
using Sizzlebun.AssetGen.Drawing;
using SkiaSharp;
using static Sizzlebun.AssetGen.Drawing.Art;

namespace Sizzlebun.AssetGen.Ui;

/// <summary>
/// White icon shapes for buttons, drawn in a box of ±30 units around the origin so any
/// button size can scale them.
/// </summary>
public static class Glyphs
{
    /// <summary>
    /// An unknown name throws instead of leaving a blank icon, so a new icon needs its case here
    /// first.
    /// </summary>
    public static void Draw(SKCanvas c, string name, SKColor ink)
    {
        switch (name)
        {
            case "play": Filled(c, Shapes.Smooth([new(-14, -26), new(26, 0), new(-14, 26)], true, 0.12f), ink); break;
            case "next": Filled(c, Arrow(), ink); break;
            case "back":
                // The right-pointing arrow is mirrored about x = 0. Save and Restore keep the flip
                // from reaching later drawing.
                c.Save(); c.Scale(-1, 1); Filled(c, Arrow(), ink); c.Restore();
                break;
            case "home": Filled(c, House(), ink); break;
            case "replay": Replay(c, ink); break;
            case "sound": Speaker(c, ink, false); break;
            case "mute": Speaker(c, ink, true); break;
            case "menu":
                // Bar tops fall at -20, -5 and 10; each bar is 10 high, so the gaps are 5 and the
                // icon is centred on 0.
                for (int i = -1; i <= 1; i++)
                    Filled(c, Shapes.RoundRect(-22, i * 15 - 5, 44, 10, 5), ink);
                break;
            case "delete": Bin(c, ink); break;
            case "close": Cross(c, ink, 22); break;
            case "rate": Filled(c, Shapes.SoftStar(0, 2, 29, 13, 5), ink); break;
            case "more_games":
                // The parity of i picks the column and i < 2 the row. Squares cover -23 to -3 and
                // 3 to 23, leaving a gap of 6 both ways.
                for (int i = 0; i < 4; i++)
                    Filled(c, Shapes.RoundRect(i % 2 == 0 ? -23 : 3, i < 2 ? -23 : 3, 20, 20, 6), ink);
                break;
            case "final": Cutlery(c, ink); break;
            case "on": Flame(c, ink); break;
            case "chevron_left":
                c.Save(); c.Scale(-1, 1); Chevron(c, ink); c.Restore();
                break;
            case "chevron_right": Chevron(c, ink); break;
            default: throw new ArgumentException("unknown glyph " + name);
        }
    }

    /// <summary>White shape with the button's ink round it, so it reads on any colour.</summary>
    private static void Filled(SKCanvas c, SKPath p, SKColor ink)
    {
        Shadow(c, p, 0, 2.5f, 1.5f, 0.25f);
        // A stroke straddles the outline, so the white fill hides its inner half and 2.5 units of
        // ink stay visible.
        StrokePath(c, p, ink, 5f);
        FillPath(c, p, SKColors.White);
        p.Dispose();
    }

    private static void Stroked(SKCanvas c, SKPath p, SKColor ink, float width)
    {
        using var shadow = Stroke(Alpha(new SKColor(40, 20, 10), 0.25f), width);
        c.Save(); c.Translate(0, 2.5f); c.DrawPath(p, shadow); c.Restore();
        // The ink line is 5 wider than the white one laid over it, which leaves a 2.5 rim on
        // either side.
        StrokePath(c, p, ink, width + 5);
        StrokePath(c, p, SKColors.White, width);
    }

    private static SKPath Arrow() => Shapes.Smooth([
        new(-24, -8), new(2, -8), new(2, -24), new(27, 0), new(2, 24), new(2, 8), new(-24, 8)], true, 0.06f);

    private static void Chevron(SKCanvas c, SKColor ink)
    {
        using var p = Shapes.Build(b =>
        {
            b.MoveTo(-8, -20); b.LineTo(12, 0); b.LineTo(-8, 20);
        });
        Stroked(c, p, ink, 11);
    }

    private static SKPath House()
    {
        var p = Shapes.Smooth([new(0, -27), new(28, -2), new(20, -2), new(20, 24), new(6, 24), new(6, 8), new(-6, 8),
            new(-6, 24), new(-20, 24), new(-20, -2), new(-28, -2)], true, 0.05f);
        return p;
    }

    private static void Replay(SKCanvas c, SKColor ink)
    {
        // Three quarters of a circle, clockwise, ending in an arrowhead at the upper left.
        using var arc = Shapes.Build(b =>
        {
            // Angles grow clockwise because y points down: the arc starts at the upper right
            // (-45°) and stops at 215°.
            b.AddArc(new SKRect(-19, -19, 19, 19), -45, 260);
        });
        Stroked(c, arc, ink, 10);
        // The arrowhead sits at 225°, 10° beyond the arc's end, at about (-13.4, -13.4). The
        // tangent points clockwise, so the tip lies 13 units ahead, the base 3 behind and 12 to
        // either side.
        double end = (-45 + 270) * Math.PI / 180;
        var p = new SKPoint(19 * (float)Math.Cos(end), 19 * (float)Math.Sin(end));
        var tangent = new SKPoint(-(float)Math.Sin(end), (float)Math.Cos(end));
        var normal = new SKPoint((float)Math.Cos(end), (float)Math.Sin(end));
        Filled(c, Shapes.Polygon(
            new(p.X + tangent.X * 13, p.Y + tangent.Y * 13),
            new(p.X + normal.X * 12 - tangent.X * 3, p.Y + normal.Y * 12 - tangent.Y * 3),
            new(p.X - normal.X * 12 - tangent.X * 3, p.Y - normal.Y * 12 - tangent.Y * 3)), ink);
    }

    private static void Speaker(SKCanvas c, SKColor ink, bool muted)
    {
        c.Save();
        c.Translate(muted ? -8 : -10, 0);
        Filled(c, Shapes.Polygon(new(-16, -8), new(-6, -8), new(8, -22), new(8, 22), new(-6, 8), new(-16, 8)), ink);
        c.Restore();
        if (muted)
        {
            c.Save(); c.Translate(17, 0); Cross(c, ink, 9); c.Restore();
            return;
        }
        // Both waves are centred on x = 4 and span 50° above and below the axis, so they reach x =
        // 16 and x = 28.
        foreach (float r in new[] { 12f, 24f })
        {
            using var wave = Shapes.Build(b =>
            {
                b.AddArc(new SKRect(-r + 4, -r, r + 4, r), -50, 100);
            });
            Stroked(c, wave, ink, 6);
        }
    }

    private static void Cross(SKCanvas c, SKColor ink, float r)
    {
        using var p = Shapes.Build(b =>
        {
            b.MoveTo(-r, -r); b.LineTo(r, r);
            b.MoveTo(r, -r); b.LineTo(-r, r);
        });
        // Line thickness follows the size: 12.1 for the close icon's 22, about 5 for the small
        // mute cross.
        Stroked(c, p, ink, r * 0.55f);
    }

    private static void Bin(SKCanvas c, SKColor ink)
    {
        using var lid = Shapes.RoundRect(-22, -22, 44, 8, 3);
        using var handle = Shapes.RoundRect(-8, -28, 16, 8, 3);
        using var body = Shapes.Polygon(new(-18, -10), new(18, -10), new(14, 26), new(-14, 26));
        // The union removes the edge where handle and lid overlap, so no ink runs through it. The
        // body starts 4 units below the lid and stays a separate contour.
        using var all = lid.Op(handle, SKPathOp.Union)!.Op(body, SKPathOp.Union)!;
        // Filled gets a copy because it disposes its path, while this method still owns the union.
        Filled(c, new SKPath(all), ink);
        for (int i = -1; i <= 1; i++)
            Line(c, i * 7, -3, i * 6, 19, ink, 3);
    }

    private static void Cutlery(SKCanvas c, SKColor ink)
    {
        // Fork on the left, knife on the right.
        using var fork = Shapes.Build(b =>
        {
            b.AddRoundRect(new SKRect(-19, -4, -11, 28), 4, 4);
            b.AddRoundRect(new SKRect(-26, -12, -4, -2), 4, 4);
            for (int i = 0; i < 3; i++)
                b.AddRoundRect(new SKRect(-26 + i * 8, -28, -20 + i * 8, -8), 3, 3);
        });
        // Handle, bridge and three tines overlap; simplifying them leaves just the outer
        // silhouette for the ink to follow.
        using var forkShape = fork.Simplify()!;
        Filled(c, new SKPath(forkShape), ink);
        var knife = Shapes.Smooth([new(8, -28), new(20, -20), new(22, 0), new(18, 4), new(18, 28), new(10, 28), new(10, 4), new(8, 0)], true, 0.1f);
        Filled(c, knife, ink);
    }

    private static void Flame(SKCanvas c, SKColor ink)
    {
        var outer = Shapes.Smooth([new(0, -30), new(12, -12), new(22, 2), new(20, 18), new(0, 28), new(-20, 18), new(-22, 2), new(-12, -8), new(-6, -18)], true, 0.5f);
        Filled(c, outer, ink);
        using var inner = Shapes.Smooth([new(0, -6), new(9, 8), new(8, 18), new(0, 22), new(-8, 18), new(-9, 8)], true, 0.5f);
        // The inner flame keeps its own yellow and gets no ink, so it must come after the white
        // outer shape.
        FillPath(c, inner, Hex(0xFFC93C));
    }
}
