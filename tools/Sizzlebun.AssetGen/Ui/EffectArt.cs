/*
 * Draws the sparkle, the grill and the animation frames of fire and smoke as PNG bytes. Random
 * placement comes from named streams, so each picture repeats exactly. Fire reuses one stream for
 * all frames and moves only the phase, while Smoke takes a new stream per frame. Shapes are
 * painted back to front throughout, and Grill depends on this to hide the joins between its parts.
 */
using Sizzlebun.AssetGen.Drawing;
using SkiaSharp;
using static Sizzlebun.AssetGen.Drawing.Art;

namespace Sizzlebun.AssetGen.Ui;

/// <summary>The grill, its flames and smoke, and the sparkle particle.</summary>
public static class EffectArt
{
    public static byte[] Sparkle() => RenderPng(64, 64, c =>
    {
        using (var glow = RadialGradient(new SKPoint(32, 32), 30, [Alpha(Hex(0xFFF4B0), 0.8f), Alpha(Hex(0xFFE066), 0.25f), Alpha(Hex(0xFFE066), 0f)], [0, 0.4f, 1]))
            c.DrawCircle(32, 32, 30, glow);
        // Points alternate between tips 30 pixels from the centre and notches about 7 from it,
        // going clockwise from the top.
        using var star = Shapes.Smooth([new(32, 2), new(37, 27), new(62, 32), new(37, 37), new(32, 62), new(27, 37), new(2, 32), new(27, 27)], true, 0.08f);
        FillPath(c, star, Hex(0xFFFBE0));
        StrokePath(c, star, Alpha(Hex(0xFFC21E), 0.9f), 2);
        Dot(c, 32, 32, 6, SKColors.White);
    });

    /// <summary>One frame of the grill flames: a row of tongues whose heights and sway change per frame.</summary>
    public static byte[] Fire(int frame) => RenderPng(460, 180, c =>
    {
        // The seed leaves out the frame on purpose: each frame draws the same offsets, so the
        // tongues stay in place and only the phase moves them. The order of draws must not depend
        // on the frame.
        var rng = Rng.For("fire");
        const int tongues = 9;
        for (int layer = 0; layer < 3; layer++)
        {
            SKColor col = layer switch { 0 => Hex(0xF0401E), 1 => Hex(0xFF9A1E), _ => Hex(0xFFE45A) };
            // Layers go from a tall red one at the back to a small yellow one in front, at 1, 0.72
            // and 0.44 of the size.
            float shrink = 1f - layer * 0.28f;
            for (int i = 0; i < tongues; i++)
            {
                // Each tongue has a fixed phase; frames step through it, so the four frames loop.
                float phase = rng.Range(0, 4) + frame;
                // The sine repeats every 4 frames. Before shrinking, the height stays between 70
                // and 170, so from the base at 172 the tallest tip still ends inside the picture,
                // at about y 2.
                float h = (120 + 40 * MathF.Sin(phase * MathF.PI / 2) + rng.Range(-10, 10)) * shrink;
                // Adding i shifts the sway by one radian per tongue, so neighbours lean
                // differently.
                float sway = 14 * MathF.Cos(phase * MathF.PI / 2 + i);
                float x = 30 + i * 50 + rng.Range(-6, 6);
                float w = (34 + rng.Range(-4, 6)) * shrink;
                using var tongue = Tongue(x, 172, w, h, sway);
                using var paint = Fill(col);
                if (layer == 0)
                    paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f);
                c.DrawPath(tongue, paint);
            }
        }
        // Drawn over all layers so the glow hides the flat feet of the tongues at y 172.
        using var embers = LinearGradient(new SKPoint(0, 150), new SKPoint(0, 180), [Alpha(Hex(0xFFE45A), 0f), Alpha(Hex(0xFFB030), 0.8f)]);
        c.DrawRoundRect(10, 150, 440, 30, 15, 15, embers);
    });

    private static SKPath Tongue(float x, float baseY, float w, float h, float sway)
    {
        return Shapes.Build(b =>
        {
            // w is half the width at the foot. The outline climbs from the left foot to the tip,
            // which sway moves sideways, and comes down to the right foot, which stays put.
            b.MoveTo(x - w, baseY);
            b.CubicTo(x - w * 1.1f, baseY - h * 0.45f, x + sway - w * 0.2f, baseY - h * 0.7f, x + sway, baseY - h);
            b.CubicTo(x + sway + w * 0.3f, baseY - h * 0.6f, x + w * 1.2f, baseY - h * 0.4f, x + w, baseY);
            b.Close();
        });
    }

    public static byte[] Smoke(int frame) => RenderPng(220, 220, c =>
    {
        // The frame is part of the seed, so frames have unrelated puffs, yet the same frame number
        // gives the same picture again.
        var rng = Rng.For("smoke" + frame);
        for (int i = 0; i < 9; i++)
        {
            // Runs from 0 at the bottom puff to 1 at the top one. On the way the smoke rises from
            // y 180 to 60, widens from 16 to 56 either side, grows in radius from 26 to 52 and
            // thins out, before the small random shifts.
            float t = i / 8f;
            float x = 110 + rng.Range(-40, 40) * (0.4f + t);
            float y = 180 - t * 120 + rng.Range(-10, 10);
            float r = 26 + t * 26 + rng.Range(-6, 6);
            // The gradient's centre lies up and to the left of the puff, which makes that side
            // look lit.
            using var puff = RadialGradient(new SKPoint(x - r * 0.3f, y - r * 0.3f), r * 1.2f,
                [Alpha(Hex(0xFAFAFA), 0.95f - t * 0.35f), Alpha(Hex(0xB8B8C0), 0.75f - t * 0.3f), Alpha(Hex(0xB8B8C0), 0f)], [0, 0.65f, 1]);
            c.DrawCircle(x, y, r * 1.2f, puff);
        }
    });

    /// <summary>A kettle grill seen from the front and a little above; the grate's centre is at (330, 92).</summary>
    public static byte[] Grill() => RenderPng(660, 360, c =>
    {
        SKColor red = Hex(0xD8402E);
        // Legs and wheels behind the body.
        foreach (float x in new[] { 150f, 510f })
        {
            using var leg = Shapes.RoundRect(x - 9, 190, 18, 150, 8);
            Shaded(c, leg, Hex(0x4A4E56), 2.5f, 0.2f, 0.2f, 0.2f);
        }
        Line(c, 150, 300, 510, 300, Hex(0x4A4E56), 10);
        foreach (float x in new[] { 150f, 510f })
        {
            using var wheel = Shapes.Circle(x, 334, 20);
            Shaded(c, wheel, Hex(0x30333A), 2.5f, 0.2f, 0.3f, 0.2f);
            Dot(c, x, 334, 6, Hex(0x9AA0A8));
        }
        // The bowl of a kettle grill, then its round top seen at a slant with coals and the grate.
        using var body = Shapes.Build(b =>
        {
            // The bowl has a straight top edge at 96, which the oval drawn later, from 36 to 148,
            // covers.
            b.MoveTo(30, 96);
            b.LineTo(630, 96);
            b.CubicTo(620, 180, 540, 226, 460, 228);
            b.LineTo(200, 228);
            b.CubicTo(120, 226, 40, 180, 30, 96);
            b.Close();
        });
        Shadow(c, body, 0, 8, 5, 0.3f);
        Shaded(c, body, red, 4f, 0.3f, 0.4f, 0.3f);
        Shine(c, 140, 140, 60, 9, 0.5f, 14);
        using var vent = Shapes.Circle(330, 180, 18);
        FillPath(c, vent, Darken(red, 0.25f));
        for (int i = 0; i < 3; i++)
            Line(c, 318, 172 + i * 8, 342, 172 + i * 8, Lighten(red, 0.35f), 3);
        using var top = Shapes.Ellipse(330, 92, 304, 56);
        using (var coals = RadialGradient(new SKPoint(330, 100), 300, [Hex(0x5A2A1A), Hex(0x2E2220), Hex(0x1E1A1A)], [0, 0.5f, 1]))
            c.DrawPath(top, coals);
        var rng = Rng.For("grill");
        // Coals and bars are drawn across the full width, and the clip trims them to the oval.
        Clipped(c, top, () =>
        {
            for (int i = 0; i < 70; i++)
            {
                float x = rng.Range(60, 600), y = rng.Range(70, 140);
                // Roughly a third of the coals glow. Each coal takes four draws in a fixed order,
                // so a changed call here rearranges those after it.
                Dot(c, x, y, rng.Range(6, 12), rng.NextDouble() < 0.35 ? Hex(0xFF7A2E) : Hex(0x3A3232));
            }
            // Darkness starts at the oval's far edge, 92 - 56 = 36, and fades by 90, giving the
            // bowl depth.
            using var shade = LinearGradient(new SKPoint(0, 36), new SKPoint(0, 90), [Alpha(SKColors.Black, 0.55f), Alpha(SKColors.Black, 0)]);
            c.DrawRect(0, 36, 660, 60, shade);
            // Grate bars run along the sausage; two cross bars hold them.
            for (float y = 50; y <= 140; y += 11)
                Line(c, 0, y, 660, y, Hex(0x2A2C30), 6);
            // A thinner light line one pixel higher leaves dark edges on each bar, so it looks
            // round.
            for (float y = 50; y <= 140; y += 11)
                Line(c, 0, y - 1, 660, y - 1, Hex(0xB8BEC8), 3);
            foreach (float x in new[] { 180f, 480f })
            {
                Line(c, x, 30, x, 150, Hex(0x2A2C30), 7);
                Line(c, x - 1, 30, x - 1, 150, Hex(0x9AA0A8), 3);
            }
        });
        // Both rim strokes come after the clipped drawing to cover the cut ends of the bars; the
        // wide dark one must precede the narrow light one.
        StrokePath(c, top, Hex(0x3A3E46), 10);
        StrokePath(c, top, Hex(0x8A909A), 3);
        // Side handles.
        foreach (float x in new[] { 4f, 630f })
        {
            // The handles touch the bowl's top corners at x 30 and 630.
            using var handle = Shapes.RoundRect(x, 86, 26, 20, 8);
            Shaded(c, handle, Hex(0x8A5A32), 2.5f, 0.3f, 0.3f, 0.2f);
        }
    });
}
