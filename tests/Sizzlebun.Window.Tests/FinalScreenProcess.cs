/*
 * Starts the game on its final screen and gives tests three ways to observe it: the log, window
 * screenshots and the canvas file. The constructor returns only once the window is found, the
 * screen is announced in the log and the picture is still, so a test can click at once. Input and
 * screenshots go through short-lived xdotool and xwd processes aimed at WindowId. The waiting
 * methods poll until a deadline and throw TimeoutException with the log attached. Dispose ends the
 * game and removes its folder, including the canvas file.
 */
using System.Diagnostics;
using System.Text;

namespace Sizzlebun.Window.Tests;

/// <summary>
/// The real game in its own process, started on the final screen with a ready hotdog (a hidden
/// test option) and writing its eating canvas to a file after every upload, driven from outside
/// with xdotool and captured with xwd.
/// </summary>
public sealed class FinalScreenProcess : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);
    private readonly Process _process;
    private readonly StringBuilder _log = new();
    /// <summary>
    /// Guards _log: the output callbacks append on other threads while a test reads Log, and
    /// StringBuilder is not thread-safe.
    /// </summary>
    private readonly object _gate = new();

    public FinalScreenProcess(int width = 960, int height = 540)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("The window tests need an X display: run them under xvfb-run (scripts/test does this).");
        Width = width;
        Height = height;
        Folder = Directory.CreateTempSubdirectory("sizzlebun-final-").FullName;
        CanvasFile = Path.Combine(Folder, "canvas.raw");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { DemoProcess.ProgramPath(), "--window", $"{width}x{height}", "--data-dir", Path.Combine(Folder, "data"), "--no-parental-gate", "--test-final-screen", "--test-canvas-dump", CanvasFile })
            start.ArgumentList.Add(a);
        // Forces the X11 driver, since xdotool and xwd can only reach an X window; the null audio
        // driver below removes the need for a sound card.
        start.Environment["SDL_VIDEODRIVER"] = "x11";
        start.Environment["ALSOFT_DRIVERS"] = "null";
        _process = Process.Start(start) ?? throw new InvalidOperationException("could not start the program");
        // A null Data marks the end of the stream, not an empty line. The handlers are attached
        // before reading begins so that no early line is lost.
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_gate) _log.AppendLine(e.Data); };
        _process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_gate) _log.AppendLine(e.Data); };
        _process.BeginErrorReadLine();
        _process.BeginOutputReadLine();
        // The order matters: the window is looked up only after a frame was drawn, and stillness
        // is checked last because Screenshot needs WindowId.
        WaitForLog("first frame drawn", StartTimeout);
        WindowId = FindWindow();
        WaitForLog("test: final screen shown", StartTimeout);
        WaitUntilStill();
    }

    public int Width { get; }
    public int Height { get; }
    public string Folder { get; }
    public string CanvasFile { get; }
    public string WindowId { get; }

    public string Log
    {
        get { lock (_gate) return _log.ToString(); }
    }

    /// <summary>A virtual UI point (720 high, origin at the centre, y up) in window pixels from the top-left.</summary>
    public (int X, int Y) ToWindow(float vx, float vy)
    {
        // At 960x540 the scale is 0.75, so (560, -280) becomes (480 + 420, 270 + 210) = (900,
        // 480). Y is subtracted because window rows count downwards.
        var scale = Height / 720f;
        return ((int)MathF.Round(Width / 2f + vx * scale), (int)MathF.Round(Height / 2f - vy * scale));
    }

    public void Click(int x, int y)
    {
        Xdotool("mousemove", "--window", WindowId, x.ToString(), y.ToString());
        // The pauses let the game see the pointer arrive, then the button held, in separate
        // frames.
        Thread.Sleep(100);
        Xdotool("mousedown", "1");
        Thread.Sleep(120);
        Xdotool("mouseup", "1");
    }

    public void ClickVirtual(float vx, float vy)
    {
        var (x, y) = ToWindow(vx, vy);
        Click(x, y);
    }

    public Frame Screenshot()
    {
        var (code, bytes, err) = Run("xwd", false, "-id", WindowId, "-silent");
        if (code != 0) throw new InvalidOperationException($"xwd failed ({code}): {err}");
        return Frame.FromXwd(bytes);
    }

    /// <summary>Screenshots until two in a row are the same (tweens done); the last one.</summary>
    public Frame WaitUntilStill(double seconds = 10)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        var last = Screenshot();
        while (DateTime.UtcNow < until)
        {
            Thread.Sleep(150);
            var next = Screenshot();
            // The size must match too, so two equal pictures taken before the window has its
            // requested size do not count. Comparing only neighbouring shots means that a change
            // slower than the 150 ms gap can pass as rest.
            if (next.Width == Width && next.Height == Height && next.Rgba.AsSpan().SequenceEqual(last.Rgba)) return next;
            last = next;
        }
        throw new TimeoutException($"the window never came to rest:\n{Log}");
    }

    /// <summary>The canvas as last written: size and RGBA bytes, bottom row first; null before the first upload.</summary>
    public (int Width, int Height, byte[] Rgba)? ReadCanvas()
    {
        if (!File.Exists(CanvasFile)) return null;
        byte[] bytes;
        // A read that collides with the game's writing counts as no canvas yet, so WaitForCanvas
        // simply tries again.
        try { bytes = File.ReadAllBytes(CanvasFile); }
        catch (IOException) { return null; }
        // The file starts with a text line, "width height", and raw pixels follow the newline.
        var end = Array.IndexOf(bytes, (byte)'\n');
        var size = Encoding.ASCII.GetString(bytes, 0, end).Split(' ');
        int w = int.Parse(size[0]), h = int.Parse(size[1]);
        // A 960x540 canvas needs exactly 2,073,600 bytes after the newline; any other length, such
        // as a partly written body, gives null.
        return bytes.Length - end - 1 == w * h * 4 ? (w, h, bytes[(end + 1)..]) : null;
    }

    /// <summary>Waits until the written canvas satisfies <paramref name="condition"/>.</summary>
    public (int Width, int Height, byte[] Rgba) WaitForCanvas(Func<(int Width, int Height, byte[] Rgba), bool> condition, double seconds = 10)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            // The condition sees only complete canvases, but may see the same one repeatedly, or
            // one written before the latest click. It should therefore test for something that the
            // awaited change alone brings about.
            if (ReadCanvas() is { } c && condition(c)) return c;
            Thread.Sleep(50);
        }
        throw new TimeoutException($"the canvas never reached the awaited state:\n{Log}");
    }

    public void WaitForLog(string text, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            // Searches the whole log since the start, so a text that was logged earlier matches
            // immediately.
            if (Log.Contains(text, StringComparison.Ordinal)) return;
            if (_process.HasExited) throw new InvalidOperationException($"the program exited ({_process.ExitCode}) before logging '{text}':\n{Log}");
            Thread.Sleep(25);
        }
        throw new TimeoutException($"no '{text}' in the program's log within {timeout.TotalSeconds} s:\n{Log}");
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                // The wait after the kill gives the process time to let go of its files before the
                // folder is deleted.
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
        // A folder that cannot be deleted is left behind, so cleanup does not replace the test's
        // own result.
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string FindWindow()
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (DateTime.UtcNow < until)
        {
            var (code, bytes, _) = Run("xdotool", false, "search", "--onlyvisible", "--pid", _process.Id.ToString());
            var ids = Encoding.ASCII.GetString(bytes).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            // A failed or empty search is retried until the deadline; if several windows match,
            // the last one listed is taken.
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
        // Errors are read in the background while the output is copied, so neither pipe can fill
        // up and stall the tool. The output is copied as raw bytes because an xwd image is binary
        // and text decoding would corrupt it.
        var err = p.StandardError.ReadToEndAsync();
        var output = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(output);
        p.WaitForExit();
        return (p.ExitCode, ignoreOutput ? [] : output.ToArray(), err.Result);
    }
}
