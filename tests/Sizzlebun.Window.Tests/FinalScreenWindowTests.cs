namespace Sizzlebun.Window.Tests;

/// <summary>The final screen in the real window, by mouse: the switch to the canvas, bites under the pointer, starting over.</summary>
public class FinalScreenWindowTests
{
    private static int Transparent((int Width, int Height, byte[] Rgba) canvas)
    {
        var n = 0;
        for (var i = 3; i < canvas.Rgba.Length; i += 4) if (canvas.Rgba[i] == 0) n++;
        return n;
    }

    private static void Eat(FinalScreenProcess game)
    {
        game.ClickVirtual(560, -280);
        game.WaitForCanvas(c => c.Width == game.Width && c.Height == game.Height);
        game.WaitUntilStill();
    }

    [Fact]
    public void A_bite_lands_centred_under_the_pointer()
    {
        using var game = new FinalScreenProcess();
        Eat(game);
        const int x = 397, y = 300; // window pixels from the top-left, on the sausage
        game.Click(x, y);
        var canvas = game.WaitForCanvas(c => Transparent(c) > 0);
        int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
        for (var cy = 0; cy < canvas.Height; cy++)
            for (var cx = 0; cx < canvas.Width; cx++)
            {
                if (canvas.Rgba[(cx + cy * canvas.Width) * 4 + 3] != 0) continue;
                minX = Math.Min(minX, cx);
                maxX = Math.Max(maxX, cx);
                minY = Math.Min(minY, cy);
                maxY = Math.Max(maxY, cy);
            }
        // The canvas counts rows from the bottom, the window from the top.
        Assert.InRange((minX + maxX) / 2.0, x - 2, x + 2);
        Assert.InRange((minY + maxY) / 2.0, game.Height - y - 2, game.Height - y + 2);
        Assert.InRange(maxX - minX, 60, 100); // one bite of the game's brush, not a smear
        DemoProcess.SaveForInspection(game.Screenshot(), "final-bite");
    }

    [Fact]
    public void Sauce_and_drink_then_the_switch_to_the_canvas_is_invisible_three_clicks_eat_three_bites_and_the_final_button_starts_over()
    {
        using var game = new FinalScreenProcess();
        var table = game.Screenshot();
        game.ClickVirtual(560, 50); // drinks
        game.WaitUntilStill();
        game.ClickVirtual(-480, -170); // the first drink
        game.WaitUntilStill();
        game.ClickVirtual(560, 190); // sauces
        game.WaitUntilStill();
        game.ClickVirtual(-60, -170); // the second sauce
        var before = game.WaitUntilStill();
        DemoProcess.SaveForInspection(before, "final-1-chosen");
        Assert.True(Differing(table, before, []) > 2000, "neither sauce nor drink showed");

        Eat(game);
        var after = game.Screenshot();
        DemoProcess.SaveForInspection(after, "final-2-eating");
        // Only where the controls went and the final button came; the widgets that stay live above
        // the canvas differ at most along their soft rims, where their edge pixels blend twice.
        (float, float, float)[] changed = [(560, 190, 64), (560, 50, 64), (560, -280, 64), (0, -260, 84)];
        var rects = changed.Select(c =>
        {
            var (cx, cy) = game.ToWindow(c.Item1, c.Item2);
            var r = (int)(c.Item3 * game.Height / 720f);
            return (cx - r, cy - r, cx + r, cy + r);
        }).ToArray();
        var outside = Differing(before, after, rects);
        Assert.True(outside < before.Width * before.Height / 200, $"{outside} pixels changed outside the controls");
        Assert.True(Differing(before, after, []) > outside + 5000, "the controls did not go or the final button did not come");

        var bites = 0;
        foreach (var (vx, vy) in new[] { (-200f, -30f), (-110f, -25f), (-20f, -30f) })
        {
            game.ClickVirtual(vx, vy);
            var previous = bites;
            bites = Transparent(game.WaitForCanvas(c => Transparent(c) > previous));
        }
        var eaten = game.WaitUntilStill();
        DemoProcess.SaveForInspection(eaten, "final-3-eaten");
        Assert.True(Differing(after, eaten, []) > 3 * 2000, "three bites did not show");

        game.ClickVirtual(0, -260);
        game.WaitForLog("test: state Decoration1", TimeSpan.FromSeconds(10));
        DemoProcess.SaveForInspection(game.WaitUntilStill(), "final-4-fresh");
    }

    // Pixels that differ clearly (more than a sixth of the range in some channel), outside the given window rectangles.
    private static int Differing(Frame a, Frame b, (int X0, int Y0, int X1, int Y1)[] except)
    {
        var n = 0;
        for (var y = 0; y < Math.Min(a.Height, b.Height); y++)
            for (var x = 0; x < Math.Min(a.Width, b.Width); x++)
            {
                if (except.Any(r => x >= r.X0 && x <= r.X1 && y >= r.Y0 && y <= r.Y1)) continue;
                var (r1, g1, b1) = a[x, y];
                var (r2, g2, b2) = b[x, y];
                if (Math.Abs(r1 - r2) > 42 || Math.Abs(g1 - g2) > 42 || Math.Abs(b1 - b2) > 42) n++;
            }
        return n;
    }
}
