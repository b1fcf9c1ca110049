using System.Diagnostics;

namespace Sizzlebun.Window.Tests;

/// <summary>
/// scripts/run's build check on a small copy of the tree, with a stand-in dotnet that writes
/// what it is asked (and, for a build, makes bin/ and obj/ folders and the program as the real one does).
/// </summary>
public sealed class RunScriptTests : IDisposable
{
    private readonly string _tree = Directory.CreateTempSubdirectory("sizzlebun-run-script-").FullName;

    public RunScriptTests()
    {
        var repo = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(GameWindow.ProgramPath())!, "..", "..", "..", "..", ".."));
        Directory.CreateDirectory(Path.Combine(_tree, "scripts"));
        File.Copy(Path.Combine(repo, "scripts", "run"), Path.Combine(_tree, "scripts", "run"));
        foreach (var file in new[] { "src/Sizzlebun.Desktop/Program.cs", "src/Sizzlebun.PublisherServer/Program.cs", "assets/fonts/a.ttf", "Directory.Build.props" })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(_tree, file))!);
            File.WriteAllText(Path.Combine(_tree, file), "x");
        }
        var bin = Path.Combine(_tree, "fake-bin");
        Directory.CreateDirectory(bin);
        File.WriteAllText(Path.Combine(bin, "dotnet"), """
            #!/bin/sh
            if [ "$1" = publish ]; then
              echo build >> calls
              for p in src/*/; do mkdir -p "$p/bin" "$p/obj"; done
              while [ "$1" != -o ]; do shift; done
              mkdir -p "$2"
              touch "$2/Sizzlebun.dll"
            else
              echo start >> calls
              echo "$*" > arguments
            fi
            """);
        Chmod(Path.Combine(bin, "dotnet"));
        Chmod(Path.Combine(_tree, "scripts", "run"));
    }

    public void Dispose() => Directory.Delete(_tree, recursive: true);

    private static void Chmod(string path)
    {
        using var p = Process.Start("chmod", ["+x", path]);
        p.WaitForExit();
    }

    /// <summary>Starts scripts/run once; what the stand-in dotnet was asked, in order, so far.</summary>
    private string[] Start(params string[] arguments)
    {
        var start = new ProcessStartInfo(Path.Combine(_tree, "scripts", "run"), arguments) { WorkingDirectory = _tree, RedirectStandardError = true };
        start.Environment["PATH"] = Path.Combine(_tree, "fake-bin") + ":" + Environment.GetEnvironmentVariable("PATH");
        using var p = Process.Start(start)!;
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "scripts/run failed: " + errors);
        // Later changes must be later than the stamp by the file system's clock.
        Thread.Sleep(20);
        return File.ReadAllLines(Path.Combine(_tree, "calls"));
    }

    [Fact]
    public void A_fresh_tree_builds_once_and_builds_again_only_for_a_changed_added_or_removed_source()
    {
        Assert.Equal(["build", "start"], Start());
        Assert.Equal(["build", "start", "start"], Start());

        // The server run with `dotnet run` makes its own bin/ and obj/.
        Directory.CreateDirectory(Path.Combine(_tree, "src/Sizzlebun.PublisherServer/bin/Debug/net10.0/logs"));
        Directory.CreateDirectory(Path.Combine(_tree, "src/Sizzlebun.PublisherServer/obj/Debug"));
        Assert.Equal(["build", "start", "start", "start"], Start());

        File.WriteAllText(Path.Combine(_tree, "src/Sizzlebun.Desktop/Program.cs"), "changed");
        Assert.Equal("build", Start()[^2]);
        File.WriteAllText(Path.Combine(_tree, "src/Sizzlebun.Desktop/Added.cs"), "new");
        Assert.Equal("build", Start()[^2]);
        File.Delete(Path.Combine(_tree, "assets/fonts/a.ttf"));
        Assert.Equal("build", Start()[^2]);
        Assert.Equal("start", Start()[^2]);
    }

    [Theory]
    [InlineData("--ads never", "PROGRAM --publisher-url http://127.0.0.1:5080/GSrvrsControl/ --ads never")]
    [InlineData("--publisher-url http://example.test/x/", "PROGRAM --publisher-url http://example.test/x/")]
    public void A_developers_game_asks_the_local_publisher_server_unless_given_another(string arguments, string started)
    {
        // The ahead-compiled build scripts/run makes for this machine's processor.
        var rid = System.Runtime.InteropServices.RuntimeInformation.OSArchitecture == System.Runtime.InteropServices.Architecture.Arm64 ? "linux-arm64" : "linux-x64";
        Start(arguments.Split(' '));
        Assert.Equal(started.Replace("PROGRAM", $"src/Sizzlebun.Desktop/bin/Release/net10.0/{rid}/run/Sizzlebun.dll", StringComparison.Ordinal),
            File.ReadAllText(Path.Combine(_tree, "arguments")).Trim());
    }
}
