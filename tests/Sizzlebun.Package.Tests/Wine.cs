namespace Sizzlebun.Package.Tests;

/// <summary>
/// One Wine prefix (a Windows user's C: drive and registry) for the whole run, made when a test
/// first asks (about 10 s), with a home folder and a virtual display of its own, so nothing
/// reaches the caller's home (menu entries, file links) or screen. Wine 8 as Debian ships it
/// (64-bit only). Where Wine and Windows differ, the environment here says so.
/// </summary>
public sealed class Wine : IDisposable
{
    private static readonly TimeSpan Step = TimeSpan.FromMinutes(2);
    private readonly Lazy<Prefix> _prefix;

    public Wine() => _prefix = new Lazy<Prefix>(() => new Prefix());

    /// <summary>Why the Windows tests cannot run here, or null when they can.</summary>
    public static string? Missing { get; } = FindMissing();

    /// <summary>The prefix's Windows user's local application data folder (%LOCALAPPDATA%), as a Linux path.</summary>
    public string LocalAppData => _prefix.Value.LocalAppData;

    /// <summary>The Windows user's desktop folder, as a Linux path.</summary>
    public string Desktop => Path.Combine(_prefix.Value.User, "Desktop");

    /// <summary>The Windows user's Start-menu programs folder, as a Linux path.</summary>
    public string StartMenuPrograms => Path.Combine(_prefix.Value.User, "AppData", "Roaming", "Microsoft", "Windows", "Start Menu", "Programs");

    public string DisplayName => _prefix.Value.Display.Name;

    /// <summary>The environment a program under this prefix runs with.</summary>
    public IReadOnlyDictionary<string, string?> Environment => _prefix.Value.Environment;

    /// <summary>Runs a Windows program (a Linux path or a Windows one) to its end.</summary>
    public (int Code, string Output) Run(string program, IEnumerable<string> arguments, TimeSpan? timeout = null) =>
        Command.Run("wine", [program, .. arguments], timeout ?? Step, Environment);

    /// <summary>
    /// Waits until every Windows process of the prefix has ended: an NSIS uninstaller returns at
    /// once and goes on from a copy of itself in the temporary folder.
    /// </summary>
    public void WaitForAll()
    {
        var (code, output) = Command.Run("wineserver", ["-w"], Step, Environment);
        if (code != 0) throw new InvalidOperationException($"wineserver -w failed ({code}): {output}");
    }

    /// <summary>A value under HKEY_CURRENT_USER, or null when the key or the value is not there.</summary>
    public string? RegistryValue(string key, string name)
    {
        var (code, output) = Run("reg", ["query", @"HKCU\" + key, "/v", name]);
        if (code != 0) return null;
        // "    NAME    REG_TYPE    DATA"
        foreach (var line in output.Split('\n'))
        {
            var parts = line.Trim().Split("    ", 3, StringSplitOptions.TrimEntries);
            if (parts.Length == 3 && parts[0].Equals(name, StringComparison.OrdinalIgnoreCase)) return parts[2];
        }
        return null;
    }

    /// <summary>The Linux path of a path on the prefix's C: drive.</summary>
    public string LinuxPath(string windowsPath)
    {
        Assert.StartsWith(@"C:\", windowsPath, StringComparison.OrdinalIgnoreCase);
        return Path.Combine(_prefix.Value.DriveC, windowsPath[3..].Replace('\\', '/'));
    }

    public void Dispose()
    {
        if (_prefix.IsValueCreated) _prefix.Value.Dispose();
    }

    private static string? FindMissing()
    {
        var missing = new[] { "wine", "wineserver", "wineboot", "makensis", "zip" }.Where(t => !Command.OnPath(t)).ToList();
        return missing.Count == 0 ? null
            : $"the Windows tests need {string.Join(", ", missing)} (Debian: apt-get install wine64 wine nsis zip, as scripts/install-test-deps does)";
    }

    private sealed class Prefix : IDisposable
    {
        public Prefix()
        {
            Home = Directory.CreateTempSubdirectory("sizzlebun-wine-").FullName;
            Display = new VirtualDisplay();
            var prefix = Path.Combine(Home, "prefix");
            var environment = new Dictionary<string, string?>
            {
                ["HOME"] = Home,
                ["WINEPREFIX"] = prefix,
                ["WINEARCH"] = "win64",
                ["WINEDEBUG"] = "-all",
                ["DISPLAY"] = Display.Name,
                // Wine's menu builder would write menu entries and file links into the Linux desktop.
                ["WINEDLLOVERRIDES"] = "winemenubuilder.exe=d",
                // Under Wine 8, .NET's W^X code mapping (two views of one section) breaks when the
                // runtime frees dynamic methods: the first garbage collection that finalizes one
                // ends the game with "Internal CLR error. (0x80131506)". Windows needs no such setting.
                ["DOTNET_EnableWriteXorExecute"] = "0",
                // A silent OpenAL device: there is no sound card here.
                ["ALSOFT_DRIVERS"] = "null",
            };
            // The test runner's own .NET settings are not a player's.
            foreach (var name in System.Environment.GetEnvironmentVariables().Keys.Cast<string>())
                if (name.StartsWith("DOTNET_", StringComparison.Ordinal) && !environment.ContainsKey(name)) environment[name] = null;
            Environment = environment;
            try
            {
                var (code, output) = Command.Run("wineboot", ["-i"], Step, environment);
                if (code != 0) throw new InvalidOperationException($"wineboot -i failed ({code}): {output}");
                // A crash would otherwise wait on Wine's crash dialog instead of ending.
                (code, output) = Command.Run("wine", ["reg", "add", @"HKCU\Software\Wine\WineDbg", "/v", "ShowCrashDialog", "/t", "REG_DWORD", "/d", "0", "/f"], Step, environment);
                if (code != 0) throw new InvalidOperationException($"setting ShowCrashDialog failed ({code}): {output}");
                DriveC = Path.Combine(prefix, "drive_c");
                User = Directory.EnumerateDirectories(Path.Combine(DriveC, "users")).Single(d => Path.GetFileName(d) != "Public");
                LocalAppData = Path.Combine(User, "AppData", "Local");
                Assert.True(Directory.Exists(LocalAppData), $"the new prefix has no {LocalAppData}");
            }
            catch
            {
                Dispose();
                throw;
            }
        }

        public string Home { get; }
        public VirtualDisplay Display { get; }
        public Dictionary<string, string?> Environment { get; }
        public string DriveC { get; private set; } = "";
        public string User { get; private set; } = "";
        public string LocalAppData { get; private set; } = "";

        public void Dispose()
        {
            try { Command.Run("wineserver", ["-k"], TimeSpan.FromSeconds(30), Environment); } catch (Exception e) when (e is TimeoutException or System.ComponentModel.Win32Exception) { }
            Display.Dispose();
            try { Directory.Delete(Home, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
