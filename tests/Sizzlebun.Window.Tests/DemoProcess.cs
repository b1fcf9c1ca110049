using System.Diagnostics;
using System.Text;

namespace Sizzlebun.Window.Tests;

/// <summary>
/// The real program running its demo scene in its own process (one MonoGame game per process),
/// on the X display of the test run, driven from outside with xdotool and captured with xwd.
/// </summary>
public sealed class DemoProcess : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);
    private readonly Process _process;
    private readonly StringBuilder _log = new();
    private readonly object _gate = new();

    /// <param name="recordAudio">Record the audio mix to <see cref="AudioFile"/> (OpenAL Soft's wave writer) instead of a silent device.</param>
    public DemoProcess(int width, int height, bool recordAudio = false)
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            throw new InvalidOperationException(
                "The window tests need an X display and DISPLAY is not set. Run them under a virtual display: " +
                "xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet test tests/Sizzlebun.Window.Tests (scripts/test does this).");
        foreach (var tool in new[] { "xdotool", "xwd" })
            if (!OnPath(tool)) throw new InvalidOperationException($"The window tests need '{tool}': run scripts/install-test-deps.");

        Width = width;
        Height = height;
        Folder = Directory.CreateTempSubdirectory("sizzlebun-window-").FullName;
        CaptureFile = Path.Combine(Folder, "capture.png");
        AudioFile = Path.Combine(Folder, "mix.wav");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { ProgramPath(), "--demo", "--window", $"{width}x{height}", "--data-dir", Path.Combine(Folder, "data"), "--capture", CaptureFile })
            start.ArgumentList.Add(a);
        // A missing display must fail loudly rather than fall back to an off-screen driver,
        // and OpenAL gets a silent device so audio runs the same with or without a sound card.
        start.Environment["SDL_VIDEODRIVER"] = "x11";
        start.Environment["ALSOFT_DRIVERS"] = recordAudio ? "wave" : "null";
        if (recordAudio)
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

        // SDL makes a short-lived window first: look for ours only once a frame was drawn.
        WaitForLog("first frame drawn", StartTimeout);
        WindowId = FindWindow();
        WaitUntilSettled();
    }

    /// <summary>
    /// The first frames can land on the window before X has given it its final size (they show
    /// shifted, with black margins); wait until all four corners show the demo's background.
    /// </summary>
    private void WaitUntilSettled()
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (DateTime.UtcNow < until)
        {
            var shot = Screenshot();
            if (shot.Width == Width && shot.Height == Height)
            {
                var corner = shot[2, 2];
                if (corner != (0, 0, 0) && shot[Width - 3, 2] == corner && shot[2, Height - 3] == corner && shot[Width - 3, Height - 3] == corner) return;
            }
            Thread.Sleep(30);
        }
        throw new TimeoutException($"the window never showed a whole {Width}x{Height} frame:\n{Log}");
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public string Folder { get; }
    public string CaptureFile { get; }
    public string AudioFile { get; }
    public string WindowId { get; }

    public string Log
    {
        get { lock (_gate) return _log.ToString(); }
    }

    public bool HasExited => _process.HasExited;
    public int ExitCode => _process.ExitCode;

    /// <summary>A virtual UI point (720 high, origin at the centre, y up) in window pixels from the top-left.</summary>
    public (int X, int Y) ToWindow(float vx, float vy)
    {
        var scale = Height / 720f;
        return ((int)MathF.Round(Width / 2f + vx * scale), (int)MathF.Round(Height / 2f - vy * scale));
    }

    /// <summary>Resizes the window from outside, as a user dragging its border would.</summary>
    public void Resize(int width, int height)
    {
        Xdotool("windowsize", WindowId, width.ToString(), height.ToString());
        Width = width;
        Height = height;
    }

    public void MoveMouse(int x, int y) => Xdotool("mousemove", "--window", WindowId, x.ToString(), y.ToString());

    /// <summary>Press, hold for a few frames, release: an instant click would fall within one frame.</summary>
    public void Click(int x, int y)
    {
        MoveMouse(x, y);
        Thread.Sleep(100);
        Xdotool("mousedown", "1");
        Thread.Sleep(120);
        Xdotool("mouseup", "1");
    }

    public void MouseDown() => Xdotool("mousedown", "1");
    public void MouseUp() => Xdotool("mouseup", "1");

    public void TapKey(string key)
    {
        // Keys go to the window under the pointer (no window manager runs on the test display).
        MoveMouse(2, 2);
        Xdotool("keydown", key);
        Thread.Sleep(120);
        Xdotool("keyup", key);
    }

    public Frame Screenshot()
    {
        var (code, bytes, err) = Run("xwd", false, "-id", WindowId, "-silent");
        if (code != 0) throw new InvalidOperationException($"xwd failed ({code}): {err}");
        return Frame.FromXwd(bytes);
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
                throw new InvalidOperationException($"the program exited ({_process.ExitCode}) before logging '{text}':\n{Log}");
            }
            Thread.Sleep(25);
        }
        throw new TimeoutException($"no '{text}' in the program's log within {timeout.TotalSeconds} s:\n{Log}");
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

    private string FindWindow()
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (DateTime.UtcNow < until)
        {
            var (code, bytes, _) = Run("xdotool", false, "search", "--onlyvisible", "--pid", _process.Id.ToString());
            var ids = Encoding.ASCII.GetString(bytes).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (code == 0 && ids.Length > 0) return ids[^1];
            Thread.Sleep(50);
        }
        throw new TimeoutException($"no visible window of process {_process.Id}:\n{Log}");
    }

    private static void Xdotool(params string[] args)
    {
        var (code, _, err) = Run("xdotool", true, args);
        if (code != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({code}): {err}");
    }

    private static (int Code, byte[] Output, string Error) Run(string tool, bool ignoreOutput, params string[] args)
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

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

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
