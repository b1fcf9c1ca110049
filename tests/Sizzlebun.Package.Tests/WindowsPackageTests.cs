/*
 * Runs the built Windows setup program and zip in the shared Wine prefix and checks what they
 * leave on disk, in the registry and in the game's log. Two tests play the game through
 * WineGameRun and compare folder listings from Tree before and after; the third reads the
 * executables' headers and resources without starting them. Install and AssertUninstallEntry serve
 * the installer test, which calls them once for a fresh install and again for an install over it.
 * The prefix outlives a single test, so the installer test removes what it installed even when an
 * assertion fails.
 */
using System.Globalization;
using System.IO.Compression;
using Xunit.Abstractions;

namespace Sizzlebun.Package.Tests;

/// <summary>
/// The Windows installer and zip as a parent gets them, under Wine: installed silently for one
/// user, started, installed over itself, uninstalled; unpacked and started. Wine stands in for
/// Windows only as far as these tests look: files, the current user's registry, shortcuts as
/// files, the program's window and its log.
/// </summary>
[Collection(PackagesCollection.Name)]
public sealed class WindowsPackageTests(Packages packages, Wine wine, ITestOutputHelper output)
{
    /// <summary>
    /// Relative to HKEY_CURRENT_USER: Wine.RegistryValue puts the HKCU prefix in front, so the key
    /// must not carry a hive name.
    /// </summary>
    private const string UninstallKey = @"Software\Microsoft\Windows\CurrentVersion\Uninstall\Sizzlebun";
    private const string Publisher = "Halvorn";

    /// <summary>
    /// The stages build on each other: the listing taken after the first install is the yardstick
    /// for both the play and the second install, and the uninstall must then clear what both
    /// installs made.
    /// </summary>
    [WindowsFact]
    public void The_installer_installs_for_one_user_plays_installs_over_itself_and_uninstalls_leaving_the_players_data()
    {
        var programs = Path.Combine(wine.LocalAppData, "Programs", "Sizzlebun");
        var exe = Path.Combine(programs, "Sizzlebun.exe");
        var startMenu = Path.Combine(wine.StartMenuPrograms, "Sizzlebun.lnk");
        var desktop = Path.Combine(wine.Desktop, "Sizzlebun.lnk");
        using var home = new PlayerHome(Path.Combine(wine.LocalAppData, "Sizzlebun"));
        try
        {
            Install();
            Assert.True(File.Exists(exe), $"the silent install put no Sizzlebun.exe in {programs}");
            Assert.True(File.Exists(startMenu), "the install made no Start-menu shortcut");
            // A shortcut is a binary file. Latin-1 maps each byte to one character, so the plain
            // ASCII name can be searched for without decoding errors.
            Assert.Contains("Sizzlebun.exe", File.ReadAllText(startMenu, System.Text.Encoding.Latin1), StringComparison.Ordinal);
            Assert.False(File.Exists(desktop), "a desktop shortcut was made without being asked for");
            AssertUninstallEntry(programs);
            home.AssertUntouched("after installing");

            // Taken before the game first runs, so a file that playing adds, removes or resizes in
            // the program folder shows up as a difference.
            var installed = Tree(programs);
            // The data folder is only where the log is looked for; the game is not told of it. A
            // game logging elsewhere would fail here, waiting for its first frame.
            var firstFrame = WineGameRun.StartAndQuit(wine, exe, home.DataFolder);
            output.WriteLine($"installed program under Wine: first frame drawn {firstFrame.ToString("0.00", CultureInfo.InvariantCulture)} s after start");
            // The data folder is the user's local application data folder, not the program's.
            Assert.True(File.Exists(Path.Combine(home.DataFolder, "Sizzlebun.log")), "the game kept no log in %LOCALAPPDATA%\\Sizzlebun");
            Assert.Equal(installed, Tree(programs));
            home.AssertUntouched("after playing");

            // Over itself, this time with the desktop shortcut.
            Install("/DESKTOP");
            Assert.Equal(installed, Tree(programs));
            Assert.True(File.Exists(desktop), "installing with /DESKTOP made no desktop shortcut");
            AssertUninstallEntry(programs);
            home.AssertUntouched("after installing over itself");

            var (code, said) = wine.Run(Path.Combine(programs, "Uninstall.exe"), ["/S"]);
            Assert.True(code == 0, $"the silent uninstall failed ({code}): {said}");
            // The uninstaller's exit code arrives before its work is done, so the checks below
            // would race with the deletion without this wait.
            wine.WaitForAll();
            // The message is built even when the assertion passes, and listing a missing folder
            // throws, hence the second existence check inside it.
            Assert.False(Directory.Exists(programs), $"uninstalling left {string.Join(", ", Directory.Exists(programs) ? Tree(programs) : [])}");
            Assert.False(File.Exists(startMenu) || File.Exists(desktop), "uninstalling left a shortcut");
            Assert.Null(wine.RegistryValue(UninstallKey, "DisplayName"));
            home.AssertUntouched("after uninstalling");
        }
        finally
        {
            // Reached with the program still installed only when a step above failed. The exit
            // code is ignored, since the folder is deleted below anyway.
            if (File.Exists(Path.Combine(programs, "Uninstall.exe"))) wine.Run(Path.Combine(programs, "Uninstall.exe"), ["/S"]);
            wine.WaitForAll();
            if (Directory.Exists(programs)) Directory.Delete(programs, recursive: true);
        }
    }

    [WindowsFact]
    public void The_zip_unpacked_plays_from_its_folder_and_writes_nothing_into_it()
    {
        using var home = new PlayerHome(Path.Combine(wine.LocalAppData, "Sizzlebun"));
        var folder = Directory.CreateTempSubdirectory("sizzlebun-zip-").FullName;
        try
        {
            ZipFile.ExtractToDirectory(packages.WindowsZip, folder);
            var tree = Path.Combine(folder, $"sizzlebun-{Packages.Version}-win-x64");
            var readme = File.ReadAllText(Path.Combine(tree, "README.txt"));
            Assert.Contains($"Sizzlebun {Packages.Version} for Windows", readme, StringComparison.Ordinal);
            Assert.Contains(@"%LOCALAPPDATA%\Sizzlebun", readme, StringComparison.Ordinal);
            // With each CRLF pair removed, a line feed that remains had no carriage return:
            // "a\r\nb\nc" becomes "ab\nc" and fails.
            Assert.DoesNotContain("\n", readme.Replace("\r\n", "", StringComparison.Ordinal), StringComparison.Ordinal);

            var unpacked = Tree(tree);
            var firstFrame = WineGameRun.StartAndQuit(wine, Path.Combine(tree, "Sizzlebun.exe"), home.DataFolder);
            output.WriteLine($"zip under Wine: first frame drawn {firstFrame.ToString("0.00", CultureInfo.InvariantCulture)} s after start");
            Assert.True(File.Exists(Path.Combine(home.DataFolder, "Sizzlebun.log")), "the game kept no log in %LOCALAPPDATA%\\Sizzlebun");
            Assert.Equal(unpacked, Tree(tree));
            // Deleting the folder is how a zip user uninstalls, so the player's data is checked
            // after it.
            Directory.Delete(tree, recursive: true);
            home.AssertUntouched("after deleting the unpacked folder");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [WindowsFact]
    public void The_program_and_its_installer_are_64_bit_GUI_executables_with_the_games_icon_and_version()
    {
        var folder = Directory.CreateTempSubdirectory("sizzlebun-pe-").FullName;
        try
        {
            var exe = Path.Combine(folder, "Sizzlebun.exe");
            using (var zip = ZipFile.OpenRead(packages.WindowsZip))
                zip.GetEntry($"sizzlebun-{Packages.Version}-win-x64/Sizzlebun.exe")!.ExtractToFile(exe);
            foreach (var (file, description) in new[] { (exe, "Sizzlebun"), (packages.WindowsSetup, "Sizzlebun installer") })
            {
                var pe = new PeFile(file);
                var name = Path.GetFileName(file);
                Assert.True(pe.Machine == 0x8664, $"{name} is not x86-64 code (machine 0x{pe.Machine:x})");
                Assert.True(pe.Subsystem == PeFile.GuiSubsystem, $"{name} has subsystem {pe.Subsystem}, not a GUI program's {PeFile.GuiSubsystem}");
                // The first set is the required one: further icon sizes are accepted, a missing
                // one fails.
                Assert.Superset(new HashSet<int> { 16, 24, 32, 48, 256 }, pe.IconSizes().ToHashSet());
                var version = pe.VersionStrings();
                Assert.Equal(Publisher, version.GetValueOrDefault("CompanyName"));
                Assert.Equal("Sizzlebun", version.GetValueOrDefault("ProductName"));
                Assert.Equal(description, version.GetValueOrDefault("FileDescription"));
                // The SDK adds the commit to the product version ("1.0.0+abc123") when it knows it.
                Assert.Matches($"^{Regex(Packages.Version)}(\\+.*)?$", version.GetValueOrDefault("ProductVersion", ""));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private void Install(params string[] options)
    {
        var (code, said) = wine.Run(packages.WindowsSetup, ["/S", .. options]);
        Assert.True(code == 0, $"the silent install failed ({code}): {said}");
        // Files and registry values are read right after this returns, so no process of the
        // installer may still be running.
        wine.WaitForAll();
    }

    private void AssertUninstallEntry(string programs)
    {
        string Value(string name) => wine.RegistryValue(UninstallKey, name) ?? throw new Xunit.Sdk.XunitException($"the Uninstall entry has no {name}");
        Assert.Equal("Sizzlebun", Value("DisplayName"));
        Assert.Equal(Packages.Version, Value("DisplayVersion"));
        Assert.Equal(Publisher, Value("Publisher"));
        // The icon value may end in an index: "C:\dir\Sizzlebun.exe,0" is cut at the comma to
        // leave the path.
        Assert.Equal(Path.Combine(programs, "Sizzlebun.exe"), wine.LinuxPath(Value("DisplayIcon").Split(',')[0]));
        // The quotes must go first, because LinuxPath insists on a path that starts with C:\.
        Assert.Equal(Path.Combine(programs, "Uninstall.exe"), wine.LinuxPath(Value("UninstallString").Trim('"')));
        // In KiB, as Windows' list of programs shows it: within a tenth of what is on the disk.
        var kib = Convert.ToInt64(Value("EstimatedSize"), 16);
        // Bytes are summed before the one division, so rounding costs less than 1 KiB in total
        // rather than up to that for each file.
        var onDisk = Directory.EnumerateFiles(programs, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length) / 1024;
        // Multiplying before dividing keeps the integer bounds close: 1000 KiB on disk allows 900
        // to 1100.
        Assert.InRange(kib, onDisk * 9 / 10, onDisk * 11 / 10);
    }

    // Every file under the folder with its size, as one comparable list.
    private static List<string> Tree(string folder) =>
        [.. Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(f => $"{Path.GetRelativePath(folder, f)} {new FileInfo(f).Length}").Order(StringComparer.Ordinal)];

    /// <summary>
    /// Escaping makes the dots literal, so "1.0.0" does not match "1x0.0". The method's name hides
    /// the Regex class here, hence the full name.
    /// </summary>
    private static string Regex(string text) => System.Text.RegularExpressions.Regex.Escape(text);
}
