using SkiaSharp;

namespace Sizzlebun.AssetGen.Drawing;

/// <summary>
/// The house style in one place: flat cartoon shapes lit from the top left, with a soft
/// outline in a darker shade of the fill rather than black.
/// </summary>
public static class Art
{
    public static SKBitmap Render(int width, int height, Action<SKCanvas> draw)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        draw(canvas);
        canvas.Flush();
        return bitmap;
    }

    /// <summary>PNG bytes; Skia writes no time stamps, so equal pixels give equal files.</summary>
    public static byte[] Png(SKBitmap bitmap)
    {
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public static byte[] RenderPng(int width, int height, Action<SKCanvas> draw)
    {
        using var bitmap = Render(width, height, draw);
        return Png(bitmap);
    }

    public static SKColor Hex(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t),
        (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t),
        (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    public static SKColor Lighten(SKColor c, float t) => Mix(c, new SKColor(255, 255, 255, c.Alpha), t);

    public static SKColor Darken(SKColor c, float t) => Mix(c, new SKColor(0, 0, 0, c.Alpha), t);

    /// <summary>Outline colour of a fill: darker and a little more saturated, never plain black.</summary>
    public static SKColor Ink(SKColor c) => Darken(c, 0.5f);

    public static SKColor Alpha(SKColor c, float a) => c.WithAlpha((byte)Math.Clamp(a * 255f, 0f, 255f));

    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float width) => new()
    {
        Color = c,
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    public static void FillPath(SKCanvas c, SKPath p, SKColor color)
    {
        using var paint = Fill(color);
        c.DrawPath(p, paint);
    }

    public static void StrokePath(SKCanvas c, SKPath p, SKColor color, float width)
    {
        using var paint = Stroke(color, width);
        c.DrawPath(p, paint);
    }

    public static void Line(SKCanvas c, float x0, float y0, float x1, float y1, SKColor color, float width)
    {
        using var paint = Stroke(color, width);
        c.DrawLine(x0, y0, x1, y1, paint);
    }

    public static void Dot(SKCanvas c, float x, float y, float r, SKColor color)
    {
        using var paint = Fill(color);
        c.DrawCircle(x, y, r, paint);
    }

    /// <summary>A soft shadow of the shape, dropped down and to the right (light comes from the top left).</summary>
    public static void Shadow(SKCanvas c, SKPath p, float dx, float dy, float blur, float alpha = 0.25f)
    {
        using var paint = Fill(Alpha(new SKColor(40, 20, 10), alpha));
        if (blur > 0)
            paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        c.Save();
        c.Translate(dx, dy);
        c.DrawPath(p, paint);
        c.Restore();
    }

    /// <summary>
    /// The standard cartoon fill: a light-to-dark gradient along the light direction, a shaded
    /// crescent on the lower right, a glossy crescent on the upper left and a soft outline.
    /// </summary>
    public static void Shaded(SKCanvas c, SKPath p, SKColor color, float outline = 3f, float light = 0.28f,
        float gloss = 0.35f, float shade = 0.22f, SKColor? ink = null)
    {
        SKRect b = p.Bounds;
        using (var paint = Fill(color))
        {
            paint.Shader = SKShader.CreateLinearGradient(
                new SKPoint(b.Left, b.Top), new SKPoint(b.Left + b.Width * 0.35f, b.Bottom),
                [Lighten(color, light), color, Darken(color, light * 0.6f)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(p, paint);
        }
        Rim(c, p, shade, gloss);
        if (outline > 0)
            StrokePath(c, p, ink ?? Ink(color), outline);
    }

    /// <summary>Shading crescents inside a shape (no fill, no outline): used on top of custom fills too.</summary>
    public static void Rim(SKCanvas c, SKPath p, float shade, float gloss)
    {
        SKRect b = p.Bounds;
        float d = Math.Clamp(Math.Min(b.Width, b.Height) * 0.12f, 1.5f, 18f);
        c.Save();
        c.ClipPath(p, SKClipOperation.Intersect, true);
        if (shade > 0)
        {
            using var moved = new SKPath(p);
            moved.Transform(SKMatrix.CreateTranslation(-d, -d));
            using var crescent = p.Op(moved, SKPathOp.Difference);
            if (crescent != null)
            {
                using var paint = Fill(Alpha(new SKColor(60, 20, 0), shade));
                paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, d * 0.45f);
                c.DrawPath(crescent, paint);
            }
        }
        if (gloss > 0)
        {
            using var moved = new SKPath(p);
            moved.Transform(SKMatrix.CreateTranslation(d * 0.7f, d * 0.7f));
            using var crescent = p.Op(moved, SKPathOp.Difference);
            if (crescent != null)
            {
                using var paint = Fill(Alpha(SKColors.White, gloss));
                paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, d * 0.35f);
                c.DrawPath(crescent, paint);
            }
        }
        c.Restore();
    }

    /// <summary>Lighting of a dip (the well of a plate, the inside of a cup): shadow on the lit side.</summary>
    public static void Hollow(SKCanvas c, SKPath p, float shade, float light)
    {
        SKRect b = p.Bounds;
        float d = Math.Clamp(Math.Min(b.Width, b.Height) * 0.1f, 1.5f, 16f);
        c.Save();
        c.ClipPath(p, SKClipOperation.Intersect, true);
        using (var moved = Shapes.Translated(p, d, d))
        using (var crescent = p.Op(moved, SKPathOp.Difference))
        using (var paint = Fill(Alpha(new SKColor(60, 30, 10), shade)))
        {
            paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, d * 0.5f);
            if (crescent != null) c.DrawPath(crescent, paint);
        }
        using (var moved = Shapes.Translated(p, -d, -d))
        using (var crescent = p.Op(moved, SKPathOp.Difference))
        using (var paint = Fill(Alpha(SKColors.White, light)))
        {
            paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, d * 0.5f);
            if (crescent != null) c.DrawPath(crescent, paint);
        }
        c.Restore();
    }

    /// <summary>Outline a stroke-shaped thing (drizzle, straw, string): ink under, colour over, a glint on top.</summary>
    public static void Ribbon(SKCanvas c, SKPath centreLine, SKColor color, float width, float outline = 2.5f, float glint = 0.55f)
    {
        using (var paint = Stroke(Ink(color), width + outline * 2))
            c.DrawPath(centreLine, paint);
        using (var paint = Stroke(color, width))
            c.DrawPath(centreLine, paint);
        if (glint > 0)
        {
            using var paint = Stroke(Alpha(Lighten(color, 0.8f), glint), Math.Max(1.2f, width * 0.22f));
            c.Save();
            c.Translate(-width * 0.15f, -width * 0.2f);
            c.DrawPath(centreLine, paint);
            c.Restore();
        }
    }

    /// <summary>The outline of a thick stroke as a fillable shape, so it can be shaded like any other.</summary>
    public static SKPath Thicken(SKPath centreLine, float width)
    {
        using var paint = Stroke(SKColors.Black, width);
        SKPath result = paint.GetFillPath(centreLine) ?? new SKPath();
        using var simple = result.Simplify();
        if (simple != null)
        {
            result.Dispose();
            return new SKPath(simple);
        }
        return result;
    }

    /// <summary>A small shine spot, the cartoon sign of a glossy surface.</summary>
    public static void Shine(SKCanvas c, float x, float y, float rx, float ry, float alpha = 0.7f, float angle = -30f)
    {
        using var paint = Fill(Alpha(SKColors.White, alpha));
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(0.6f, Math.Min(rx, ry) * 0.25f));
        c.Save();
        c.Translate(x, y);
        c.RotateDegrees(angle);
        c.DrawOval(0, 0, rx, ry, paint);
        c.Restore();
    }

    /// <summary>Draws inside a shape only.</summary>
    public static void Clipped(SKCanvas c, SKPath clip, Action draw)
    {
        c.Save();
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        draw();
        c.Restore();
    }

    public static SKPaint LinearGradient(SKPoint from, SKPoint to, SKColor[] colors, float[]? stops = null)
    {
        var paint = Fill(colors[0]);
        paint.Shader = SKShader.CreateLinearGradient(from, to, colors, stops, SKShaderTileMode.Clamp);
        return paint;
    }

    public static SKPaint RadialGradient(SKPoint centre, float radius, SKColor[] colors, float[]? stops = null)
    {
        var paint = Fill(colors[0]);
        paint.Shader = SKShader.CreateRadialGradient(centre, radius, colors, stops, SKShaderTileMode.Clamp);
        return paint;
    }
}
