using System.Diagnostics;
using System.Text;

namespace Sizzlebun.Package.Tests;

/// <summary>
/// Starts an installed game the way a player's desktop does, by its launcher, with a PATH that has
/// no dotnet; waits for the first frame and the main menu, quits with Escape and checks the exit.
/// </summary>
public static class GameRun
{
    internal const int Width = 960, Height = 540;

    /// <summary>Plays the start of a game, started as "sizzlebun" found on <paramref name="path"/> (which must have no dotnet); returns what it logged.</summary>
    public static string StartAndQuit(string path, PlayerHome home)
    {
        Assert.False(Command.OnPath("dotnet", path), $"dotnet is on the player's PATH {path}: the test would not show that the game needs none");
        var launcher = path.Split(':').Select(d => Path.Combine(d, "sizzlebun")).FirstOrDefault(File.Exists);
        Assert.True(launcher != null, $"no sizzlebun on the player's PATH {path}");
        using var display = new VirtualDisplay();
        var start = new ProcessStartInfo(launcher) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--window", $"{Width}x{Height}", "--ads", "never" }) start.ArgumentList.Add(a);
        foreach (var name in start.Environment.Keys.Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal) || k == "XDG_DATA_HOME").ToList())
            start.Environment.Remove(name);
        start.Environment["PATH"] = path;
        start.Environment["HOME"] = home.Folder;
        start.Environment["DISPLAY"] = display.Name;
        // No display must fail loudly rather than fall back to an off-screen driver; OpenAL gets a silent device.
        start.Environment["SDL_VIDEODRIVER"] = "x11";
        start.Environment["ALSOFT_DRIVERS"] = "null";

        var log = new StringBuilder();
        string Log() { lock (log) return log.ToString(); }
        using var game = Process.Start(start) ?? throw new InvalidOperationException($"could not start {launcher}");
        game.OutputDataReceived += (_, e) => { if (e.Data != null) lock (log) log.AppendLine(e.Data); };
        game.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (log) log.AppendLine(e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            Until(() => Log().Contains("first frame drawn", StringComparison.Ordinal), game, Log, "the first frame", 60);
            // The launcher execs the program, so the window belongs to the process started here.
            var window = "";
            Until(() => (window = FindWindow(display.Name, game.Id)) != "", game, Log, "the game's window", 15);
            Until(() => ShowsMainMenu(Screen.Capture(display.Name, window)), game, Log, "the main menu and its play button", 30);
            // The class the desktop entry's StartupWMClass names, so shells match the window to its entry.
            var (_, ofClass) = Command.Run("xdotool", ["search", "--class", "^Sizzlebun$"], TimeSpan.FromSeconds(10), new Dictionary<string, string?> { ["DISPLAY"] = display.Name });
            Assert.Contains(window, ofClass.Split('\n', StringSplitOptions.TrimEntries));

            // Escape on the main menu quits. Without a window manager keys go to the window under the pointer.
            Xdotool(display.Name, "mousemove", "--window", window, "2", "2");
            Xdotool(display.Name, "keydown", "Escape");
            Thread.Sleep(120);
            Xdotool(display.Name, "keyup", "Escape");
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), $"the game did not quit on Escape:\n{Log()}");
            game.WaitForExit();
            Assert.True(game.ExitCode == 0, $"the game exited with {game.ExitCode}:\n{Log()}");
            return Log();
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }

    /// <summary>
    /// The whole window drawn (the device clears to black) and the main menu's play button at the
    /// layout's (0, -110), seen across its middle: green ring, white triangle, green ring (a
    /// popup over the menu, such as the consent question, covers it).
    /// </summary>
    internal static bool ShowsMainMenu(Screen s)
    {
        static bool Drawn((byte R, byte G, byte B) c) => c != (0, 0, 0);
        static bool Green((byte R, byte G, byte B) c) => c.G > 150 && c.R < 120 && c.B < 140;
        static bool White((byte R, byte G, byte B) c) => c.R > 230 && c.G > 230 && c.B > 230;
        if (s.Width != Width || s.Height != Height) return false;
        if (!Drawn(s[Width / 2, 1]) || !Drawn(s[Width / 2, Height - 2]) || !Drawn(s[1, Height / 2]) || !Drawn(s[Width - 2, Height / 2])) return false;
        (int X, int Y) At(float vx, float vy) => ((int)MathF.Round(Width / 2f + vx * Height / 720f), (int)MathF.Round(Height / 2f - vy * Height / 720f));
        var (left, y) = At(-70, -110);
        var (middle, _) = At(10, -110);
        var (right, _) = At(85, -110);
        return Green(s[left, y]) && White(s[middle, y]) && Green(s[right, y]);
    }

    internal static void Until(Func<bool> done, Process game, Func<string> log, string what, double seconds)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        while (!done())
        {
            if (game.HasExited) throw new InvalidOperationException($"the game exited ({game.ExitCode}) before showing {what}:\n{log()}");
            if (DateTime.UtcNow > until) throw new TimeoutException($"waited {seconds} s for {what} in vain:\n{log()}");
            Thread.Sleep(50);
        }
    }

    private static string FindWindow(string display, int pid)
    {
        var (code, output) = Command.Run("xdotool", ["search", "--onlyvisible", "--pid", pid.ToString(System.Globalization.CultureInfo.InvariantCulture)],
            TimeSpan.FromSeconds(10), new Dictionary<string, string?> { ["DISPLAY"] = display });
        var ids = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(l => l.All(char.IsAsciiDigit)).ToArray();
        return code == 0 && ids.Length > 0 ? ids[^1] : "";
    }

    internal static void Xdotool(string display, params string[] arguments)
    {
        var (code, output) = Command.Run("xdotool", arguments, TimeSpan.FromSeconds(10), new Dictionary<string, string?> { ["DISPLAY"] = display });
        if (code != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', arguments)} failed ({code}): {output}");
    }
}
