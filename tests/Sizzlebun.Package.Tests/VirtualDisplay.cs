using System.Diagnostics;

namespace Sizzlebun.Package.Tests;

/// <summary>
/// An X server of the test's own (Xvfb), so the pointer and keys it sends cannot reach the window
/// tests' games on the shared display, nor theirs this one.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;

    public VirtualDisplay()
    {
        foreach (var tool in new[] { "Xvfb", "xdotool", "xwd" })
            if (!Command.OnPath(tool)) throw new InvalidOperationException($"the package tests need '{tool}': run scripts/install-test-deps");
        // -displayfd: the server picks a free display and prints its number once it accepts clients.
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        _server = Process.Start(start) ?? throw new InvalidOperationException("could not start Xvfb");
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        var line = _server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not report a display within 30 s");
        }
        Name = ":" + line.Result.Trim();
    }

    /// <summary>The value for DISPLAY, for example ":3".</summary>
    public string Name { get; }

    public void Dispose()
    {
        try
        {
            if (!_server.HasExited)
            {
                _server.Kill();
                _server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }
}
