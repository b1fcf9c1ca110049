using System.Diagnostics;
using System.Text;

namespace Sizzlebun.Window.Tests;

/// <summary>
/// One whole play-through in the real window, as a new player by mouse only: Play, a plate, a
/// bun and a sausage, the grill (7 s), three meat pieces dragged on and one deleted, the second
/// screen with the same hotdog and a topping of every kind, then the final screen. What is drawn
/// at each drop point is checked on screenshots. Positions are the layouts' virtual pixels.
/// </summary>
public class HotdogWindowTests
{
    private const float PickerY = 150;
    private static readonly (float X, float Y) PlayButton = (0, -110);

    /// <summary>The bottom band shows the decoration screens' wooden counter (not the menu's cloth nor the final table).</summary>
    private static bool ShowsTheCounter(Frame f)
    {
        var (r, g, b) = Mean(f, 0, f.Height * 85 / 100, f.Width, f.Height * 97 / 100);
        return r > g && g > b && b < 110 && r - b > 70;
    }

    private static (float X, float Y) Category(int row) => (560, 250 - 125 * row);

    // A full page of seven slots starts at x −408, a row of four at −204; 136 apart.
    private static (float X, float Y) Slot(int index, int count) => (-(Math.Min(count, 7) - 1) * 68 + index * 136, PickerY);

    private static readonly (float X, float Y) NextButton = (560, -280);
    private static readonly (float X, float Y) DeleteButton = (-560, -280);

    private static (double R, double G, double B) Patch(Frame f, (int X, int Y) p) => Mean(f, p.X - 6, p.Y - 6, p.X + 7, p.Y + 7);

    /// <summary>How many pixels of the 31 × 31 box around <paramref name="p"/> differ clearly between two pictures.</summary>
    private static int Changed(Frame a, Frame b, (int X, int Y) p)
    {
        var n = 0;
        for (var y = p.Y - 15; y <= p.Y + 15; y++)
            for (var x = p.X - 15; x <= p.X + 15; x++)
            {
                var (c, d) = (a[x, y], b[x, y]);
                if (Math.Abs(c.R - d.R) > 40 || Math.Abs(c.G - d.G) > 40 || Math.Abs(c.B - d.B) > 40) n++;
            }
        return n;
    }

    private const int Drawn = 60; // of 961 pixels: a piece is there
    private const int Same = 12; // at most a few pixels of edge differ

    /// <summary>The mean colour of a rectangle (window pixels from the top-left, end exclusive).</summary>
    private static (double R, double G, double B) Mean(Frame f, int x0, int y0, int x1, int y1)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(f.Height, y1); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(f.Width, x1); x++)
            {
                var c = f[x, y];
                r += c.R;
                g += c.G;
                b += c.B;
                n++;
            }
        return n == 0 ? default : (r / n, g / n, b / n);
    }

    private static double Distance((double R, double G, double B) a, (double R, double G, double B) b) =>
        Math.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    private static bool IsGrass(Frame f)
    {
        var (r, g, b) = Mean(f, 0, f.Height * 88 / 100, f.Width / 4, f.Height * 97 / 100);
        return g > r + 30 && g > b + 30;
    }

    private static void Press(HotdogWindow game, (float X, float Y) at) => game.Click(game.ToWindow(at.X, at.Y));

    /// <summary>Down at <paramref name="from"/>, a few moves, up at <paramref name="to"/>: a finger's drag.</summary>
    private static void Drag(HotdogWindow game, (float X, float Y) from, (float X, float Y) to)
    {
        game.MoveMouse(game.ToWindow(from.X, from.Y));
        Thread.Sleep(100);
        game.MouseDown();
        for (var i = 1; i <= 6; i++)
        {
            Thread.Sleep(40);
            game.MoveMouse(game.ToWindow(from.X + (to.X - from.X) * i / 6, from.Y + (to.Y - from.Y) * i / 6));
        }
        Thread.Sleep(120);
        game.MouseUp();
        Thread.Sleep(200);
    }

    private static void Choose(HotdogWindow game, int category, int slot, int count)
    {
        Press(game, Category(category));
        Thread.Sleep(250);
        Press(game, Slot(slot, count));
        Thread.Sleep(250);
    }

    [Fact]
    public void A_new_player_builds_a_hotdog_over_three_screens_and_every_piece_stays_where_it_was_dropped()
    {
        using var game = new HotdogWindow();
        Press(game, PlayButton);
        HotdogWindow.SaveForInspection(game.WaitForPicture(ShowsTheCounter, "the first decoration screen"), "hotdog-01-decoration1");

        Choose(game, 0, 1, 10); // a plate
        Choose(game, 1, 1, 4); // a bun
        var withBun = game.Screenshot();
        HotdogWindow.SaveForInspection(withBun, "hotdog-02-plate-and-bun");
        Choose(game, 2, 0, 4); // a sausage: off to the grill
        var grill = game.WaitForPicture(IsGrass, "the grill in the garden");
        HotdogWindow.SaveForInspection(grill, "hotdog-03-grill");

        Press(game, (430, -150)); // on
        var next = game.ToWindow(NextButton.X, NextButton.Y);
        var done = game.WaitForPicture(f => Distance(Patch(grill, next), Patch(f, next)) > 40, "the next button after 7 s of cooking", seconds: 20);
        HotdogWindow.SaveForInspection(done, "hotdog-04-cooked");
        Press(game, NextButton);
        var back = game.WaitForPicture(ShowsTheCounter, "back on the first decoration screen");
        HotdogWindow.SaveForInspection(back, "hotdog-05-sausage-on-the-bun");

        Choose(game, 3, 0, 7); // a meat
        Thread.Sleep(2500); // the pointing hand has gone
        var before = game.Screenshot();
        (float X, float Y)[] drops = [(-110, -10), (0, 30), (110, -40)];
        foreach (var d in drops) Drag(game, (d.X, -190), d);
        var threePieces = game.Screenshot();
        HotdogWindow.SaveForInspection(threePieces, "hotdog-06-three-meat-pieces");
        foreach (var d in drops)
        {
            var p = game.ToWindow(d.X, d.Y);
            Assert.True(Changed(before, threePieces, p) > Drawn, $"no piece drawn at the drop point {d}");
            var below = game.ToWindow(d.X, -190); // the press point: the piece followed the pointer away
            Assert.True(Changed(before, threePieces, below) < Same, $"something was left at the press point {below}");
        }

        Press(game, DeleteButton);
        Thread.Sleep(300);
        var twoPieces = game.Screenshot();
        HotdogWindow.SaveForInspection(twoPieces, "hotdog-07-one-deleted");
        var last = game.ToWindow(drops[2].X, drops[2].Y);
        Assert.True(Changed(before, twoPieces, last) < Same, "the newest piece is still drawn after delete");

        Press(game, NextButton);
        var second = game.WaitForPicture(f => Distance(Patch(f, game.ToWindow(Category(0).X, Category(0).Y)), Patch(twoPieces, game.ToWindow(Category(0).X, Category(0).Y))) > 25,
            "the second decoration screen's category buttons");
        Thread.Sleep(300);
        second = game.Screenshot();
        HotdogWindow.SaveForInspection(second, "hotdog-08-decoration2");
        foreach (var d in drops[..2])
        {
            var p = game.ToWindow(d.X, d.Y);
            Assert.True(Changed(twoPieces, second, p) < Same, $"the second screen's hotdog differs at {d}");
            Assert.True(Changed(before, second, p) > Drawn, $"the second screen lost the piece at {d}");
        }

        (int Category, int Count, (float X, float Y) Drop)[] toppings = [(0, 9, (-150, 50)), (1, 9, (150, 50)), (2, 4, (0, -60)), (3, 4, (170, -110))];
        var beforeToppings = second;
        foreach (var t in toppings)
        {
            Choose(game, t.Category, 0, t.Count);
            Drag(game, (t.Drop.X, -200), t.Drop);
        }
        Thread.Sleep(2200);
        var dressed = game.Screenshot();
        HotdogWindow.SaveForInspection(dressed, "hotdog-09-four-toppings");
        foreach (var t in toppings)
        {
            var p = game.ToWindow(t.Drop.X, t.Drop.Y);
            Assert.True(Changed(beforeToppings, dressed, p) > Drawn, $"no topping drawn at the drop point {t.Drop}");
        }

        Press(game, NextButton);
        var final = game.WaitForPicture(f => !ShowsTheCounter(f), "the final screen's table");
        HotdogWindow.SaveForInspection(final, "hotdog-10-final-screen");
    }
}

/// <summary>
/// The real program on the test display in its own process, a 960 × 540 window driven with
/// xdotool and seen through xwd. Points are the layouts' virtual pixels (720 high, origin at the
/// centre, y up) turned into window pixels by <see cref="ToWindow"/>.
/// </summary>
internal sealed class HotdogWindow : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _log = new();
    private readonly string _folder;

    public HotdogWindow()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("The window tests need an X display: run them under xvfb-run -a -s \"-screen 0 1280x720x24\" (scripts/test does this).");
        _folder = Directory.CreateTempSubdirectory("sizzlebun-hotdog-").FullName;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { ProgramPath(), "--window", $"{Width}x{Height}", "--data-dir", Path.Combine(_folder, "data") }) start.ArgumentList.Add(a);
        start.Environment["SDL_VIDEODRIVER"] = "x11";
        start.Environment["ALSOFT_DRIVERS"] = "null";
        _process = Process.Start(start) ?? throw new InvalidOperationException("could not start the program");
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_log) _log.AppendLine(e.Data); };
        _process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_log) _log.AppendLine(e.Data); };
        _process.BeginErrorReadLine();
        _process.BeginOutputReadLine();
        try
        {
            // SDL makes a short-lived window first: look for ours once a frame was drawn.
            Until(() => Log.Contains("first frame drawn", StringComparison.Ordinal), 60, "the first frame");
            Until(() => (WindowId = FindWindow()) != null, 10, "the game's window");
            WaitForPicture(f => f.Width == Width && f.Height == Height && f[2, 2] != (0, 0, 0) && f[Width - 3, Height - 3] != (0, 0, 0), "a whole first frame");
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public int Width => 960;
    public int Height => 540;
    public string? WindowId { get; private set; }

    public string Log
    {
        get { lock (_log) return _log.ToString(); }
    }

    public (int X, int Y) ToWindow(float vx, float vy)
    {
        var scale = Height / 720f;
        return ((int)MathF.Round(Width / 2f + vx * scale), (int)MathF.Round(Height / 2f - vy * scale));
    }

    public void MoveMouse((int X, int Y) at) => Xdotool("mousemove", "--window", WindowId!, at.X.ToString(), at.Y.ToString());
    public void MouseDown() => Xdotool("mousedown", "1");
    public void MouseUp() => Xdotool("mouseup", "1");

    /// <summary>Press, hold for a few frames, release.</summary>
    public void Click((int X, int Y) at)
    {
        MoveMouse(at);
        Thread.Sleep(100);
        MouseDown();
        Thread.Sleep(120);
        MouseUp();
    }

    public Frame Screenshot()
    {
        var (code, bytes, err) = Run("xwd", "-id", WindowId!, "-silent");
        if (code != 0) throw new InvalidOperationException($"xwd failed ({code}): {err}");
        return Frame.FromXwd(bytes);
    }

    /// <summary>Screenshots until one matches, within a generous limit (not a timing check).</summary>
    public Frame WaitForPicture(Func<Frame, bool> match, string what, double seconds = 15)
    {
        Frame? last = null;
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            last = Screenshot();
            if (match(last)) return last;
            Thread.Sleep(50);
        }
        if (last != null) SaveForInspection(last, "no-" + string.Concat(what.Split(' ')));
        throw new TimeoutException($"never saw {what} within {seconds} s:\n{Log}");
    }

    public static string SaveForInspection(Frame frame, string name)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "window-shots");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, name + ".png");
        frame.SavePng(path);
        return path;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private void Until(Func<bool> condition, double seconds, string what)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return;
            if (_process.HasExited) throw new InvalidOperationException($"the program exited ({_process.ExitCode}) before {what}:\n{Log}");
            Thread.Sleep(25);
        }
        throw new TimeoutException($"no {what} within {seconds} s:\n{Log}");
    }

    private string? FindWindow()
    {
        var (code, bytes, _) = Run("xdotool", "search", "--onlyvisible", "--pid", _process.Id.ToString());
        var ids = Encoding.ASCII.GetString(bytes).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return code == 0 && ids.Length > 0 ? ids[^1] : null;
    }

    private static void Xdotool(params string[] args)
    {
        var (code, _, err) = Run("xdotool", args);
        if (code != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({code}): {err}");
    }

    private static (int Code, byte[] Output, string Error) Run(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(output);
        p.WaitForExit();
        return (p.ExitCode, output.ToArray(), err.Result);
    }

    private static string ProgramPath()
    {
        // tests/Sizzlebun.Window.Tests/bin/<Configuration>/net10.0/ → src/Sizzlebun.Desktop/bin/<Configuration>/net10.0/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var repo = here.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        var path = Path.Combine(repo, "src", "Sizzlebun.Desktop", "bin", here.Parent.Name, here.Name, "Sizzlebun.dll");
        if (!File.Exists(path)) throw new FileNotFoundException($"the program is not built at {path}: build src/Sizzlebun.Desktop first", path);
        return path;
    }
}
