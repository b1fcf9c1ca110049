/*
 * Turns plain coordinates into new SkiaSharp paths for the item pictures to fill, stroke, clip
 * with or combine. Most methods end in Build, directly or through another shape: Star goes through
 * Polygon, SoftStar and Blob through Smooth, and Capsule through RoundRect. Union and Translated
 * create their paths themselves. No state is kept between calls, and the returned path belongs to
 * the caller, which has to dispose it. Y grows downwards as on the canvas, so an angle of -90
 * degrees points up.
 */
using SkiaSharp;

namespace Sizzlebun.AssetGen.Drawing;

/// <summary>Path builders shared by all the pictures.</summary>
public static class Shapes
{
    /// <summary>Builds a path with SkiaSharp's path builder and hands back the finished path.</summary>
    public static SKPath Build(Action<SKPathBuilder> draw, SKPathFillType fill = SKPathFillType.Winding)
    {
        using var builder = new SKPathBuilder();
        draw(builder);
        SKPath path = builder.Detach();
        // Set after the callback has run, so the fill argument wins over any fill type chosen
        // inside draw.
        path.FillType = fill;
        return path;
    }

    public static SKPath Ellipse(float cx, float cy, float rx, float ry) =>
        Build(b => b.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry)));

    public static SKPath Circle(float cx, float cy, float r) => Ellipse(cx, cy, r, r);

    public static SKPath RoundRect(float x, float y, float w, float h, float r) =>
        Build(b => b.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r));

    public static SKPath Polygon(params SKPoint[] points) => Build(b => b.AddPoly(points, true));

    /// <summary>
    /// Even-odd filling makes the area inside both circles count as outside. With the default
    /// winding rule, two circles running the same way would fill the hole.
    /// </summary>
    public static SKPath Ring(float cx, float cy, float outer, float inner) => Build(b =>
    {
        b.AddCircle(cx, cy, outer);
        b.AddCircle(cx, cy, inner);
    }, SKPathFillType.EvenOdd);

    /// <summary>An open or closed line through the points.</summary>
    public static SKPath Lines(IReadOnlyList<SKPoint> pts, bool closed) => Build(b =>
    {
        for (int i = 0; i < pts.Count; i++)
        {
            if (i == 0) b.MoveTo(pts[i]); else b.LineTo(pts[i]);
        }
        if (closed) b.Close();
    });

    public static SKPath Star(float cx, float cy, float outer, float inner, int points, float rotationDeg = -90f)
    {
        var pts = new SKPoint[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            // Tips and notches alternate, half a tip's spacing apart: with 5 points the step is 36
            // degrees, giving tips at -90, -18, 54 and so on.
            double a = (rotationDeg + i * 180.0 / points) * Math.PI / 180.0;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new SKPoint(cx + r * (float)Math.Cos(a), cy + r * (float)Math.Sin(a));
        }
        return Polygon(pts);
    }

    /// <summary>A star with rounded tips, friendlier than the sharp one.</summary>
    public static SKPath SoftStar(float cx, float cy, float outer, float inner, int points, float rotationDeg = -90f)
    {
        var pts = new List<SKPoint>();
        for (int i = 0; i < points * 2; i++)
        {
            double a = (rotationDeg + i * 180.0 / points) * Math.PI / 180.0;
            float r = i % 2 == 0 ? outer : inner;
            pts.Add(new SKPoint(cx + r * (float)Math.Cos(a), cy + r * (float)Math.Sin(a)));
        }
        return Smooth(pts, true, 0.18f);
    }

    /// <summary>Closed or open curve through the points (Catmull-Rom turned into cubic Béziers).</summary>
    public static SKPath Smooth(IReadOnlyList<SKPoint> pts, bool closed, float tension = 0.5f) => Build(b =>
    {
        int n = pts.Count;
        // Fewer than two points leave the path empty instead of failing.
        if (n < 2)
            return;
        b.MoveTo(pts[0]);
        int segments = closed ? n : n - 1;
        // The handles end up tension / 3 of the neighbour span long. The default 0.5 gives 1/6,
        // the usual Catmull-Rom value; smaller values pull the curve towards straight lines.
        float k = tension / 3f * 2f;
        for (int i = 0; i < segments; i++)
        {
            // A closed curve wraps round for its outer neighbours, while an open one repeats its
            // end point, so the first and last segments need no extra points.
            SKPoint p0 = pts[closed ? (i - 1 + n) % n : Math.Max(i - 1, 0)];
            SKPoint p1 = pts[i];
            SKPoint p2 = pts[(i + 1) % n];
            SKPoint p3 = pts[closed ? (i + 2) % n : Math.Min(i + 2, n - 1)];
            var c1 = new SKPoint(p1.X + (p2.X - p0.X) * k / 2f, p1.Y + (p2.Y - p0.Y) * k / 2f);
            var c2 = new SKPoint(p2.X - (p3.X - p1.X) * k / 2f, p2.Y - (p3.Y - p1.Y) * k / 2f);
            b.CubicTo(c1, c2, p2);
        }
        if (closed)
            b.Close();
    });

    /// <summary>A round lump with a wobbly edge: food is never a perfect circle.</summary>
    public static SKPath Blob(float cx, float cy, float rx, float ry, Rng rng, int bumps = 9, float wobble = 0.08f)
    {
        var pts = new List<SKPoint>();
        for (int i = 0; i < bumps; i++)
        {
            double a = i * 2 * Math.PI / bumps;
            // One factor scales both radii, moving the point in or out along its own direction.
            // Each bump takes one value from rng, so changing bumps also shifts what the caller
            // draws later from the same generator.
            float f = 1f + rng.Range(-wobble, wobble);
            pts.Add(new SKPoint(cx + rx * f * (float)Math.Cos(a), cy + ry * f * (float)Math.Sin(a)));
        }
        return Smooth(pts, true);
    }

    /// <summary>One shape covering all the given ones (clouds, curled bodies).</summary>
    public static SKPath Union(IEnumerable<SKPath> parts)
    {
        var result = new SKPath();
        foreach (SKPath part in parts)
        {
            // Op returns null when the operation fails; the copy then carries on with the union so
            // far, without that part. The input paths are left for their owner to dispose.
            SKPath merged = result.Op(part, SKPathOp.Union) ?? new SKPath(result);
            result.Dispose();
            result = merged;
        }
        return result;
    }

    /// <summary>A capsule between two points, the body of sausages, fries and straws.</summary>
    public static SKPath Capsule(float x0, float y0, float x1, float y1, float radius)
    {
        float dx = x1 - x0, dy = y1 - y0;
        float len = MathF.Sqrt(dx * dx + dy * dy);
        float angle = MathF.Atan2(dy, dx) * 180f / MathF.PI;
        // Built lying along the x axis with its first end at the origin, then rotated, then moved;
        // the other order would swing it round the canvas origin. From (0,0) to (30,40) with
        // radius 5, len is 50 and the box is 60 by 10. Equal end points give a circle.
        SKPath p = RoundRect(-radius, -radius, len + radius * 2, radius * 2, radius);
        p.Transform(SKMatrix.CreateRotationDegrees(angle).PostConcat(SKMatrix.CreateTranslation(x0, y0)));
        return p;
    }

    public static SKPath Translated(SKPath source, float dx, float dy)
    {
        // The copy keeps the source path where it was.
        var p = new SKPath(source);
        p.Transform(SKMatrix.CreateTranslation(dx, dy));
        return p;
    }
}
