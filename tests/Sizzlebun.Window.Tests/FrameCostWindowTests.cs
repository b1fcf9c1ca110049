using System.Globalization;
using System.Text.RegularExpressions;

namespace Sizzlebun.Window.Tests;

/// <summary>
/// A frame costs what changes: a still screen is not drawn again, yet reads back as shown; an
/// animated one keeps being drawn (the play button's pulse is <see cref="MainMenuWindowTests"/>'s).
/// </summary>
public class FrameCostWindowTests
{
    [Fact]
    public void A_still_screen_is_not_drawn_again_and_its_read_back_is_the_picture_shown()
    {
        using var game = new GameWindow();
        game.Click(game.ToWindow(MainMenuWindowTests.PlayButton.X, MainMenuWindowTests.PlayButton.Y));
        game.WaitForPicture(MainMenuWindowTests.ShowsTheCounter, "the first decoration screen");
        // Its pieces come in and settle; then nothing on it moves.
        Frame? previous = null;
        var still = game.WaitForPicture(f =>
        {
            var same = previous != null && previous.CountDiffering(f, 0) == 0;
            previous = f;
            return same;
        }, "the first decoration screen at rest");

        // The end of a frame that was not drawn reads the picture on the screen; meanwhile the
        // frames keep running but are not drawn or shown again (a read-back draws its own frame).
        // The first second's frames are drawn in any case, while the window settles.
        var readBack = game.ReadBack();
        Assert.Equal(0, game.Screenshot().CountDiffering(still, 0));
        var differing = still.CountDiffering(readBack, 2);
        Assert.True(differing < still.Width * still.Height / 1000, $"{differing} pixels differ from the read-back");
        Thread.Sleep(1500); // time for frames to run: nothing to wait for, since nothing should show
        game.ReadBack();
        var first = Counts(game);
        Thread.Sleep(2000);
        var last = game.ReadBack();
        var then = Counts(game);
        Assert.Equal(0, last.CountDiffering(readBack, 0));
        var stepped = then.Steps - first.Steps;
        var shown = then.Shown - first.Shown;
        Assert.True(stepped >= 30, $"only {stepped} frames ran in two seconds");
        Assert.True(shown <= 2, $"{shown} of {stepped} frames of a still screen were drawn");
    }

    [Fact]
    public void Twenty_play_throughs_in_one_process_end_near_the_memory_after_the_first()
    {
        // Driven by the hidden option from the main menu, through the engine's input: every
        // screen's pickers opened and paged, the grill, pieces placed and one deleted, sauce and
        // drink, three bites, the final button; in the window, real renderer.
        using var game = new GameWindow(new GameLaunch { Arguments = ["--test-play-throughs", "20"] });
        game.WaitForLog("test: play-through 1 of 20 done", TimeSpan.FromSeconds(60));
        var first = ResidentMegabytes(game.ProcessId);
        // Read after each one: the garbage of a build that grows is let go only now and then.
        int last = first, peak = first;
        for (var n = 2; n <= 20; n++)
        {
            game.WaitForLog($"test: play-through {n} of 20 done", TimeSpan.FromSeconds(60));
            last = ResidentMegabytes(game.ProcessId);
            peak = Math.Max(peak, last);
        }
        var done = Regex.Matches(game.Log, @"test: play-through (\d+) of 20 done \((.*?)\): heap [\d.]+ MB, committed [\d.]+ MB, allocated ([\d.]+) MB");
        Assert.Equal(20, done.Count);
        // Each one a whole play-through, not a shortcut past the screens.
        foreach (Match m in done)
            Assert.Equal("6 pieces on the first screen, 7 on the second, sauce and drink, the canvas bitten 3 times", m.Groups[2].Value);
        double Figure(int n, int group) => double.Parse(done[n - 1].Groups[group].Value, CultureInfo.InvariantCulture);
        // Large garbage is what grows the process until a rare full collection: a play-through
        // after the first allocates 1.4 MB here; with the screenshot and three canvas buffers
        // made anew each time, 9.3 MB, and the process grew by 10 MB a play-through.
        var perPlayThrough = (Figure(20, 3) - Figure(2, 3)) / 18;
        Assert.True(perPlayThrough < 3, $"{perPlayThrough:F1} MB allocated a play-through");
        // Wide margins: the figures themselves are scripts/measure-frame's (here 224 MB after one, 235 at most).
        Assert.True(peak <= first * 1.25, $"resident memory grew from {first} MB after one play-through to {peak} MB");
        Assert.True(last <= first * 1.25, $"resident memory grew from {first} MB after one play-through to {last} MB after twenty");
    }

    [Fact]
    public void Drawing_only_the_changed_region_leaves_no_pixel_a_whole_frame_would_not_show()
    {
        // Every frame drawn by region is drawn again whole, as --draw-every-frame draws it, and compared.
        using var game = new GameWindow(new GameLaunch { Arguments = ["--test-play-throughs", "2", "--test-check-redraw"] });
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(90)), "the play-throughs did not finish");
        var m = Regex.Match(game.Log, @"redraw check: (\d+) frames drawn by region, (\d+) differing");
        Assert.True(m.Success, game.Log);
        Assert.True(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) >= 100, m.Value);
        Assert.Equal("0", m.Groups[2].Value);
        // Each bite uploads and draws again only its part of the canvas; what the device then holds
        // is read back and compared with the whole canvas.
        var parts = Regex.Match(game.Log, @"redraw check: (\d+) pictures uploaded in part, (\d+) differing");
        Assert.True(parts.Success, game.Log);
        Assert.True(int.Parse(parts.Groups[1].Value, CultureInfo.InvariantCulture) >= 3, parts.Value); // three bites a play-through
        Assert.Equal("0", parts.Groups[2].Value);
    }

    [Fact]
    public void A_bite_above_the_table_edge_shows_the_wall_that_lay_under_the_hotdog()
    {
        using var game = new GameWindow(new GameLaunch { Arguments = ["--test-final-screen"] });
        game.WaitForLog("test: final screen shown", TimeSpan.FromSeconds(30));
        game.WaitUntilStill("the final screen");
        game.Click(game.ToWindow(560, -280)); // next: the picture becomes the eating canvas
        Thread.Sleep(1500); // the capture, then the canvas in the screen's place
        var uneaten = game.WaitUntilStill("the eating canvas");
        // The top of the bun reaches above the table's edge (the wooden strip at 300–330 of the
        // picture's 720 rows): bites there and lower down.
        foreach (var (x, y) in new (float X, float Y)[] { (0, 60), (-130, 48), (130, 52), (0, -30) })
        {
            game.Click(game.ToWindow(x, y));
            Thread.Sleep(300);
        }
        var eaten = game.WaitUntilStill("the bites made");
        var table = Frame.FromPng(Path.Combine(Repo, "assets", "backgrounds", "final_table.png"));
        // The table picture covers the window: scaled to fill it, centred.
        var k = Math.Max((double)eaten.Width / table.Width, (double)eaten.Height / table.Height);
        var (ox, oy) = ((eaten.Width - table.Width * k) / 2, (eaten.Height - table.Height * k) / 2);
        int above = 0, aboveWrong = 0, below = 0, belowWrong = 0;
        var edge = (int)(oy + 330 * k);
        // A few in twenty may differ: the strip's thin rims, scaled, blend with their neighbours.
        bool Bitten(int x, int y)
        {
            var (a, b) = (uneaten[x, y], eaten[x, y]);
            return Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 60;
        }
        for (var y = 3; y < eaten.Height - 3; y++)
            for (var x = 3; x < eaten.Width - 3; x++)
            {
                // Inside a bite: its soft rim blends the hotdog with what lies under it.
                if (!Bitten(x, y) || !Bitten(x - 3, y) || !Bitten(x + 3, y) || !Bitten(x, y - 3) || !Bitten(x, y + 3)) continue;
                // The hint's hand, right of the hotdog, shrinks away at the first bite: it is no bite.
                if (x > eaten.Width * 0.55 && x < eaten.Width * 0.7 && y > eaten.Height * 0.5 && y < eaten.Height * 0.75) continue;
                var b = eaten[x, y];
                // The picture is scaled: any of the table's pixels next to this place will do.
                var wrong = true;
                for (var dy = -1; dy <= 1 && wrong; dy++)
                    for (var dx = -1; dx <= 1 && wrong; dx++)
                    {
                        var t = table[Math.Clamp((int)((x + 0.5 - ox) / k) + dx, 0, table.Width - 1), Math.Clamp((int)((y + 0.5 - oy) / k) + dy, 0, table.Height - 1)];
                        wrong = Math.Abs(t.R - b.R) + Math.Abs(t.G - b.G) + Math.Abs(t.B - b.B) > 60;
                    }
                if (y < edge) { above++; if (wrong) aboveWrong++; }
                else { below++; if (wrong) belowWrong++; }
            }
        GameWindow.SaveForInspection(uneaten, "frame-bites-before");
        GameWindow.SaveForInspection(eaten, "frame-bites-above-the-table-edge");
        Assert.True(above > 500, $"the bites reached only {above} pixels above the table's edge");
        Assert.True(below > 500, $"the bites reached only {below} pixels below the table's edge");
        Assert.True(aboveWrong < above / 20, $"{aboveWrong} of {above} bitten pixels above the table's edge are not the wall that lay there");
        Assert.True(belowWrong < below / 20, $"{belowWrong} of {below} bitten pixels below the table's edge are not the tablecloth that lay there");
    }

    private static string Repo => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(GameWindow.ProgramPath())!, "..", "..", "..", "..", ".."));

    private static int ResidentMegabytes(int pid)
    {
        var line = File.ReadLines($"/proc/{pid}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return int.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
    }

    // The frame counts of the last read-back's log line.
    private static (long Shown, long Steps) Counts(GameWindow game)
    {
        var m = Regex.Matches(game.Log, @"frames: (\d+) shown of (\d+) steps");
        Assert.NotEmpty(m);
        var last = m[^1];
        return (long.Parse(last.Groups[1].Value, CultureInfo.InvariantCulture), long.Parse(last.Groups[2].Value, CultureInfo.InvariantCulture));
    }
}
