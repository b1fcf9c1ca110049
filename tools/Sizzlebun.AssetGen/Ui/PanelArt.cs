/*
 * Renders panels, badges, the hand hint and the title logo to PNG bytes, each method passing a
 * drawing callback to RenderPng. Panels are inset from the picture's edges, with more room at the
 * bottom, because their shadows fall inside the same image. Within a callback the order matters:
 * shadow, body, clipped decoration, then borders, so that nothing painted inside a shape covers
 * its edge. ItemInBox is the exception, drawing on a canvas that the caller supplies, and the
 * logo, the category icons and the app icon all use it.
 */
using Sizzlebun.AssetGen.Drawing;
using Sizzlebun.AssetGen.Items;
using SkiaSharp;
using static Sizzlebun.AssetGen.Drawing.Art;

namespace Sizzlebun.AssetGen.Ui;

/// <summary>Frames, popups, badges and hints; the game draws its own texts on top.</summary>
public static class PanelArt
{
    /// <summary>A card with a coloured header band; the header and body stay empty for labels.</summary>
    public static byte[] Popup(int width, int height, SKColor header, Action<SKCanvas>? ornament = null) => RenderPng(width, height, c =>
    {
        // The card ends 16 pixels above the picture's bottom but 10 from the other sides, which
        // leaves room for the shadow.
        using var card = Shapes.RoundRect(10, 10, width - 20, height - 26, 34);
        Shadow(c, card, 0, 8, 6, 0.35f);
        FillPath(c, card, Hex(0xFFF9EE));
        Clipped(c, card, () =>
        {
            using var band = Shapes.RoundRect(0, 0, width, 84, 0);
            using (var paint = LinearGradient(new SKPoint(0, 0), new SKPoint(0, 84), [Lighten(header, 0.2f), header]))
                c.DrawPath(band, paint);
            // Scalloped lower edge of the header, like an awning.
            using var paint2 = Fill(header);
            // Circles of radius 20 every 40 pixels touch side by side and hang down to y = 104.
            // Their flat colour equals the gradient's lower end, so no seam shows at y = 84. The
            // loop runs past the width so the right edge is covered too; the clip trims the
            // excess.
            for (float x = 0; x < width + 40; x += 40)
                c.DrawCircle(x + 20, 84, 20, paint2);
            using var dots = Fill(Alpha(SKColors.White, 0.25f));
            for (float x = 30; x < width; x += 60)
                c.DrawCircle(x, 34, 6, dots);
        });
        using var inner = Shapes.RoundRect(22, 22, width - 44, height - 50, 26);
        StrokePath(c, inner, Alpha(SKColors.White, 0.75f), 4);
        StrokePath(c, card, Ink(header), 5);
        // The ornament is drawn last and unclipped, in picture pixels, so it lies over the header
        // and may cross the card's border.
        ornament?.Invoke(c);
    });

    public static byte[] PickerFrame(int width, int height) => RenderPng(width, height, c =>
    {
        using var frame = Shapes.RoundRect(8, 8, width - 16, height - 22, 40);
        Shadow(c, frame, 0, 7, 5, 0.3f);
        SKColor wood = Hex(0xF29B38);
        Shaded(c, frame, wood, 5f, 0.25f, 0.3f, 0.2f);
        using var inner = Shapes.RoundRect(26, 24, width - 52, height - 56, 28);
        FillPath(c, inner, Hex(0xFFF6E2));
        Hollow(c, inner, 0.22f, 0.4f);
        StrokePath(c, inner, Darken(wood, 0.25f), 3);
        // Stitches round the frame.
        using var stitch = Shapes.RoundRect(16, 15, width - 32, height - 38, 34);
        using var paint = Stroke(Alpha(SKColors.White, 0.8f), 3);
        paint.PathEffect = SKPathEffect.CreateDash([12, 10], 0);
        c.DrawPath(stitch, paint);
    });

    public static byte[] Slot(int size) => RenderPng(size, size, c =>
    {
        using var tile = Shapes.RoundRect(5, 4, size - 10, size - 12, 22);
        Shadow(c, tile, 0, 3, 2, 0.25f);
        FillPath(c, tile, SKColors.White);
        Hollow(c, tile, 0.12f, 0.3f);
        StrokePath(c, tile, Hex(0xE3B27A), 3.5f);
    });

    /// <summary>A category button: a white tile with a coloured border showing a small picture of the folder.</summary>
    public static byte[] Category(int size, SKColor border, Action<SKCanvas, float> drawIcon) => RenderPng(size, size, c =>
    {
        using var tile = Shapes.RoundRect(5, 4, size - 10, size - 12, 26);
        Shadow(c, tile, 0, 4, 3, 0.3f);
        using (var paint = LinearGradient(new SKPoint(0, 4), new SKPoint(0, size - 8), [Hex(0xFFFFFF), Hex(0xFFF1DC)]))
            c.DrawPath(tile, paint);
        // The callback receives the full tile size, not its centre. Clipping cuts off pictures
        // that overhang the tile, and the ring and border come afterwards so they stay whole.
        Clipped(c, tile, () => drawIcon(c, size));
        using var ring = Shapes.RoundRect(11, 10, size - 22, size - 24, 20);
        StrokePath(c, ring, Alpha(border, 0.35f), 2.5f);
        StrokePath(c, tile, border, 5);
    });

    /// <summary>Draws an item picture scaled into a box centred at (cx, cy).</summary>
    public static void ItemInBox(SKCanvas c, ItemFolder folder, int id, float cx, float cy, float boxW, float boxH, float rotation = 0)
    {
        // The smaller ratio fits the whole picture and keeps its proportions: a 600 by 200 picture
        // in a 300 by 110 box gets min(0.5, 0.55) = 0.5. Small pictures are enlarged in the same
        // way.
        float scale = Math.Min(boxW / folder.Width, boxH / folder.Height);
        c.Save();
        // Transforms act on the picture in reverse order: its centre goes to the origin, then it
        // is scaled, turned and moved to (cx, cy). The box is measured before the turn, so a
        // rotated item can reach beyond it.
        c.Translate(cx, cy);
        c.RotateDegrees(rotation);
        c.Scale(scale);
        c.Translate(-folder.Width / 2f, -folder.Height / 2f);
        folder.Draw(c, id);
        c.Restore();
    }

    public static byte[] LockBadge() => RenderPng(64, 72, c =>
    {
        using var shackle = Shapes.Build(b =>
        {
            // The arc runs from (16, 22) over the top to (48, 22), and a straight leg is added on
            // each side. The legs end at y = 32, below the body's top at 28, so the body drawn
            // later hides their ends.
            b.AddArc(new SKRect(16, 6, 48, 38), 180, 180);
            b.LineTo(48, 32);
            b.MoveTo(16, 32);
            b.LineTo(16, 22);
        });
        Shadow(c, Shapes.RoundRect(8, 28, 48, 38, 10), 0, 3, 2, 0.3f);
        Ribbon(c, shackle, Hex(0xB9C3CE), 7, 2.5f, 0.5f);
        using var body = Shapes.RoundRect(8, 28, 48, 38, 10);
        Shaded(c, body, Hex(0xFFC12E), 3f, 0.3f, 0.4f, 0.25f);
        using var hole = Shapes.Circle(32, 43, 6);
        FillPath(c, hole, Hex(0x7A4A08));
        using var slit = Shapes.RoundRect(29.5f, 44, 5, 12, 2.5f);
        FillPath(c, slit, Hex(0x7A4A08));
    });

    /// <summary>A pointing hand; the fingertip is at (34, 8) of the picture.</summary>
    public static byte[] HandHint() => RenderPng(110, 140, c =>
    {
        SKColor skin = Hex(0xFFD2A8);
        using var finger = Shapes.RoundRect(22, 4, 24, 70, 12);
        using var palm = Shapes.Smooth([new(22, 56), new(46, 50), new(88, 56), new(96, 80), new(90, 108), new(60, 120), new(30, 114), new(16, 90), new(18, 64)], true, 0.5f);
        using var thumb = Shapes.Smooth([new(22, 82), new(6, 70), new(2, 80), new(12, 96), new(24, 100)], true, 0.6f);
        // Joining the parts first gives one outline and one continuous shading, without lines
        // where finger and thumb meet the palm.
        using var hand = finger.Op(palm, SKPathOp.Union)!.Op(thumb, SKPathOp.Union)!;
        Shadow(c, hand, 3, 5, 3, 0.3f);
        Shaded(c, hand, skin, 3.5f, 0.2f, 0.35f, 0.25f, Hex(0xB0703E));
        // Folded fingers and the nail.
        foreach (float x in new[] { 52f, 68f, 82f })
        {
            using var knuckle = Shapes.Build(b =>
            {
                b.MoveTo(x - 6, 64);
                b.QuadTo(x, 58, x + 6, 64);
                b.LineTo(x + 5, 84);
            });
            StrokePath(c, knuckle, Alpha(Hex(0xB0703E), 0.8f), 2.5f);
        }
        using var nail = Shapes.RoundRect(27, 8, 14, 16, 7);
        FillPath(c, nail, Hex(0xFFEBDD));
        StrokePath(c, nail, Alpha(Hex(0xB0703E), 0.6f), 1.5f);
        // The cuff comes last because it has to cover the palm's lower edge, which reaches about y
        // = 120.
        using var cuff = Shapes.RoundRect(28, 112, 64, 24, 10);
        Shaded(c, cuff, Hex(0x4FA8FF), 3f, 0.2f, 0.3f, 0.2f);
    });

    public static byte[] TitleLogo(byte[] fontBytes) => RenderPng(780, 280, c =>
    {
        using var data = SKData.CreateCopy(fontBytes);
        using var typeface = SKTypeface.FromData(data);
        using var font = new SKFont(typeface, 150) { Embolden = false };
        using var text = font.GetTextPath("Sizzlebun", new SKPoint(0, 0));
        SKRect b = text.Bounds;
        // Long text is shrunk to 720 pixels, but short text is never enlarged: a width of 900
        // gives 0.8, a width of 600 stays at 1. The 13 pixels of outline on each side then still
        // fit into 780.
        float scale = Math.Min(720 / b.Width, 1f);
        // Each PostConcat applies after the previous step, so the text is centred on the origin,
        // scaled there, and then moved to (390, 110).
        var m = SKMatrix.CreateTranslation(-b.MidX, -b.MidY).PostConcat(SKMatrix.CreateScale(scale, scale)).PostConcat(SKMatrix.CreateTranslation(390, 110));
        text.Transform(m);
        // A chunky outline first, then the letters in warm mustard-orange with a glossy top.
        using (var outline = Stroke(Hex(0x6B2E10), 26))
            c.DrawPath(text, outline);
        using (var white = Stroke(SKColors.White, 12))
            c.DrawPath(text, white);
        using (var paint = LinearGradient(new SKPoint(0, text.Bounds.Top), new SKPoint(0, text.Bounds.Bottom), [Hex(0xFFE14A), Hex(0xFF9A1E), Hex(0xE8531E)]))
            c.DrawPath(text, paint);
        Clipped(c, text, () =>
        {
            using var gloss = Shapes.RoundRect(0, text.Bounds.Top, 780, text.Bounds.Height * 0.42f, 0);
            FillPath(c, gloss, Alpha(SKColors.White, 0.3f));
        });
        // A little hotdog underlines the name.
        ItemInBox(c, ItemCatalogue.Folders[1], 1, 390, 228, 300, 110);
        ItemInBox(c, ItemCatalogue.Folders[2], 1, 390, 220, 272, 58);
        ItemInBox(c, ItemCatalogue.Folders[7], 2, 390, 218, 250, 38);
    });
}
