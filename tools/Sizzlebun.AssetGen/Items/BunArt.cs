/*
 * Paints a whole bun in one picture, with the id choosing crust and crumb colours and the topping.
 * Draw works from back to front: a common shadow, the back half, the soft inside, then the front
 * half over the lower part of the inside, and last the toppings and highlights. The helpers paint
 * onto the same canvas, clipping to the path they are given or testing points against it. Random
 * values come from one generator passed along in drawing order, so an extra draw in one helper
 * alters the later ones.
 */
using Sizzlebun.AssetGen.Drawing;
using SkiaSharp;
using static Sizzlebun.AssetGen.Drawing.Art;

namespace Sizzlebun.AssetGen.Items;

/// <summary>
/// An open hotdog bun seen from the front and a little above: the back half, the soft inside
/// and the front half. The sausage lies along the middle (centre about x 260, y 92).
/// </summary>
public static class BunArt
{
    /// <summary>
    /// Ids other than 1 to 3 get the dark colours, but the cuts, salt and extra highlight need
    /// exactly 4, so an unknown id gives a plain dark bun.
    /// </summary>
    public static void Draw(SKCanvas c, int id)
    {
        (SKColor crust, SKColor crumb) = id switch
        {
            1 => (Hex(0xE9A14C), Hex(0xFFE9BE)),
            2 => (Hex(0xE39A45), Hex(0xFFEBC4)),
            3 => (Hex(0xB06F36), Hex(0xE9C99A)),
            _ => (Hex(0x8A4A1F), Hex(0xF1D4A4)),
        };
        var rng = Rng.For("bun" + id);

        using var back = Shapes.RoundRect(14, 18, 492, 112, 56);
        using var inside = Shapes.RoundRect(30, 56, 460, 82, 41);
        using var front = FrontHalf();
        // The shadow is cast once by both halves joined together; a separate one for the front
        // would fall across the back half and the crumb.
        using (var all = back.Op(front, SKPathOp.Union)!)
            Shadow(c, all, 0, 7, 5, 0.25f);

        Shaded(c, back, crust, 3f, 0.3f, 0.35f, 0.15f);
        if (id == 4) Scores(c, back, crust);
        FillPath(c, inside, crumb);
        Hollow(c, inside, 0.3f, 0.2f);
        Pores(c, inside, crumb, rng);
        // The back crust overhangs the soft inside a little.
        using (var overhang = Shapes.RoundRect(20, 40, 480, 26, 13))
        using (var paint = Fill(Alpha(Darken(crust, 0.4f), 0.35f)))
        {
            paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
            // The strip spans y 40 to 66 but the inside begins at 56, so the clip leaves just the
            // lower part and its blurred edge, as a soft shade on the crumb.
            Clipped(c, inside, () => c.DrawPath(overhang, paint));
        }

        Shaded(c, front, crust, 3f, 0.25f, 0.15f, 0.3f);
        // The cut edge of the front half shows a strip of soft crumb along its top.
        using (var lip = Shapes.RoundRect(26, 100, 468, 20, 10))
        {
            // Clipping makes the straight strip follow the front's curved top, which rises from y
            // 116 at the ends to 104 in the middle.
            Clipped(c, front, () => FillPath(c, lip, Lighten(crumb, 0.2f)));
        }
        if (id == 4) Scores(c, front, crust);
        // The crumb strip paints right up to the front's top edge, so the outline is drawn again
        // over it.
        StrokePath(c, front, Ink(crust), 3f);

        // The height ranges keep toppings on crust: 22 to 52 stays above the inside, which starts
        // at 56, and 126 and below stays clear of the crumb strip ending at 120. Id 1 has no
        // topping.
        switch (id)
        {
            case 2:
                Seeds(c, back, rng, 40, 22, 52);
                Seeds(c, front, rng, 26, 126, 170);
                break;
            case 3:
                Oats(c, back, rng, 44, 22, 52);
                Oats(c, front, rng, 28, 126, 172);
                break;
            case 4:
                Salt(c, back, rng, 36, 24, 52);
                Salt(c, front, rng, 22, 126, 168);
                break;
        }
        Shine(c, 120, 32, 70, 7, 0.6f, -3f);
        Shine(c, 130, 130, 60, 5, 0.35f, -2f);
        if (id == 4)
            Shine(c, 330, 30, 50, 6, 0.55f, 2f);
    }

    /// <summary>
    /// Symmetric about x 260. The handles at x -10 and 530 lie outside the shape; the curve leans
    /// towards them without reaching them. The caller disposes the path.
    /// </summary>
    private static SKPath FrontHalf()
    {
        return Shapes.Build(b =>
        {
            b.MoveTo(20, 116);
            b.CubicTo(60, 100, 460, 100, 500, 116);
            b.CubicTo(530, 128, 512, 178, 470, 180);
            b.LineTo(50, 180);
            b.CubicTo(8, 178, -10, 128, 20, 116);
            b.Close();
        });
    }

    private static void Pores(SKCanvas c, SKPath inside, SKColor crumb, Rng rng)
    {
        Clipped(c, inside, () =>
        {
            for (int i = 0; i < 60; i++)
            {
                // Heights go down to 110 although the front half hides the lowest ones, because
                // the front is painted later.
                using var pore = Shapes.Ellipse(rng.Range(40, 480), rng.Range(62, 110), rng.Range(2, 5), rng.Range(1.2f, 2.5f));
                FillPath(c, pore, Alpha(Darken(crumb, 0.18f), 0.5f));
            }
        });
    }

    /// <summary>
    /// Makes n tries, so n is an upper limit on the seeds. Points come from a box 30 narrower than
    /// the area on each side, and those in the rounded corners fail the Contains test.
    /// </summary>
    private static void Seeds(SKCanvas c, SKPath area, Rng rng, int n, float top, float bottom)
    {
        SKRect b = area.Bounds;
        for (int i = 0; i < n; i++)
        {
            float x = rng.Range(b.Left + 30, b.Right - 30);
            float y = rng.Range(top, bottom);
            // Skipping before Save keeps the canvas states balanced.
            if (!area.Contains(x, y)) continue;
            c.Save();
            c.Translate(x, y);
            c.RotateDegrees(rng.Range(-60, 60));
            // Drawn at the origin, because the canvas has already been moved and turned to the
            // seed's place.
            using var seed = Shapes.Ellipse(0, 0, 5.5f, 3f);
            FillPath(c, seed, Hex(0xFFF6DA));
            StrokePath(c, seed, Hex(0xC89A55), 1.2f);
            c.Restore();
        }
    }

    private static void Oats(SKCanvas c, SKPath area, Rng rng, int n, float top, float bottom)
    {
        SKRect b = area.Bounds;
        for (int i = 0; i < n; i++)
        {
            float x = rng.Range(b.Left + 24, b.Right - 24);
            float y = rng.Range(top, bottom);
            if (!area.Contains(x, y)) continue;
            c.Save();
            c.Translate(x, y);
            c.RotateDegrees(rng.Range(0, 180));
            using var flake = Shapes.Ellipse(0, 0, rng.Range(4, 7), rng.Range(2.5f, 4));
            FillPath(c, flake, Hex(0xE8D2A2));
            StrokePath(c, flake, Hex(0x9A6A35), 1f);
            c.Restore();
        }
        // A second pass strews twice as many tries of small dark specks over the flakes: 88 for a
        // call with n = 44.
        for (int i = 0; i < n * 2; i++)
        {
            float x = rng.Range(b.Left + 20, b.Right - 20), y = rng.Range(top, bottom);
            if (area.Contains(x, y)) Dot(c, x, y, 1.4f, Hex(0x6E4320));
        }
    }

    /// <summary>
    /// Works like Seeds, with rounded squares; a turn of 0 to 90 degrees already covers every look
    /// a square can have.
    /// </summary>
    private static void Salt(SKCanvas c, SKPath area, Rng rng, int n, float top, float bottom)
    {
        SKRect b = area.Bounds;
        for (int i = 0; i < n; i++)
        {
            float x = rng.Range(b.Left + 24, b.Right - 24);
            float y = rng.Range(top, bottom);
            if (!area.Contains(x, y)) continue;
            c.Save();
            c.Translate(x, y);
            c.RotateDegrees(rng.Range(0, 90));
            using var grain = Shapes.RoundRect(-3, -3, 6, 6, 1.5f);
            FillPath(c, grain, SKColors.White);
            StrokePath(c, grain, Hex(0xC9C2B8), 1f);
            c.Restore();
        }
    }

    /// <summary>The lighter cuts of a pretzel roll.</summary>
    private static void Scores(SKCanvas c, SKPath area, SKColor crust)
    {
        Clipped(c, area, () =>
        {
            for (int i = 0; i < 5; i++)
            {
                // Five cuts at x 90, 175, 260, 345 and 430, centred on the bun's middle at 260.
                float x = 90 + i * 85;
                using var cut = Shapes.Build(b =>
                {
                    b.MoveTo(x - 18, 26);
                    b.QuadTo(x, 40, x + 18, 60);
                });
                StrokePath(c, cut, Lighten(crust, 0.45f), 6f);
            }
        });
    }
}
