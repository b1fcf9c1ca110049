/*
 * Paints the four scene backdrops and hands them out as named PNG files. Generate is the entry
 * point and pairs each path with one scene method. The scenes paint from back to front on a shared
 * W by H canvas, so later shapes deliberately hide the lower or outer parts of earlier ones. Sky,
 * Cloud, Bunting and Gingham are the shared building blocks, and the grass in Backyard comes from
 * a named random stream so that it repeats on each run.
 */
using Sizzlebun.AssetGen.Drawing;
using SkiaSharp;
using static Sizzlebun.AssetGen.Drawing.Art;

namespace Sizzlebun.AssetGen.Ui;

/// <summary>Full-screen backdrops, 1280 × 720 and opaque. Kept calm in the middle, where the hotdog goes.</summary>
public static class Backgrounds
{
    private const int W = 1280, H = 720;

    /// <summary>
    /// Pictures are rendered lazily, one as the caller reaches it, and enumerating the result a
    /// second time renders them again.
    /// </summary>
    public static IEnumerable<AssetFile> Generate()
    {
        yield return new AssetFile("backgrounds/main_menu.png", RenderPng(W, H, MainMenu));
        yield return new AssetFile("backgrounds/decoration.png", RenderPng(W, H, Kitchen));
        yield return new AssetFile("backgrounds/grill.png", RenderPng(W, H, Backyard));
        yield return new AssetFile("backgrounds/final_table.png", RenderPng(W, H, Table));
    }

    private static void Sky(SKCanvas c, SKColor top, SKColor bottom, float horizon)
    {
        // The colour change finishes at the horizon, but the rectangle fills the whole canvas, so
        // no transparent pixels remain if the scenery leaves a gap.
        using var paint = LinearGradient(new SKPoint(0, 0), new SKPoint(0, horizon), [top, bottom]);
        c.DrawRect(0, 0, W, H, paint);
    }

    private static void Cloud(SKCanvas c, float x, float y, float s)
    {
        // x and y mark the centre of the leftmost puff, and s scales both offsets and radii.
        // ToList matters: a lazy query would build new circles on each pass, and the ones disposed
        // below would not be the ones given to Union.
        var puffs = new[] { (0f, 0f, 40f), (45f, -20f, 50f), (95f, 0f, 42f), (50f, 14f, 40f) }
            .Select(p => Shapes.Circle(x + p.Item1 * s, y + p.Item2 * s, p.Item3 * s)).ToList();
        using var cloud = Shapes.Union(puffs);
        puffs.ForEach(p => p.Dispose());
        Shaded(c, cloud, Hex(0xFFFFFF), 0, 0.0f, 0.0f, 0.12f);
    }

    private static void Bunting(SKCanvas c, float y, float sag)
    {
        SKColor[] colours = [Hex(0xFF5A5A), Hex(0xFFD23A), Hex(0x4FA8FF), Hex(0x6AD36A), Hex(0xFF8FC0)];
        using var rope = Shapes.Build(b =>
        {
            // The ends lie 10 pixels outside the picture so they never show. A quadratic curve
            // reaches only halfway to its control point, so doubling the sag makes the middle hang
            // exactly sag below y: with y -4 and sag 40 it is at 36.
            b.MoveTo(-10, y);
            b.QuadTo(W / 2f, y + sag * 2, W + 10, y);
        });
        StrokePath(c, rope, Hex(0x8A5A32), 3);
        using var measure = new SKPathMeasure(rope);
        int n = 22;
        for (int i = 0; i < n; i++)
        {
            // Measuring along the rope spaces the flags evenly on the curve, and the half step
            // centres each in its own share. With 22 flags on roughly 1300 pixels they stand about
            // 59 apart, leaving gaps between flags 40 wide.
            measure.GetPosition(measure.Length * (i + 0.5f) / n, out SKPoint p);
            using var flag = Shapes.Polygon(new(p.X - 20, p.Y), new(p.X + 20, p.Y), new(p.X, p.Y + 42));
            Shaded(c, flag, colours[i % colours.Length], 2f, 0.2f, 0.2f, 0.15f);
        }
    }

    private static void Gingham(SKCanvas c, SKRect area, SKColor colour, float cell, float perspective)
    {
        using var bg = Fill(Hex(0xFFFFFF));
        c.DrawRect(area, bg);
        // Rows and columns use the same translucent paint, so the weave appears by itself: one
        // band covers 55 percent of the white, and a crossing of two covers about 80 percent.
        using var band = Fill(Alpha(colour, 0.55f));
        c.Save();
        // The last row and the outer columns run past the area, and the clip cuts them off.
        c.ClipRect(area);
        // Rows get taller towards the viewer; columns fan out from a vanishing point.
        float y = area.Top;
        int row = 0;
        while (y < area.Bottom)
        {
            // Height grows from 0.6 of a cell at the top towards 0.6 + perspective at the bottom:
            // a cell of 30 with 1.4 goes from 18 to nearly 60 pixels. The cell must be positive,
            // or y would never reach the bottom and the loop would not end.
            float h = cell * (0.6f + perspective * (y - area.Top) / area.Height);
            if (row % 2 == 0) c.DrawRect(area.Left, y, area.Width, h, band);
            y += h;
            row++;
        }
        // The vanishing point is centred, 900 pixels above the cloth. A larger distance would make
        // the columns more parallel.
        float vx = W / 2f, vy = area.Top - 900;
        // Thirty columns are drawn, each followed by an equal gap. With a cell of 30 they span
        // about -170 to 1423 at the top edge; a cell below about 24 would leave the sides without
        // columns.
        for (int i = -30; i < 30; i += 2)
        {
            float xTop = vx + i * cell * 0.9f, xTop2 = vx + (i + 1) * cell * 0.9f;
            // Similar triangles: k is how much further from the centre line a column edge lies at
            // the bottom than at the top. For a cloth from 560 to 720 it is 1060 / 900, about
            // 1.18.
            float k = (area.Bottom - vy) / (area.Top - vy);
            // Corners go round the outline, top left to bottom left, because swapping the last two
            // would give a crossed shape.
            using var col = Shapes.Polygon(new(xTop, area.Top), new(xTop2, area.Top),
                new(vx + (xTop2 - vx) * k, area.Bottom), new(vx + (xTop - vx) * k, area.Bottom));
            c.DrawPath(col, band);
        }
        c.Restore();
    }

    private static void MainMenu(SKCanvas c)
    {
        Sky(c, Hex(0x5EC4FF), Hex(0xCFF1FF), 520);
        AdArt.Sunburst(c, 640, 300, 1100, Alpha(SKColors.White, 0.16f));
        // The outer stop is the same yellow with zero alpha, so the sun fades into the sky instead
        // of ending in a hard rim.
        using (var sun = RadialGradient(new SKPoint(1080, 120), 110, [Hex(0xFFF6A0), Hex(0xFFD23A), Alpha(Hex(0xFFD23A), 0)], [0, 0.6f, 1]))
            c.DrawCircle(1080, 120, 110, sun);
        Cloud(c, 120, 130, 1.1f);
        Cloud(c, 420, 80, 0.7f);
        Cloud(c, 850, 200, 0.8f);
        using (var hill1 = Shapes.Ellipse(300, 640, 700, 230))
            Shaded(c, hill1, Hex(0x7ED957), 0, 0.2f, 0.1f, 0.1f);
        using (var hill2 = Shapes.Ellipse(1050, 660, 650, 220))
            Shaded(c, hill2, Hex(0x5FC04A), 0, 0.2f, 0.1f, 0.1f);
        // Drawn after the hills, whose ellipses continue far below y 560, so the cloth hides their
        // lower halves.
        Gingham(c, new SKRect(0, 560, W, H), Hex(0xE8443A), 30, 1.4f);
        // This strip spans 556 to 562 and straddles the top of the cloth, so it has to follow the
        // cloth, which would otherwise paint over part of it.
        using (var edge = Fill(Alpha(Hex(0x8A1A10), 0.25f)))
            c.DrawRect(0, 556, W, 6, edge);
        Bunting(c, -4, 40);
    }

    private static void Kitchen(SKCanvas c)
    {
        // Tiled wall.
        using (var wall = Fill(Hex(0xDFF3FF)))
            c.DrawRect(0, 0, W, H, wall);
        // Odd rows start one tile to the right, which gives the checker pattern: y 60 gives 60 /
        // 60 % 2 * 60 = 60, while y 120 gives 0.
        using (var tile = Fill(Hex(0xC6E8FB)))
            for (int y = 0; y < 480; y += 60)
                for (int x = (y / 60) % 2 * 60; x < W; x += 120)
                    c.DrawRect(x, y, 60, 60, tile);
        using (var grout = Stroke(Alpha(SKColors.White, 0.9f), 3))
        {
            // The lines use the same 60 pixel grid as the tiles and cover their seams, so tile
            // size and grout spacing must change together.
            for (int y = 0; y < 480; y += 60) c.DrawLine(0, y, W, y, grout);
            for (int x = 0; x < W; x += 60) c.DrawLine(x, 0, x, 480, grout);
        }
        // A window with a sunny view, top left, and a shelf with jars, top right.
        using (var window = Shapes.RoundRect(90, 60, 300, 220, 18))
        {
            using var view = LinearGradient(new SKPoint(0, 60), new SKPoint(0, 280), [Hex(0x7FD0FF), Hex(0xD8F4FF)]);
            c.DrawPath(window, view);
            Clipped(c, window, () =>
            {
                using var hill = Shapes.Ellipse(240, 310, 260, 90);
                FillPath(c, hill, Hex(0x7ED957));
                Cloud(c, 150, 120, 0.5f);
            });
            // The thick frame hides the edge of the view, then the crossbars join it, and the thin
            // blue line goes last because the white strokes would cover it.
            StrokePath(c, window, Hex(0xFFFFFF), 14);
            Line(c, 240, 60, 240, 280, SKColors.White, 8);
            Line(c, 90, 170, 390, 170, SKColors.White, 8);
            StrokePath(c, window, Hex(0xA8C8DC), 3);
        }
        using (var shelf = Shapes.RoundRect(880, 200, 320, 18, 6))
            Shaded(c, shelf, Hex(0xC98A4B), 2.5f, 0.2f, 0.2f, 0.2f);
        SKColor[] jars = [Hex(0xFF8A6A), Hex(0xFFD23A), Hex(0x8ED048), Hex(0xFF8FC0)];
        for (int i = 0; i < 4; i++)
        {
            float x = 910 + i * 74;
            // Odd jars start 12 lower and are 12 shorter, so all of them stand on the shelf at y
            // 200: 130 + 70 and 142 + 58. The lid below uses the same shift to stay on its jar.
            using var jar = Shapes.RoundRect(x, 130 + (i % 2) * 12, 54, 70 - (i % 2) * 12, 14);
            Shaded(c, jar, jars[i], 2.5f, 0.25f, 0.35f, 0.2f);
            using var lid = Shapes.RoundRect(x + 4, 120 + (i % 2) * 12, 46, 14, 5);
            Shaded(c, lid, Hex(0xE8443A), 2f, 0.2f, 0.3f, 0.2f);
        }
        // Wooden counter where the plate stands.
        using (var top = LinearGradient(new SKPoint(0, 470), new SKPoint(0, 520), [Hex(0xE9B27A), Hex(0xD89A5E)]))
            c.DrawRect(0, 470, W, 50, top);
        using (var front = LinearGradient(new SKPoint(0, 520), new SKPoint(0, H), [Hex(0xC98A4B), Hex(0xA86A32)]))
            c.DrawRect(0, 520, W, 200, front);
        for (int i = 0; i < 6; i++)
            Line(c, 0, 540 + i * 30, W, 544 + i * 30, Alpha(Hex(0x8A5226), 0.35f), 2);
        Line(c, 0, 470, W, 470, Hex(0xFFE0B8), 4);
        Line(c, 0, 520, W, 520, Hex(0x8A5226), 4);
    }

    private static void Backyard(SKCanvas c)
    {
        Sky(c, Hex(0x6ACBFF), Hex(0xE0F6FF), 430);
        using (var sun = RadialGradient(new SKPoint(150, 110), 100, [Hex(0xFFF6A0), Hex(0xFFD23A), Alpha(Hex(0xFFD23A), 0)], [0, 0.6f, 1]))
            c.DrawCircle(150, 110, 100, sun);
        Cloud(c, 520, 90, 0.8f);
        Cloud(c, 980, 140, 1f);
        // A picket fence along the back of the garden, rails behind the pickets.
        using (var rail = Fill(Hex(0xE2CCA4)))
        {
            c.DrawRect(0, 330, W, 16, rail);
            c.DrawRect(0, 400, W, 16, rail);
        }
        // Pickets are 48 wide at a spacing of 64, so the rails show through gaps of 16. The loop
        // starts left of the picture and runs past its right edge to leave no bare ends.
        for (int x = -20; x < W + 40; x += 64)
        {
            using var plank = Shapes.Polygon(new(x, 440), new(x, 300), new(x + 24, 276), new(x + 48, 300), new(x + 48, 440));
            Shaded(c, plank, Hex(0xFFF4E0), 2.5f, 0.1f, 0.2f, 0.2f, Hex(0xC8B08A));
        }
        // Grass begins at 430 and covers the last 10 pixels of the pickets, which reach 440, so
        // they seem to stand in it.
        using (var grass = LinearGradient(new SKPoint(0, 430), new SKPoint(0, H), [Hex(0x8EE05A), Hex(0x4FB53A)]))
            c.DrawRect(0, 430, W, H - 430, grass);
        // The blades share one stream and each uses four draws, so adding or removing a draw in
        // the loop moves the blades that follow.
        var rng = Rng.For("backyard");
        for (int i = 0; i < 140; i++)
        {
            // Roots start at 450 and a blade rises less than 16, so no tip reaches above the grass
            // edge at 430.
            float x = rng.Range(0, W), y = rng.Range(450, H);
            Line(c, x, y, x + rng.Range(-4, 4), y - rng.Range(8, 16), Alpha(Hex(0x3E9A2E), 0.6f), 2.5f);
        }
        foreach ((float x, float y, uint col) in new[] { (90f, 600f, 0xFF5A8Au), (1180f, 620f, 0xFFD23Au), (1040f, 520f, 0xFFFFFFu), (240f, 500f, 0xB38CFFu) })
        {
            for (int k = 0; k < 5; k++)
            {
                // Five petals 72 degrees apart; the yellow centre is drawn after them to cover the
                // place where they meet.
                double a = k * 2 * Math.PI / 5;
                Dot(c, x + 9 * (float)Math.Cos(a), y + 9 * (float)Math.Sin(a), 7, Hex(col));
            }
            Dot(c, x, y, 5, Hex(0xFFB02E));
        }
    }

    private static void Table(SKCanvas c)
    {
        // Striped wallpaper with a framed picture, then a table with a checked cloth.
        using (var wall = Fill(Hex(0xFFE9C8)))
            c.DrawRect(0, 0, W, H, wall);
        using (var stripe = Fill(Hex(0xFFDDB0)))
            for (int x = 0; x < W; x += 80)
                c.DrawRect(x, 0, 40, 330, stripe);
        using (var rail = Fill(Hex(0xC98A4B)))
            c.DrawRect(0, 300, W, 22, rail);
        using (var frame = Shapes.RoundRect(980, 60, 200, 150, 10))
        {
            Shaded(c, frame, Hex(0xE8A23A), 3f, 0.2f, 0.3f, 0.2f);
            // The picture is inset 16 on each side of the frame, so 200 by 150 becomes 168 by 118.
            using var art = Shapes.RoundRect(996, 76, 168, 118, 6);
            FillPath(c, art, Hex(0xBFE8FF));
            Clipped(c, art, () =>
            {
                using var hill = Shapes.Ellipse(1080, 220, 120, 60);
                FillPath(c, hill, Hex(0x7ED957));
                Dot(c, 1030, 110, 16, Hex(0xFFD23A));
            });
        }
        using (var lamp = Shapes.Smooth([new(250, 20), new(320, 110), new(180, 110)], true, 0.2f))
        {
            // The cord goes first and ends at 30, below the tip of the shade at 20, so the shade
            // hides its end.
            Line(c, 250, 0, 250, 30, Hex(0x6A4A2A), 4);
            Shaded(c, lamp, Hex(0xFF8A5A), 2.5f, 0.3f, 0.3f, 0.2f);
            using var glow = RadialGradient(new SKPoint(250, 120), 120, [Alpha(Hex(0xFFF3B0), 0.6f), Alpha(Hex(0xFFF3B0), 0)]);
            c.DrawCircle(250, 120, 120, glow);
        }
        Gingham(c, new SKRect(0, 330, W, H), Hex(0xE8443A), 44, 1.6f);
        // Laid over the finished cloth: it shades the wall between the rail and the cloth, from
        // 322 to 330, and then fades out over the first rows of the check.
        using (var edge = LinearGradient(new SKPoint(0, 322), new SKPoint(0, 345), [Alpha(Hex(0x5A1A10), 0.35f), Alpha(Hex(0x5A1A10), 0)]))
            c.DrawRect(0, 322, W, 24, edge);
    }
}
