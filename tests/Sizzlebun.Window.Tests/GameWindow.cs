using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Sizzlebun.Window.Tests;

/// <summary>
/// The real program in its own process (one MonoGame game per process) on the test run's X
/// display, driven from outside with xdotool and seen through xwd screenshots. How to write a
/// window test with it:
/// <code>
/// using var game = new GameWindow();                       // 960x540; waits for a whole first frame
/// game.Tap(game.ToWindow(0, -110));                        // xdotool click 1 at a virtual UI point
/// var shot = game.WaitForPicture(f => f[10, 10] != before, "the screen changed");
/// GameWindow.SaveForInspection(shot, "after-play");        // bin/.../window-shots/after-play.png
/// </code>
/// Virtual UI points are the layouts' numbers: 720 high, origin at the window's centre, y up
/// (a widget anchored to an edge sits at ±<see cref="VirtualWidth"/> / 2 plus its offset).
/// <see cref="Click"/> holds the button for a few frames, <see cref="Tap"/> is one instant
/// click; <see cref="TapKey"/> presses a key (<see cref="Focus"/> and <see cref="PressKey"/> under a
/// <see cref="WindowManager"/>); <see cref="ReadBack"/> gets the game's own
/// end-of-frame read-back (game time stops for it). The program runs with SDL_VIDEODRIVER=x11
/// (no display fails loudly) and a silent OpenAL device unless the mix is recorded.
/// </summary>
public sealed class GameWindow : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    private readonly Process _process;
    private readonly StringBuilder _log = new();
    private readonly object _gate = new();
    private readonly string _readBackFile;

    public GameWindow(GameLaunch? launch = null)
    {
        launch ??= new GameLaunch();
        RequireDisplay();
        Width = launch.Width;
        Height = launch.Height;
        Folder = Directory.CreateTempSubdirectory("sizzlebun-window-").FullName;
        DataDir = Path.Combine(Folder, "data");
        Directory.CreateDirectory(DataDir);
        launch.PrepareData?.Invoke(DataDir);
        var arguments = launch.Arguments;
        if (!launch.NewPlayer)
        {
            using var prefs = Sizzlebun.Engine.Storage.PreferenceStore.Open(Path.Combine(DataDir, Sizzlebun.Engine.Storage.PreferenceStore.DefaultFileName));
            if (!prefs.HasKey("USERCONSENT")) prefs.SetInt("USERCONSENT", 1);
            arguments = ["--ads", "never", .. arguments];
        }
        AudioFile = Path.Combine(Folder, "mix.wav");
        _readBackFile = Path.Combine(Folder, "read-back.png");

        var start = ProgramStart(["--window", $"{Width}x{Height}", "--data-dir", DataDir, "--test-read-back", _readBackFile, .. arguments]);
        // A missing display must fail loudly rather than fall back to an off-screen driver,
        // and OpenAL gets a silent device so audio runs the same with or without a sound card.
        foreach (var (name, value) in launch.Environment) start.Environment[name] = value;
        start.Environment["SDL_VIDEODRIVER"] = "x11";
        start.Environment["ALSOFT_DRIVERS"] = launch.RecordAudio ? "wave" : "null";
        if (launch.RecordAudio)
        {
            var conf = Path.Combine(Folder, "alsoft.conf");
            File.WriteAllText(conf, $"[general]\ndrivers = wave\n[wave]\nfile = {AudioFile}\n");
            start.Environment["ALSOFT_CONF"] = conf;
        }
        _process = Process.Start(start) ?? throw new InvalidOperationException("could not start the program");
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_gate) _log.AppendLine(e.Data); };
        _process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_gate) _log.AppendLine(e.Data); };
        _process.BeginErrorReadLine();
        _process.BeginOutputReadLine();

        try
        {
            // SDL makes a short-lived window first: look for ours only once a frame was drawn.
            WaitForLog("first frame drawn", StartTimeout);
            WindowId = FindWindow();
            // The first frames can land before X has given the window its final size (shifted,
            // with black margins): wait for a whole frame of the right size.
            WaitForPicture(launch.Settled ?? IsWhole, $"a whole {Width}x{Height} frame");
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>A temporary folder of this run (deleted at the end).</summary>
    public string Folder { get; }

    /// <summary>The program's data folder (preferences and its log file).</summary>
    public string DataDir { get; }

    public string AudioFile { get; }
    public string WindowId { get; } = "";
    public int ProcessId => _process.Id;

    /// <summary>Everything the program wrote to standard error and output so far.</summary>
    public string Log
    {
        get { lock (_gate) return _log.ToString(); }
    }

    public bool HasExited => _process.HasExited;
    public int ExitCode => _process.ExitCode;

    /// <summary>The window's width in virtual UI pixels (the height is always 720): edges are at ±VirtualWidth / 2.</summary>
    public float VirtualWidth => 720f * Width / Height;

    /// <summary>A virtual UI point (720 high, origin at the centre, y up) in window pixels from the top-left.</summary>
    public (int X, int Y) ToWindow(float vx, float vy)
    {
        var scale = Height / 720f;
        return ((int)MathF.Round(Width / 2f + vx * scale), (int)MathF.Round(Height / 2f - vy * scale));
    }

    /// <summary>Resizes the window from outside, as a user dragging its border would.</summary>
    public void Resize(int width, int height)
    {
        Xdotool("windowsize", WindowId, Text(width), Text(height));
        SetSize(width, height);
    }

    /// <summary>The size the window now has (after a change made from outside, e.g. full screen); later points follow it.</summary>
    public void SetSize(int width, int height) => (Width, Height) = (width, height);

    public void MoveMouse((int X, int Y) at) => Xdotool("mousemove", "--window", WindowId, Text(at.X), Text(at.Y));

    /// <summary>Press, hold for a few frames, release.</summary>
    public void Click((int X, int Y) at)
    {
        MoveMouse(at);
        Thread.Sleep(100);
        Xdotool("mousedown", "1");
        Thread.Sleep(120);
        Xdotool("mouseup", "1");
    }

    /// <summary>An instant click (press and release between two frames, like a touchpad's tap).</summary>
    public void Tap((int X, int Y) at)
    {
        MoveMouse(at);
        Thread.Sleep(100);
        Xdotool("click", "1");
    }

    /// <summary>Two instant clicks <paramref name="delayMs"/> apart, as a double tap or double click.</summary>
    public void DoubleTap((int X, int Y) at, int delayMs = 80)
    {
        MoveMouse(at);
        Thread.Sleep(100);
        Xdotool("click", "--repeat", "2", "--delay", Text(delayMs), "1");
    }

    /// <summary><paramref name="taps"/> instant clicks <paramref name="delayMs"/> apart: a child mashing one place.</summary>
    public void Mash((int X, int Y) at, int taps, int delayMs)
    {
        MoveMouse(at);
        Thread.Sleep(100);
        Xdotool("click", "--repeat", Text(taps), "--delay", Text(delayMs), "1");
    }

    public void MouseDown() => Xdotool("mousedown", "1");
    public void MouseUp() => Xdotool("mouseup", "1");

    /// <summary>Presses and releases a key (xdotool's names: "Escape", "u", "F11").</summary>
    public void TapKey(string key)
    {
        // Without a window manager the keys go to the window under the pointer.
        MoveMouse((2, 2));
        Xdotool("keydown", key);
        Thread.Sleep(120);
        Xdotool("keyup", key);
    }

    /// <summary>Gives the window the keyboard focus (under a window manager keys go to the focused window).</summary>
    public void Focus() => Xdotool("windowactivate", "--sync", WindowId);

    /// <summary>Presses and releases a key where the pointer is, without moving it.</summary>
    public void PressKey(string key)
    {
        Xdotool("keydown", key);
        Thread.Sleep(120);
        Xdotool("keyup", key);
    }

    /// <summary>The window's size as X reports it.</summary>
    public (int Width, int Height) WindowSize()
    {
        var (code, bytes, err) = Run("xdotool", false, "getwindowgeometry", "--shell", WindowId);
        if (code != 0) throw new InvalidOperationException($"xdotool getwindowgeometry failed ({code}): {err}");
        int Field(string name) => int.Parse(Encoding.ASCII.GetString(bytes).Split('\n').First(l => l.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..], CultureInfo.InvariantCulture);
        return (Field("WIDTH"), Field("HEIGHT"));
    }

    public Frame Screenshot()
    {
        var (code, bytes, err) = Run("xwd", false, "-id", WindowId, "-silent");
        if (code != 0) throw new InvalidOperationException($"xwd failed ({code}): {err}");
        return Frame.FromXwd(bytes);
    }

    /// <summary>Screenshots until one matches (a generous limit, not a timing check); throws with the log if none does.</summary>
    public Frame WaitForPicture(Func<Frame, bool> match, string what, double seconds = 15)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        Frame? last = null;
        while (DateTime.UtcNow < until)
        {
            last = Screenshot();
            if (last.Width == Width && last.Height == Height && match(last)) return last;
            if (_process.HasExited) break;
            Thread.Sleep(30);
        }
        if (last != null) SaveForInspection(last, "timed-out");
        throw new TimeoutException($"the window never showed {what} (last screenshot: window-shots/timed-out.png):\n{Log}");
    }

    /// <summary>
    /// Screenshots until two in a row are the same: every tween, hint and fade has finished,
    /// however long a busy machine takes for them. The last one.
    /// </summary>
    public Frame WaitUntilStill(string what = "the window at rest", double seconds = 15)
    {
        // Two equal pictures prove nothing while the last press may not have reached the game
        // yet: compare only from a few frames' time after it, even on a busy machine.
        var settle = new DateTime(Interlocked.Read(ref s_lastInputTicks), DateTimeKind.Utc) + InputReachesTheGame - DateTime.UtcNow;
        if (settle > TimeSpan.Zero) Thread.Sleep(settle);
        Frame? last = null;
        return WaitForPicture(f =>
        {
            var same = last != null && last.Rgba.AsSpan().SequenceEqual(f.Rgba);
            last = f;
            return same;
        }, what, seconds);
    }

    /// <summary>The game's own end-of-frame read-back of the whole screen; game time stays stopped afterwards.</summary>
    public Frame ReadBack()
    {
        var marker = $"test: read back";
        var seen = CountInLog(marker);
        File.WriteAllText(_readBackFile + ".request", "");
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        while (CountInLog(marker) == seen)
        {
            if (DateTime.UtcNow > until || _process.HasExited) throw new TimeoutException($"no read-back within 15 s:\n{Log}");
            Thread.Sleep(25);
        }
        return Frame.FromPng(_readBackFile);
    }

    /// <summary>Saves a screenshot where a developer can look at it (next to the test binaries).</summary>
    public static string SaveForInspection(Frame frame, string name)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "window-shots");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, name + ".png");
        frame.SavePng(path);
        return path;
    }

    public void WaitForLog(string text, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            if (Log.Contains(text, StringComparison.Ordinal)) return;
            if (_process.HasExited)
            {
                _process.WaitForExit();
                if (Log.Contains(text, StringComparison.Ordinal)) return;
                throw new InvalidOperationException($"the program exited ({_process.ExitCode}) before logging '{text}':\n{Log}");
            }
            Thread.Sleep(25);
        }
        throw new TimeoutException($"no '{text}' in the program's log within {timeout.TotalSeconds} s:\n{Log}");
    }

    /// <summary>Waits until <paramref name="text"/> has been logged at least <paramref name="count"/> times.</summary>
    public void WaitForLogCount(string text, int count, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (CountInLog(text) < count)
        {
            if (DateTime.UtcNow > until || _process.HasExited)
                throw new TimeoutException($"'{text}' logged {CountInLog(text)} times, not {count}, within {timeout.TotalSeconds} s:\n{Log}");
            Thread.Sleep(25);
        }
    }

    public int CountInLog(string text)
    {
        var log = Log;
        var n = 0;
        for (var i = log.IndexOf(text, StringComparison.Ordinal); i >= 0; i = log.IndexOf(text, i + text.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    public bool WaitForExit(TimeSpan timeout) => _process.WaitForExit(timeout);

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
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The default settled check: the picture reaches the top and bottom edges (and the side
    /// edges up to 16:9, where the backgrounds cover the width); the device clears to pure black.
    /// </summary>
    public static bool IsWhole(Frame f)
    {
        static bool Drawn((byte R, byte G, byte B) c) => c != (0, 0, 0);
        if (!Drawn(f[f.Width / 2, 1]) || !Drawn(f[f.Width / 2, f.Height - 2])) return false;
        return f.Width * 9 > f.Height * 16 || (Drawn(f[1, f.Height / 2]) && Drawn(f[f.Width - 2, f.Height / 2]));
    }

    /// <summary>How to start the built program (no display or tools needed).</summary>
    public static ProcessStartInfo ProgramStart(IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // The game speaks the system's language: English here, whatever the caller's locale; a test sets another.
        foreach (var name in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES" }) start.Environment.Remove(name);
        start.Environment["LANG"] = "C.UTF-8";
        start.ArgumentList.Add(ProgramPath());
        foreach (var a in arguments) start.ArgumentList.Add(a);
        return start;
    }

    internal static void RequireDisplay()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException(
                "The window tests need an X display and DISPLAY is not set. Run them under a virtual display: " +
                "xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet test tests/Sizzlebun.Window.Tests (scripts/test does this).");
        foreach (var tool in new[] { "xdotool", "xwd" })
            if (!OnPath(tool)) throw new InvalidOperationException($"The window tests need '{tool}': run scripts/install-test-deps.");
    }

    private string FindWindow()
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        while (DateTime.UtcNow < until)
        {
            var (code, bytes, _) = Run("xdotool", false, "search", "--onlyvisible", "--pid", Text(_process.Id));
            var ids = Encoding.ASCII.GetString(bytes).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (code == 0 && ids.Length > 0) return ids[^1];
            Thread.Sleep(50);
        }
        throw new TimeoutException($"no visible window of process {_process.Id}:\n{Log}");
    }

    private static readonly TimeSpan InputReachesTheGame = TimeSpan.FromMilliseconds(300);
    private static long s_lastInputTicks;

    internal static void Xdotool(params string[] args)
    {
        var (code, _, err) = Run("xdotool", true, args);
        Interlocked.Exchange(ref s_lastInputTicks, DateTime.UtcNow.Ticks);
        if (code != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({code}): {err}");
    }

    internal static (int Code, byte[] Output, string Error) Run(string tool, bool ignoreOutput, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(output);
        p.WaitForExit();
        return (p.ExitCode, ignoreOutput ? [] : output.ToArray(), err.Result);
    }

    internal static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    internal static string ProgramPath()
    {
        // tests/Sizzlebun.Window.Tests/bin/<Configuration>/net10.0/ → src/Sizzlebun.Desktop/bin/<Configuration>/net10.0/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = here.Name;
        var configuration = here.Parent!.Name;
        var repo = here.Parent.Parent!.Parent!.Parent!.Parent!.FullName;
        var path = Path.Combine(repo, "src", "Sizzlebun.Desktop", "bin", configuration, framework, "Sizzlebun.dll");
        if (!File.Exists(path)) throw new FileNotFoundException($"the program is not built at {path}: build src/Sizzlebun.Desktop first", path);
        return path;
    }
}
