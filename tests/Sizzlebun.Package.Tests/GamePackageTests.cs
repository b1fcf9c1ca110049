/*
 * Tests the built .deb and tarball from the outside, through dpkg, apt, tar and the game's own
 * launcher. One test installs the package on the real machine and takes it through playing,
 * upgrading, removing and purging, while the others unpack into temporary folders and leave the
 * package database alone. PlayerHome supplies the player's folders and, after each stage, checks
 * that the player's data was left as it was. Packages provides the two files under test, and Dep5
 * and Elf read what is inside them.
 */
using Xunit.Abstractions;

namespace Sizzlebun.Package.Tests;

/// <summary>The game's package and tarball as a player gets them: installed, started from the menu's command, removed.</summary>
[Collection(PackagesCollection.Name)]
public sealed class GamePackageTests(Packages packages, ITestOutputHelper output)
{
    private const string Package = "sizzlebun";
    /// <summary>
    /// Shared by the checks on the installed files, the tarball and the picture sizes, so a size
    /// added here must be shipped in both the package and the tarball.
    /// </summary>
    private static readonly int[] IconSizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>
    /// Needs root, because apt and dpkg change the machine. The steps build on one another: playing
    /// needs the install, the upgrade needs an installed package, and the purge follows the
    /// removal.
    /// </summary>
    [RootFact]
    public void The_package_installs_plays_upgrades_and_goes_leaving_the_players_data()
    {
        using var home = new PlayerHome();
        // Clears what an earlier, broken-off run may have left; otherwise the install below would
        // not start from a clean machine.
        Dpkg.PurgeIfKnown(Package);
        try
        {
            // Goes through apt and not dpkg, so that the declared dependencies are installed too;
            // the library check further down relies on them.
            Command.Apt("install", packages.GameDeb);
            home.AssertUntouched("after installing");
            string[] installed =
            [
                "/usr/share/applications/com.halvorn.sizzlebun.desktop",
                "/usr/share/metainfo/com.halvorn.sizzlebun.metainfo.xml",
                .. IconSizes.Select(n => $"/usr/share/icons/hicolor/{n}x{n}/apps/sizzlebun.png"),
            ];
            Assert.All(installed, f => Assert.True(File.Exists(f), $"{f} is not installed"));
            // The window class GameRun finds on the game's window (Sizzlebun) is the one the menu entry names.
            Assert.Contains("StartupWMClass=Sizzlebun", File.ReadAllLines("/usr/share/applications/com.halvorn.sizzlebun.desktop"));
            // The publisher's address the package was built with is the game's own default.
            Assert.Contains($"(default: {Packages.PublisherUrl})", Command.Check("/usr/bin/sizzlebun", "--help"), StringComparison.Ordinal);
            // With the declared dependencies installed, every native library of the game finds what it links to.
            var natives = Directory.EnumerateFiles("/opt/sizzlebun/game").Where(Elf.IsElf).ToList();
            // Guards the next check: with no native file found, the list of unresolved libraries
            // would be empty and would pass for nothing.
            Assert.NotEmpty(natives);
            // ldd prints a line such as "libfoo.so.1 => not found" for a library it cannot find;
            // the file's name is put in front so that a failure tells which one needs it.
            var unresolved = natives.SelectMany(f => Command.Check("ldd", f).Split('\n')
                .Where(l => l.Contains("not found", StringComparison.Ordinal)).Select(l => $"{Path.GetFileName(f)}: {l.Trim()}")).ToList();
            Assert.Empty(unresolved);

            var log = GameRun.StartAndQuit(home.SearchPath(), home);
            // What the Windows program's start under Wine is compared with (the measurement, not a limit).
            output.WriteLine("installed package: " + log.Split('\n').FirstOrDefault(l => l.Contains("first frame drawn", StringComparison.Ordinal))?.Trim());
            Assert.True(File.Exists(Path.Combine(home.DataFolder, "Sizzlebun.log")), "the game did not keep its log in the player's data folder");
            home.AssertUntouched("after playing");

            // Installing the package over itself takes dpkg's upgrade path.
            Command.Check("dpkg", "-i", packages.GameDeb);
            home.AssertUntouched("after upgrading");
            Command.Apt("remove", Package);
            Assert.False(File.Exists("/usr/bin/sizzlebun") || Directory.Exists("/opt/sizzlebun"), "removing left the program behind");
            home.AssertUntouched("after removing");
            // It has no configuration files, so removing leaves nothing for apt to purge; dpkg still runs the purge.
            Command.Check("dpkg", "--purge", Package);
            Assert.False(Dpkg.IsKnown(Package), "purging left the package known to dpkg");
            home.AssertUntouched("after purging");
        }
        finally
        {
            // Runs after a failed check as well, so the package does not stay behind for the next
            // test; after a full run there is nothing left to do.
            Dpkg.PurgeIfKnown(Package);
        }
    }

    [Fact]
    public void The_tarball_plays_from_a_temporary_folder_through_a_link_on_the_path()
    {
        using var home = new PlayerHome();
        var folder = Directory.CreateTempSubdirectory("sizzlebun-tarball-").FullName;
        try
        {
            Command.Check("tar", "-xzf", packages.Tarball, "-C", folder);
            var tree = Path.Combine(folder, $"sizzlebun-{Packages.Version}-linux-x64");
            string[] shipped = ["INSTALL", "sizzlebun", "share/applications/com.halvorn.sizzlebun.desktop",
                "share/metainfo/com.halvorn.sizzlebun.metainfo.xml", .. IconSizes.Select(n => $"share/icons/hicolor/{n}x{n}/apps/sizzlebun.png")];
            Assert.All(shipped, f => Assert.True(File.Exists(Path.Combine(tree, f)), $"the tarball has no {f}"));

            // As the install note says: a link to the launcher in a folder on the PATH.
            var bin = Directory.CreateDirectory(Path.Combine(folder, "bin")).FullName;
            // The bin folder holds the link and nothing else, so the launcher has to follow it
            // back to find the game beside its real place.
            File.CreateSymbolicLink(Path.Combine(bin, "sizzlebun"), Path.Combine(tree, "sizzlebun"));
            // Putting bin first makes this link win over any other sizzlebun command on the search
            // path.
            GameRun.StartAndQuit(home.SearchPath(first: bin), home);
            Assert.True(File.Exists(Path.Combine(home.DataFolder, "Sizzlebun.log")), "the game did not keep its log in the player's data folder");

            // Deleting the folder is all there is to removing the tarball's game, and the player's
            // data must outlive it.
            Directory.Delete(tree, recursive: true);
            home.AssertUntouched("after deleting the game's folder");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Both_carry_one_tree_of_linux_x64_code_and_the_package_declares_what_it_needs()
    {
        var depends = Dpkg.Field(packages.GameDeb, "Depends");
        var recommends = Dpkg.Field(packages.GameDeb, "Recommends");
        // Cuts each dependency down to its name: "libc6 (>= 2.0), xdg-utils" becomes "libc6" and
        // "xdg-utils", so the check does not depend on versions.
        Assert.All(new[] { "libgl1", "xdg-utils", "libc6", "libstdc++6" }, p => Assert.Contains(p, depends.Split(',').Select(d => d.Trim().Split(' ')[0])));
        // The promotion video alone wants ffmpeg, hundreds of megabytes: suggested, never pulled in.
        Assert.DoesNotContain("ffmpeg", recommends + depends, StringComparison.Ordinal);
        Assert.Contains("ffmpeg", Dpkg.Field(packages.GameDeb, "Suggests").Split(',').Select(d => d.Trim()));

        var folder = Directory.CreateTempSubdirectory("sizzlebun-contents-").FullName;
        try
        {
            // Unpacks without installing, so this test needs no root and runs no package scripts.
            Command.Check("dpkg-deb", "-x", packages.GameDeb, Path.Combine(folder, "deb"));
            var game = Path.Combine(folder, "deb", "opt", "sizzlebun", "game");
            var files = Directory.EnumerateFiles(game, "*", SearchOption.AllDirectories).ToList();
            // Code for other platforms, in a runtimes folder or as a macOS library, would only add
            // weight to a Linux package.
            Assert.DoesNotContain(files, f => f.Contains("/runtimes/", StringComparison.Ordinal) || f.EndsWith(".dylib", StringComparison.Ordinal));
            var natives = files.Where(Elf.IsElf).ToList();
            Assert.Contains(natives, f => Path.GetFileName(f) == "libSDL2-2.0.so.0");
            Assert.All(natives, f => Assert.True(Elf.IsX64(f), $"{Path.GetRelativePath(game, f)} is not x86-64 code"));
            // A .dll must be a .NET assembly (its metadata signature), not another platform's native library.
            Assert.All(files.Where(f => f.EndsWith(".dll", StringComparison.Ordinal)),
                f => Assert.True(File.ReadAllBytes(f).AsSpan().IndexOf("BSJB"u8) >= 0, $"{Path.GetRelativePath(game, f)} is a native Windows library"));

            // The man page names every option --help lists, and no other.
            var help = Command.Check(Path.Combine(game, "Sizzlebun"), "--help");
            // The path is handed over as $1, after a "sh" that fills $0, so the shell does not
            // take characters in it as its own syntax.
            var man = Command.Check("sh", "-c", "gzip -dc \"$1\"", "sh", Path.Combine(folder, "deb", "usr/share/man/man6/sizzlebun.6.gz"));
            // The look-behind refuses dashes that follow a letter, a digit or another dash, so
            // "a--b" is no option. Distinct and Order leave a plain set, and repeated or reordered
            // mentions make no difference.
            static string[] Options(string text) => [.. System.Text.RegularExpressions.Regex.Matches(text, @"(?<![\w-])--[a-z][a-z-]*").Select(m => m.Value).Distinct().Order()];
            // Man pages write a dash as "\-", so "\-\-help" has to become "--help" before the two
            // lists can be compared.
            Assert.Equal(Options(help), Options(man.Replace("\\-", "-", StringComparison.Ordinal)));
            // The third field of the title line is the page's date; it must not have been left
            // empty when the package was built.
            Assert.DoesNotContain(".TH SIZZLEBUN 6 \"\"", man, StringComparison.Ordinal);

            // Each icon is as large as the theme folder it is in says (the PNG header's width and height).
            foreach (var n in IconSizes)
            {
                var png = File.ReadAllBytes(Path.Combine(folder, "deb", $"usr/share/icons/hicolor/{n}x{n}/apps/sizzlebun.png"));
                // A PNG opens with an 8-byte signature and the 8-byte head of its IHDR chunk, so
                // the width is at byte 16 and the height at byte 20, both big-endian.
                var size = (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
                Assert.True(size == (n, n), $"the {n}x{n} icon is {size.Item1}x{size.Item2}");
            }

            Command.Check("tar", "-xzf", packages.Tarball, "-C", folder);
            var tarGame = Path.Combine(folder, $"sizzlebun-{Packages.Version}-linux-x64", "game");
            var tarFiles = Directory.EnumerateFiles(tarGame, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(tarGame, f)).Order().ToList();
            // Compares sorted relative paths, so a file missing from either side fails; the
            // contents of the files are not compared.
            Assert.Equal(files.Select(f => Path.GetRelativePath(game, f)).Order().ToList(), tarFiles);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("StbImageSharp.dll", "Unlicense or MIT")]
    [InlineData("FontStashSharp.MonoGame.dll", "Zlib")]
    [InlineData("SQLitePCLRaw.core.dll", "Apache-2.0")]
    [InlineData("MonoGame.Framework.dll", "MS-PL")]
    [InlineData("libSystem.Native.so", "MIT")]
    [InlineData("libSDL2-2.0.so.0", "MonoGame.Library.SDL-license")]
    [InlineData("libopenal.so", "LGPL-2+ and MonoGame.Library.OpenAL-license")]
    [InlineData("Sizzlebun.Game.dll", "MIT")]
    public void The_copyright_file_credits_each_file_with_the_licence_its_package_declares(string file, string license)
    {
        var copyright = Copyright();
        // The path has no leading slash, as in the Files patterns, and the licence line is
        // compared whole: "Unlicense or MIT" must stand there word for word.
        Assert.Equal(license, copyright.LicenseOf($"opt/sizzlebun/game/{file}"));
    }

    [Fact]
    public void The_copyright_file_names_every_file_not_the_games_own_and_where_the_lgpl_librarys_source_is()
    {
        var copyright = Copyright();
        var folder = Directory.CreateTempSubdirectory("sizzlebun-copyright-").FullName;
        try
        {
            Command.Check("dpkg-deb", "-x", packages.GameDeb, folder);
            var game = Path.Combine(folder, "opt", "sizzlebun", "game");
            // A file whose last match is the "*" paragraph has no credit of its own. That is right
            // for the game's own files, which are left out by their prefix, and a gap for any
            // other.
            var unnamed = Directory.EnumerateFiles(game).Select(Path.GetFileName)
                .Where(f => !f!.StartsWith("Sizzlebun.", StringComparison.Ordinal) && copyright.Paragraph($"opt/sizzlebun/game/{f}")?.Files == "*").ToList();
            Assert.Empty(unnamed);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        Assert.Contains("https://github.com/kcat/openal-soft", copyright.Paragraph("opt/sizzlebun/game/libopenal.so")!.Text, StringComparison.Ordinal);
        // Each licence named has its text.
        Assert.All(copyright.LicenseNames, n => Assert.True(copyright.HasText(n), $"no text for {n}"));
    }

    /// <summary>
    /// Streams the package's file tree through tar and prints the one file, so nothing is written
    /// to disk. The "./" is part of the name as the archive stores it.
    /// </summary>
    private Dep5 Copyright() =>
        new(Command.Check("sh", "-c", "dpkg-deb --fsys-tarfile \"$1\" | tar -xO ./usr/share/doc/sizzlebun/copyright", "sh", packages.GameDeb));
}
