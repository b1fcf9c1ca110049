/*
 * Draws one sausage, chosen by id, as a thick body around a slightly arched centre line. Draw
 * paints the shadow and end knobs, then the body, then a topping clipped to it, and last the
 * string and shine, which are not clipped. Ids without a case of their own get the dark red skin
 * and no topping.
 */
using Sizzlebun.AssetGen.Drawing;
using SkiaSharp;
using static Sizzlebun.AssetGen.Drawing.Art;

namespace Sizzlebun.AssetGen.Items;

/// <summary>Sausages lying along the bun, gently bent, with pinched ends.</summary>
public static class SausageArt
{
    public static void Draw(SKCanvas c, int id)
    {
        SKColor skin = id switch
        {
            1 => Hex(0xE0603F),
            2 => Hex(0xC4803F),
            3 => Hex(0xF2D7B0),
            _ => Hex(0xB02A1E),
        };
        float thickness = id == 4 ? 74 : id == 3 ? 70 : 68;
        // The ends are at y 58 and the middle rises to 46, half-way to the control point at 34.
        using var centre = Shapes.Build(b =>
        {
            b.MoveTo(52, 58);
            b.QuadTo(235, 34, 418, 58);
        });
        using var body = Thicken(centre, thickness);
        // Keyed by id, so speckles repeat exactly from run to run. Adding or reordering draws
        // inside a case moves its later speckles.
        var rng = Rng.For("sausage" + id);

        // Pinched ends: little knobs where the casing is twisted shut.
        using var leftEnd = Shapes.Ellipse(13, 59, 9, 7);
        using var rightEnd = Shapes.Ellipse(457, 59, 9, 7);
        Shadow(c, body, 0, 6, 4, 0.25f);
        Shaded(c, leftEnd, Darken(skin, 0.15f), 2.5f, 0.2f, 0.2f, 0.2f);
        Shaded(c, rightEnd, Darken(skin, 0.15f), 2.5f, 0.2f, 0.2f, 0.2f);
        // The body comes after the knobs so that it lies over their inner edges.
        Shaded(c, body, skin, 3f, 0.25f, 0.3f, 0.3f);

        Clipped(c, body, () =>
        {
            switch (id)
            {
                case 2:
                    // Grill marks.
                    for (int i = 0; i < 7; i++)
                    {
                        float x = 90 + i * 50;
                        Line(c, x - 14, 30, x + 14, 86, Alpha(Hex(0x4A2410), 0.8f), 9);
                    }
                    break;
                case 3:
                    for (int i = 0; i < 70; i++)
                    {
                        // This box is looser than the bent body: in the middle the skin ends near
                        // y 81, so the clip cuts off herbs placed lower.
                        float x = rng.Range(30, 440), y = rng.Range(26, 92);
                        using var herb = Shapes.Ellipse(x, y, rng.Range(1.5f, 3.2f), rng.Range(1, 2));
                        FillPath(c, herb, rng.NextDouble() < 0.7 ? Hex(0x4E8F2E) : Hex(0x2E5E1A));
                    }
                    break;
                case 4:
                    for (int i = 0; i < 55; i++)
                        Dot(c, rng.Range(30, 440), rng.Range(26, 92), rng.Range(2, 4.5f), Alpha(Hex(0xF5B6A0), 0.85f));
                    break;
            }
        });
        if (id == 4)
        {
            // Butcher's string around both ends.
            Line(c, 38, 34, 44, 84, Hex(0xF5EBD8), 4);
            Line(c, 426, 34, 420, 84, Hex(0xF5EBD8), 4);
        }
        // A long shine along the top says "juicy".
        using var shine = Shapes.Build(b =>
        {
            b.MoveTo(70, 43);
            b.QuadTo(235, 22, 390, 40);
        });
        using (var paint = Stroke(Alpha(SKColors.White, id == 3 ? 0.6f : 0.5f), 7))
        {
            paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.5f);
            c.DrawPath(shine, paint);
        }
        Shine(c, 100, 38, 22, 4, 0.8f, -8f);
    }
}
