using System.Diagnostics;
using System.Text;

namespace Sizzlebun.Window.Tests;

/// <summary>
/// A small window manager (openbox) on the test display for as long as it is held: full screen
/// needs one, and with it running, keys go to the focused window. Stopped (only this process)
/// on dispose, so the other tests find the bare display they expect.
/// </summary>
public sealed class WindowManager : IDisposable
{
    public const string Program = "openbox";
    private readonly Process _process;

    private WindowManager(Process process) => _process = process;

    public static bool Installed => GameWindow.OnPath(Program);

    public static WindowManager Start()
    {
        GameWindow.RequireDisplay();
        var start = new ProcessStartInfo(Program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add("--sm-disable");
        var process = Process.Start(start) ?? throw new InvalidOperationException("could not start openbox");
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        var manager = new WindowManager(process);
        // Ready once it answers for the active window (a bare display has no one to ask).
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        while (DateTime.UtcNow < until)
        {
            var (_, _, err) = GameWindow.Run("xdotool", true, "getactivewindow");
            if (!err.Contains("claims not to support", StringComparison.Ordinal)) return manager;
            if (process.HasExited) break;
            Thread.Sleep(50);
        }
        manager.Dispose();
        throw new TimeoutException("openbox did not take over the test display");
    }

    /// <summary>The screen's size in pixels.</summary>
    public static (int Width, int Height) ScreenSize()
    {
        var (code, bytes, err) = GameWindow.Run("xdotool", false, "getdisplaygeometry");
        var parts = Encoding.ASCII.GetString(bytes).Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (code != 0 || parts.Length != 2) throw new InvalidOperationException($"xdotool getdisplaygeometry failed ({code}): {err}");
        return (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
