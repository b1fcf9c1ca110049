using System.Text;

namespace Sizzlebun.Window.Tests;

/// <summary>
/// The final screen in the real window, by mouse: the switch to the canvas, bites under the
/// pointer, starting over. The program starts on the final screen with a ready hotdog and writes
/// its eating canvas to a file after every upload (two hidden test options).
/// </summary>
public class FinalScreenWindowTests
{
    private sealed class FinalScreen : IDisposable
    {
        public FinalScreen()
        {
            var folder = Directory.CreateTempSubdirectory("sizzlebun-canvas-").FullName;
            CanvasFile = Path.Combine(folder, "canvas.raw");
            Game = new GameWindow(new GameLaunch { Arguments = ["--no-parental-gate", "--test-final-screen", "--test-canvas-dump", CanvasFile] });
            Game.WaitForLog("test: final screen shown", TimeSpan.FromSeconds(30));
            WaitUntilStill();
        }

        public GameWindow Game { get; }
        public string CanvasFile { get; }

        public void Click(float vx, float vy) => Game.Click(Game.ToWindow(vx, vy));

        /// <summary>Screenshots until two in a row are the same (tweens done); the last one.</summary>
        public Frame WaitUntilStill() => Game.WaitUntilStill();

        /// <summary>The canvas as last written (size and RGBA bytes, bottom row first), once it satisfies <paramref name="condition"/>.</summary>
        public (int Width, int Height, byte[] Rgba) WaitForCanvas(Func<(int Width, int Height, byte[] Rgba), bool> condition)
        {
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(15);
            while (DateTime.UtcNow < until)
            {
                if (ReadCanvas() is { } c && condition(c)) return c;
                Thread.Sleep(50);
            }
            throw new TimeoutException($"the canvas never reached the awaited state:\n{Game.Log}");
        }

        private (int, int, byte[])? ReadCanvas()
        {
            if (!File.Exists(CanvasFile)) return null;
            byte[] bytes;
            try { bytes = File.ReadAllBytes(CanvasFile); }
            catch (IOException) { return null; }
            var end = Array.IndexOf(bytes, (byte)'\n');
            var size = Encoding.ASCII.GetString(bytes, 0, end).Split(' ');
            int w = int.Parse(size[0]), h = int.Parse(size[1]);
            return bytes.Length - end - 1 == w * h * 4 ? (w, h, bytes[(end + 1)..]) : null;
        }

        /// <summary>The next button: the capture, then the canvas in the screen's place.</summary>
        public Frame Eat()
        {
            Click(560, -280);
            WaitForCanvas(c => c.Width == Game.Width && c.Height == Game.Height);
            return WaitUntilStill();
        }

        public void Dispose()
        {
            Game.Dispose();
            try { Directory.Delete(Path.GetDirectoryName(CanvasFile)!, recursive: true); } catch (IOException) { }
        }
    }

    private static int Transparent((int Width, int Height, byte[] Rgba) canvas)
    {
        var n = 0;
        for (var i = 3; i < canvas.Rgba.Length; i += 4) if (canvas.Rgba[i] == 0) n++;
        return n;
    }

    [Fact]
    public void A_bite_lands_centred_under_the_pointer()
    {
        using var screen = new FinalScreen();
        screen.Eat();
        var (x, y) = (397, 300); // window pixels from the top-left, on the sausage
        screen.Game.Click((x, y));
        var canvas = screen.WaitForCanvas(c => Transparent(c) > 0);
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
        Assert.InRange((minY + maxY) / 2.0, screen.Game.Height - y - 2, screen.Game.Height - y + 2);
        Assert.InRange(maxX - minX, 60, 100); // one bite of the game's brush, not a smear
        var shown = screen.WaitUntilStill();
        GameWindow.SaveForInspection(shown, "final-bite");
        // The bite shows the table drawn under the canvas, not the cleared screen.
        var (r, g, b) = shown.Mean(x - 10, y - 10, x + 10, y + 10);
        Assert.True(r + g + b > 120, $"the bite shows ({r}, {g}, {b}), not the table");
    }

    [Fact]
    public void Sauce_and_drink_then_an_invisible_switch_to_the_canvas_three_bites_and_the_final_button_starts_over()
    {
        using var screen = new FinalScreen();
        var table = screen.Game.Screenshot();
        screen.Click(560, 125); // drinks
        screen.WaitUntilStill();
        screen.Click(-408, 150); // the first drink
        screen.WaitUntilStill();
        screen.Click(560, 250); // sauces
        screen.WaitUntilStill();
        screen.Click(-68, 150); // the second sauce
        var before = screen.WaitUntilStill();
        GameWindow.SaveForInspection(before, "final-1-chosen");
        Assert.True(Differing(table, before, []) > 2000, "neither sauce nor drink showed");

        var after = screen.Eat();
        GameWindow.SaveForInspection(after, "final-2-eating");
        // Only where the controls went and the final button came; the widgets that stay live above
        // the canvas differ at most along their soft rims, where their edge pixels blend twice.
        (float X, float Y, float Half)[] changed = [(560, 250, 64), (560, 125, 64), (560, -280, 64), (0, -260, 84)];
        var rects = changed.Select(c =>
        {
            var (cx, cy) = screen.Game.ToWindow(c.X, c.Y);
            var r = (int)(c.Half * screen.Game.Height / 720f);
            return (cx - r, cy - r, cx + r, cy + r);
        }).ToArray();
        var outside = Differing(before, after, rects);
        Assert.True(outside < before.Width * before.Height / 200, $"{outside} pixels changed outside the controls");
        Assert.True(Differing(before, after, []) > outside + 5000, "the controls did not go or the final button did not come");

        var bites = 0;
        foreach (var (vx, vy) in new[] { (-130f, -30f), (0f, -30f), (130f, -30f) })
        {
            screen.Click(vx, vy);
            var previous = bites;
            bites = Transparent(screen.WaitForCanvas(c => Transparent(c) > previous));
        }
        var eaten = screen.WaitUntilStill();
        GameWindow.SaveForInspection(eaten, "final-3-eaten");
        Assert.True(Differing(after, eaten, []) > 3 * 2000, "three bites did not show");

        screen.Click(0, -260);
        screen.Game.WaitForLog("test: state Decoration1", TimeSpan.FromSeconds(10));
        GameWindow.SaveForInspection(screen.WaitUntilStill(), "final-4-fresh");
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
