using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Sizzlebun.Package.Tests;

/// <summary>
/// Starts the Windows program under Wine as a player would (no options but the window's size and
/// the stand-in ads', no data folder given), waits for the first frame and the main menu, quits
/// with Escape. Under Wine a crashing .NET program can still end with code 0, so the start and the
/// end are judged by the game's own log file in its data folder as well as by the exit code.
/// </summary>
public static partial class WineGameRun
{
    /// <summary>Plays the start of a game; returns the seconds from start to the first frame, as the game logged them.</summary>
    public static double StartAndQuit(Wine wine, string exe, string dataFolder)
    {
        var logFile = Path.Combine(dataFolder, "Sizzlebun.log");
        // The log's own clock: lines before this are an earlier run's.
        var started = DateTime.UtcNow.AddSeconds(-1);
        var start = new ProcessStartInfo("wine") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { exe, "--window", $"{GameRun.Width}x{GameRun.Height}", "--ads", "never" }) start.ArgumentList.Add(a);
        foreach (var (name, value) in wine.Environment)
            if (value == null) start.Environment.Remove(name); else start.Environment[name] = value;
        var output = new StringBuilder();
        string Log() => $"{ThisRun(logFile, started)}\n--- the program's output ---\n{Locked(output)}";
        using var game = Process.Start(start) ?? throw new InvalidOperationException("could not start wine");
        game.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        game.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            double firstFrame = 0;
            GameRun.Until(() => FirstFrame(ThisRun(logFile, started)) is { } s && (firstFrame = s) > 0, game, Log, "the first frame (in the data folder's log)", 90);
            var window = "";
            GameRun.Until(() => (window = FindWindow(wine.DisplayName)) != "", game, Log, "the game's window", 15);
            GameRun.Until(() => GameRun.ShowsMainMenu(Screen.Capture(wine.DisplayName, window)), game, Log, "the main menu and its play button", 30);

            GameRun.Xdotool(wine.DisplayName, "mousemove", "--window", window, "2", "2");
            GameRun.Xdotool(wine.DisplayName, "keydown", "Escape");
            Thread.Sleep(120);
            GameRun.Xdotool(wine.DisplayName, "keyup", "Escape");
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), $"the game did not quit on Escape:\n{Log()}");
            game.WaitForExit();
            Assert.True(game.ExitCode == 0, $"the game exited with {game.ExitCode}:\n{Log()}");
            // The quit went the orderly way, and nothing crashed on the way out.
            Assert.True(ThisRun(logFile, started).Contains(" INFO application quit requested", StringComparison.Ordinal), $"the game logged no quit:\n{Log()}");
            Assert.False(Log().Contains("Fatal error", StringComparison.Ordinal) || Log().Contains("Unhandled exception", StringComparison.Ordinal), $"the game crashed:\n{Log()}");
            return firstFrame;
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }

    /// <summary>The log's lines written since <paramref name="since"/> (each starts with its UTC time).</summary>
    private static string ThisRun(string logFile, DateTime since)
    {
        string text;
        try
        {
            using var stream = new FileStream(logFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            text = new StreamReader(stream).ReadToEnd();
        }
        catch (FileNotFoundException) { return ""; }
        catch (DirectoryNotFoundException) { return ""; }
        var lines = text.Split('\n').Where(l => l.Length > 24 && DateTime.TryParse(l[..24], CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var at) && at >= since);
        return string.Join('\n', lines);
    }

    private static double? FirstFrame(string log) => FirstFrameLine().Match(log) is { Success: true } m
        ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;

    [GeneratedRegex(@"first frame drawn ([0-9.]+) s after start")]
    private static partial Regex FirstFrameLine();

    private static string FindWindow(string display)
    {
        var (code, output) = Command.Run("xdotool", ["search", "--onlyvisible", "--name", "^Sizzlebun$"],
            TimeSpan.FromSeconds(10), new Dictionary<string, string?> { ["DISPLAY"] = display });
        var ids = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(l => l.All(char.IsAsciiDigit)).ToArray();
        return code == 0 && ids.Length > 0 ? ids[^1] : "";
    }

    private static string Locked(StringBuilder b)
    {
        lock (b) return b.ToString();
    }
}
