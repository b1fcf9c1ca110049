using System.Diagnostics;

namespace Sizzlebun.Window.Tests;

/// <summary>
/// The promotion video, a rewarded video, the picker and the eaten picture in a square and a
/// 21:9 window, driven by xdotool: a tap on the promotion card is the card's, ads keep their
/// controls on the window, the picker's close button stays on its frame after a resize, and the
/// eaten picture still fills the window after one.
/// </summary>
public class WindowShapeWindowTests
{
    public static TheoryData<int, int> Shapes => new() { { 600, 600 }, { 1260, 540 } };

    // The next button keeps to the bottom right corner.
    private static (int X, int Y) NextButton(GameWindow game) => game.ToWindow(game.VirtualWidth / 2 - 80, -280);

    // To the screen's corner first, so a wider size fits on the 1280-pixel test screen.
    private static void Resize(GameWindow game, int width, int height)
    {
        GameWindow.Xdotool("windowmove", game.WindowId, "0", "0");
        game.Resize(width, height);
    }

    private static byte[] MakeVideo()
    {
        var path = Path.Combine(Path.GetTempPath(), "sizzlebun-shape-promo-" + Guid.NewGuid().ToString("N") + ".mp4");
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true };
        foreach (var a in new[] { "-hide_banner", "-loglevel", "error", "-y", "-f", "lavfi", "-i", "testsrc=s=320x180:r=25:d=4", "-c:v", "libx264", "-pix_fmt", "yuv420p", path })
            start.ArgumentList.Add(a);
        using (var p = Process.Start(start)!)
        {
            var errors = p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, errors);
        }
        try { return File.ReadAllBytes(path); }
        finally { File.Delete(path); }
    }

    private static string Name(int width, int height) => $"{width}x{height}";

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_promotion_card_keeps_off_the_hotdog_takes_its_own_taps_and_the_eaten_picture_fills_the_window_after_a_resize(int width, int height)
    {
        using var publisher = LoopbackHttpServer.Publisher(PromoVideoWindowTests.PromotingVideo("promo.mp4"), new Dictionary<string, byte[]> { ["promo.mp4"] = MakeVideo() });
        using var folder = new Scratch();
        var canvasFile = Path.Combine(folder.Path, "canvas.raw");
        using var game = new GameWindow(new GameLaunch
        {
            Width = width,
            Height = height,
            Arguments = ["--publisher-url", publisher.BaseUrl, "--test-final-screen", "--test-canvas-dump", canvasFile],
        });
        game.WaitForLog("test: final screen shown", TimeSpan.FromSeconds(30));
        var wide = width > height * 2;
        // Wide enough, the card plays beside the main menu's title; in a square window it is left out and not decoded.
        if (wide) game.WaitForLog("video 'promo.mp4': 320x180", TimeSpan.FromSeconds(30));
        else Thread.Sleep(4000);
        Thread.Sleep(1500);
        GameWindow.SaveForInspection(game.WaitForPicture(_ => true, "the window at its size"), $"shape-{Name(width, height)}-final-screen-promo");

        game.Click(NextButton(game)); // eat
        game.WaitForLog("test: state Decoration3", TimeSpan.FromSeconds(1)); // (already logged when the screen showed)
        Thread.Sleep(2500); // the capture, and the hint grown in
        var eating = game.Screenshot();
        GameWindow.SaveForInspection(eating, $"shape-{Name(width, height)}-eating-promo");

        if (wide)
        {
            // The card's centre: at the right edge, a margin in (its width may be shrunk about its centre).
            var card = game.ToWindow(game.VirtualWidth / 2 - 222, 0);
            game.Click(card);
            game.WaitForLog("parental gate: \"What is", TimeSpan.FromSeconds(15)); // the card's link, past the grown-up check
            Assert.Equal(0, SeeThrough(canvasFile)); // and no bite beneath it
            game.TapKey("Escape");
            game.WaitForLog("parental gate: cancelled, nothing opened", TimeSpan.FromSeconds(15));
        }

        // Into the other shape while eating: the picture still covers the window.
        var (w2, h2) = wide ? (600, 600) : (1260, 540);
        Resize(game, w2, h2);
        Thread.Sleep(1500);
        Thread.Sleep(1000);
        var resized = game.WaitForPicture(_ => true, "the window at its new size"); // the video plays on: never still
        GameWindow.SaveForInspection(resized, $"shape-{Name(width, height)}-eating-resized-to-{Name(w2, h2)}");
        // The window's left and right edges show the picture (the table's red and white cloth, or
        // the wall), never the black of nothing drawn, and no sliver of the lamp's dark cord.
        foreach (var x in new[] { 1, resized.Width - 2 })
        {
            var (r, g, b) = resized.Mean(x, resized.Height / 2 - 20, x + 1, resized.Height / 2 + 20);
            Assert.True(r + g + b > 200, $"the window's edge at x {x} shows ({r}, {g}, {b})");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_rewarded_video_keeps_its_close_button_on_the_window_and_a_tap_leaves_it(int width, int height)
    {
        using var game = new GameWindow(new GameLaunch
        {
            Width = width,
            Height = height,
            Arguments = ["--publisher-url", "http://127.0.0.1:9/GSrvrsControl/", "--ads", "always", "--ads-ironsource", "video=3", "--ads-plexa", "video=3"],
        });
        game.WaitForLog("ADNETWORK INITIALIZED FROM TIME EXPIRATION", TimeSpan.FromSeconds(30));
        game.WaitForLog("Video Loaded", TimeSpan.FromSeconds(10));
        game.Click(game.ToWindow(MainMenuWindowTests.PlayButton.X, MainMenuWindowTests.PlayButton.Y));
        game.WaitForLog("screen shown: Decoration1", TimeSpan.FromSeconds(15));
        Thread.Sleep(700);
        // The plates' button, then the third plate (locked) of the picker, shrunk to the window's width.
        game.Click(game.ToWindow(game.VirtualWidth / 2 - 80, 250));
        Thread.Sleep(800);
        var pickerScale = Math.Min(1f, (game.VirtualWidth - 20) / 1130f);
        game.Click(game.ToWindow((-408 + 136 * 2) * pickerScale, 150));
        game.WaitForLog("watched to the end", TimeSpan.FromSeconds(15));
        var earned = game.WaitUntilStill();
        GameWindow.SaveForInspection(earned, $"shape-{Name(width, height)}-rewarded-video-earned");
        // The video's controls are scaled to fit the window: its close button is where its fit puts it.
        var scale = Math.Min(1f, Math.Min((game.VirtualWidth - 16) / 932f, (720 - 16) / 540f));
        var close = game.ToWindow(430 * scale, 220 * scale);
        Assert.InRange(close.X, 0, width - 1);
        game.Click(close);
        game.WaitForLog("rewarded video closed", TimeSpan.FromSeconds(15));
        GameWindow.SaveForInspection(game.WaitUntilStill(), $"shape-{Name(width, height)}-rewarded-video-closed");
    }

    [Theory]
    [InlineData(600, 600, 1260, 540)]
    [InlineData(800, 600, 1260, 540)]
    [InlineData(1260, 540, 600, 600)]
    public void The_pickers_close_button_stays_on_its_frame_after_a_resize_and_closes_it(int width, int height, int toWidth, int toHeight)
    {
        using var game = new GameWindow(new GameLaunch { Width = width, Height = height });
        game.Click(game.ToWindow(MainMenuWindowTests.PlayButton.X, MainMenuWindowTests.PlayButton.Y));
        game.WaitForLog("screen shown: Decoration1", TimeSpan.FromSeconds(15));
        Thread.Sleep(700);
        game.Click(game.ToWindow(game.VirtualWidth / 2 - 80, 250)); // plates
        Thread.Sleep(800);
        Resize(game, toWidth, toHeight);
        Thread.Sleep(1500);
        var open = game.WaitUntilStill();
        GameWindow.SaveForInspection(open, $"shape-picker-{Name(width, height)}-to-{Name(toWidth, toHeight)}");
        // Where the picker's own fit puts its close button: the frame's top right, left of the category column.
        var s = Math.Min(1f, (game.VirtualWidth - 20) / 1130f);
        var x = Math.Min(512f, (game.VirtualWidth / 2 - 172 - 36) / s) * s;
        game.Click(game.ToWindow(x, 150 + 90 * s));
        Thread.Sleep(800);
        var closed = game.WaitUntilStill();
        GameWindow.SaveForInspection(closed, $"shape-picker-{Name(width, height)}-to-{Name(toWidth, toHeight)}-closed");
        Assert.True(Differs(open, closed) > open.Width * open.Height / 20, "the tap on the close button left the picker open");
    }

    [Fact]
    public void A_bite_shows_the_table_to_its_rim_and_no_edge_of_the_window_goes_black()
    {
        using var game = new GameWindow(new GameLaunch { Arguments = ["--no-parental-gate", "--test-final-screen"] });
        game.WaitForLog("test: final screen shown", TimeSpan.FromSeconds(30));
        game.WaitUntilStill();
        game.Click(NextButton(game)); // eat
        Thread.Sleep(2500);
        game.WaitUntilStill();
        // Bites on the sausage, and one at the window's left edge.
        foreach (var at in new[] { (397, 300), (10, 420) })
        {
            game.Click(at);
            Thread.Sleep(300);
        }
        var f = game.WaitUntilStill();
        GameWindow.SaveForInspection(f, "shape-bites-rim-and-edge");
        static bool Black((byte R, byte G, byte B) c) => c.R + c.G + c.B < 40;
        var black = new List<string>();
        // A ring around each bite (its brush is 60 to 100 pixels across) and the window's four edges.
        foreach (var (cx, cy) in new[] { (397, 300), (10, 420) })
            for (var r = 20; r <= 60; r += 4)
                for (var a = 0; a < 360; a += 10)
                {
                    var x = cx + (int)(r * Math.Cos(a * Math.PI / 180));
                    var y = cy + (int)(r * Math.Sin(a * Math.PI / 180));
                    if (x >= 0 && y >= 0 && x < f.Width && y < f.Height && Black(f[x, y])) black.Add($"({x}, {y})");
                }
        for (var y = 0; y < f.Height; y += 3)
            foreach (var x in new[] { 0, 1, 2, f.Width - 3, f.Width - 2, f.Width - 1 })
                if (Black(f[x, y])) black.Add($"({x}, {y})");
        for (var x = 0; x < f.Width; x += 3)
            foreach (var y in new[] { 0, 1, 2, f.Height - 3, f.Height - 2, f.Height - 1 })
                if (Black(f[x, y])) black.Add($"({x}, {y})");
        Assert.True(black.Count == 0, $"{black.Count} black pixels, first at {string.Join(", ", black.Take(8))}");
    }

    private sealed class Scratch : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("sizzlebun-shape-").FullName;

        public void Dispose()
        {
            try { Directory.Delete(Path, recursive: true); }
            catch (IOException) { }
        }
    }

    // Transparent pixels of the canvas as last dumped ("width height\n", then RGBA); 0 before any dump.
    private static int SeeThrough(string file)
    {
        if (!File.Exists(file)) return 0;
        var bytes = File.ReadAllBytes(file);
        var start = Array.IndexOf(bytes, (byte)'\n') + 1;
        var n = 0;
        for (var i = start + 3; i < bytes.Length; i += 4) if (bytes[i] == 0) n++;
        return n;
    }

    private static int Differs(Frame a, Frame b)
    {
        var n = 0;
        for (var y = 0; y < Math.Min(a.Height, b.Height); y += 2)
            for (var x = 0; x < Math.Min(a.Width, b.Width); x += 2)
            {
                var (r1, g1, b1) = a[x, y];
                var (r2, g2, b2) = b[x, y];
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 60) n += 4;
            }
        return n;
    }
}
