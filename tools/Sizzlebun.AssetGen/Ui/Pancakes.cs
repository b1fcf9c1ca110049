/*
 * Draws the pancake stack and the outlined lettering that the promo banner and the promo video
 * share. Both methods paint straight onto the caller's canvas, in the caller's coordinates, and
 * scale their details from the size argument.
 */
using Sizzlebun.AssetGen.Drawing;
using SkiaSharp;
using static Sizzlebun.AssetGen.Drawing.Art;

namespace Sizzlebun.AssetGen.Ui;

/// <summary>The imaginary other game "Pancake Party" that the simulated ads and the promo banner advertise.</summary>
public static class Pancakes
{
    public const string GameName = "Pancake Party";

    /// <summary>A stack of pancakes with butter and syrup, centred at (cx, bottom), about 2.4 × size wide.</summary>
    public static void Stack(SKCanvas c, float cx, float bottom, float size)
    {
        // These are half-width and half-height. PromoVideo.Tossed repeats both factors and the
        // 0.75 step below to place its flying pancake one step above the stack, so change them
        // together.
        float w = size * 1.2f, h = size * 0.32f;
        using (var plate = Shapes.Ellipse(cx, bottom - h * 0.3f, w * 1.25f, h * 0.7f))
            Shaded(c, plate, Hex(0xFFFFFF), size * 0.04f, 0.1f, 0.3f, 0.2f, Hex(0x9AA8B8));
        // Pancakes are drawn from the bottom up, each covering part of the one below. At size 56
        // the half-height is 17.9 and the step 13.4, and even and odd layers shift 2.2 left and
        // right.
        for (int i = 0; i < 4; i++)
        {
            float y = bottom - h * 0.8f - i * h * 0.75f;
            using var cake = Shapes.Ellipse(cx + (i % 2 == 0 ? -1 : 1) * size * 0.04f, y, w, h);
            Shaded(c, cake, Hex(0xE9A24A), size * 0.035f, 0.3f, 0.3f, 0.3f);
        }
        // This is the centre height of the last pancake (i = 3), from which the toppings are
        // placed.
        float top = bottom - h * 0.8f - 3 * h * 0.75f;
        using var syrup = Shapes.Smooth([
            new(cx - w * 0.8f, top), new(cx - w * 0.5f, top - h * 0.6f), new(cx + w * 0.5f, top - h * 0.6f), new(cx + w * 0.85f, top),
            new(cx + w * 0.7f, top + h * 1.3f), new(cx + w * 0.55f, top + h * 0.5f), new(cx, top + h * 0.8f), new(cx - w * 0.5f, top + h * 1.6f),
            new(cx - w * 0.62f, top + h * 0.4f)], true, 0.5f);
        Shaded(c, syrup, Hex(0x9A4A12), size * 0.03f, 0.3f, 0.5f, 0.2f);
        using var butter = Shapes.RoundRect(cx - size * 0.18f, top - h * 0.75f, size * 0.36f, size * 0.2f, size * 0.05f);
        Shaded(c, butter, Hex(0xFFE780), size * 0.03f, 0.3f, 0.4f, 0.2f);
        Dot(c, cx + w * 0.5f, top - h * 0.9f, size * 0.1f, Hex(0xE0202A));
        Shine(c, cx + w * 0.46f, top - h * 1.0f, size * 0.03f, size * 0.02f, 0.8f);
    }

    public static void Title(SKCanvas c, SKTypeface typeface, string text, float x, float baseline, float size, SKColor fill, SKTextAlign align = SKTextAlign.Left)
    {
        using var font = new SKFont(typeface, size);
        // The outline goes under the fill, so half its width shows: at size 44 it is 7 wide and
        // about 3.5 remains visible.
        using var ink = Stroke(Hex(0x5A2A0E), size * 0.16f);
        c.DrawText(text, x, baseline, align, font, ink);
        using var paint = Fill(fill);
        c.DrawText(text, x, baseline, align, font, paint);
    }
}
