using Xunit.Abstractions;

namespace Sizzlebun.Package.Tests;

/// <summary>The game's package and tarball as a player gets them: installed, started from the menu's command, removed.</summary>
[Collection(PackagesCollection.Name)]
public sealed class GamePackageTests(Packages packages, ITestOutputHelper output)
{
    private const string Package = "sizzlebun";
    private static readonly int[] IconSizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    [RootFact]
    public void The_package_installs_plays_upgrades_and_goes_leaving_the_players_data()
    {
        using var home = new PlayerHome();
        Dpkg.PurgeIfKnown(Package);
        try
        {
            Command.Apt("install", packages.GameDeb);
            home.AssertUntouched("after installing");
            string[] installed =
            [
                "/usr/share/applications/com.halvorn.sizzlebun.desktop",
                "/usr/share/metainfo/com.halvorn.sizzlebun.metainfo.xml",
                .. IconSizes.Select(n => $"/usr/share/icons/hicolor/{n}x{n}/apps/sizzlebun.png"),
            ];
            Assert.All(installed, f => Assert.True(File.Exists(f), $"{f} is not installed"));
            // With the declared dependencies installed, every native library of the game finds what it links to.
            var natives = Directory.EnumerateFiles("/opt/sizzlebun/game").Where(Elf.IsElf).ToList();
            Assert.NotEmpty(natives);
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
            File.CreateSymbolicLink(Path.Combine(bin, "sizzlebun"), Path.Combine(tree, "sizzlebun"));
            GameRun.StartAndQuit(home.SearchPath(first: bin), home);
            Assert.True(File.Exists(Path.Combine(home.DataFolder, "Sizzlebun.log")), "the game did not keep its log in the player's data folder");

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
        Assert.All(new[] { "libgl1", "xdg-utils", "libc6", "libstdc++6" }, p => Assert.Contains(p, depends.Split(',').Select(d => d.Trim().Split(' ')[0])));
        Assert.Contains("ffmpeg", recommends.Split(',').Select(d => d.Trim()));

        var folder = Directory.CreateTempSubdirectory("sizzlebun-contents-").FullName;
        try
        {
            Command.Check("dpkg-deb", "-x", packages.GameDeb, Path.Combine(folder, "deb"));
            var game = Path.Combine(folder, "deb", "opt", "sizzlebun", "game");
            var files = Directory.EnumerateFiles(game, "*", SearchOption.AllDirectories).ToList();
            Assert.DoesNotContain(files, f => f.Contains("/runtimes/", StringComparison.Ordinal) || f.EndsWith(".dylib", StringComparison.Ordinal));
            var natives = files.Where(Elf.IsElf).ToList();
            Assert.Contains(natives, f => Path.GetFileName(f) == "libSDL2-2.0.so.0");
            Assert.All(natives, f => Assert.True(Elf.IsX64(f), $"{Path.GetRelativePath(game, f)} is not x86-64 code"));
            // A .dll must be a .NET assembly (its metadata signature), not another platform's native library.
            Assert.All(files.Where(f => f.EndsWith(".dll", StringComparison.Ordinal)),
                f => Assert.True(File.ReadAllBytes(f).AsSpan().IndexOf("BSJB"u8) >= 0, $"{Path.GetRelativePath(game, f)} is a native Windows library"));

            // Each icon is as large as the theme folder it is in says (the PNG header's width and height).
            foreach (var n in IconSizes)
            {
                var png = File.ReadAllBytes(Path.Combine(folder, "deb", $"usr/share/icons/hicolor/{n}x{n}/apps/sizzlebun.png"));
                var size = (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
                Assert.True(size == (n, n), $"the {n}x{n} icon is {size.Item1}x{size.Item2}");
            }

            Command.Check("tar", "-xzf", packages.Tarball, "-C", folder);
            var tarGame = Path.Combine(folder, $"sizzlebun-{Packages.Version}-linux-x64", "game");
            var tarFiles = Directory.EnumerateFiles(tarGame, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(tarGame, f)).Order().ToList();
            Assert.Equal(files.Select(f => Path.GetRelativePath(game, f)).Order().ToList(), tarFiles);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
