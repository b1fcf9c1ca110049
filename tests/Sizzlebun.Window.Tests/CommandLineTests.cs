/*
 * Runs the built program as a child process with various options and checks its exit code and
 * printed text. GameWindow.ProgramStart supplies the start settings; each test reads the streams
 * it needs to their end, then allows 30 seconds for the exit. The cases here expect 2 for a
 * rejected option, 0 for a listing or help, and 1 when there is no display.
 */
using System.Diagnostics;

namespace Sizzlebun.Window.Tests;

/// <summary>The program's window options, checked on the real program (no window opens for these).</summary>
public class CommandLineTests
{
    /// <summary>
    /// Arguments are split at single spaces, so "--window 12x" becomes two arguments and no value
    /// can contain a space. The expected text is only a part of the output, so several rows can
    /// check the same run.
    /// </summary>
    [Theory]
    [InlineData("--window 12x", 2, "--window needs a size like 960x540")]
    [InlineData("--window 100000x540", 2, "--window needs a size like 960x540")]
    [InlineData("--frobnicate", 2, "unknown option '--frobnicate'")]
    [InlineData("--help", 0, "--window WxH")]
    [InlineData("--help", 0, "Usage: sizzlebun [options]")]
    // A build not given the publisher's address (as here) asks no server.
    [InlineData("--help", 0, "(default: none in this build: the built-in ad settings, no request)")]
    [InlineData("--bench-widgets 0", 2, "--bench-widgets needs a count from 1 to 100000")]
    [InlineData("--language xx", 2, "--language: 'xx' is not a supported language; the supported codes are: en, da, de, es, fi, fr, it, nb, nl, pl, pt, ru, sv, tr")]
    [InlineData("--language", 2, "--language needs a value")]
    [InlineData("--language DE", 2, "'DE' is not a supported language")]
    [InlineData("--list-languages", 0, "en\tEnglish\nda\tDansk\nde\tDeutsch\nes\tEspañol\nfi\tSuomi\nfr\tFrançais\nit\tItaliano\nnb\tNorsk bokmål\nnl\tNederlands\npl\tPolski\npt\tPortuguês\nru\tРусский\nsv\tSvenska\ntr\tTürkçe\n")]
    public async Task Options_are_checked_before_anything_opens(string args, int exitCode, string expected)
    {
        var start = GameWindow.ProgramStart(args.Split(' '));
        using var p = Process.Start(start)!;
        // Reading of standard output starts before standard error is awaited: a child that fills
        // an unread pipe would block and never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = await p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(exitCode, p.ExitCode);
        // Both streams are joined, so a row does not say which of them carries the text.
        Assert.Contains(expected, await output + error);
    }

    [Fact]
    public async Task The_help_lists_only_the_players_options()
    {
        using var p = Process.Start(GameWindow.ProgramStart(["--help"]))!;
        var help = await p.StandardOutput.ReadToEndAsync();
        await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Contains("--data-dir", help);
        // "--test-" and "--bench-" are prefixes, so "--bench-widgets", which the program does
        // parse, must not show up in the help either.
        foreach (var hidden in new[] { "--demo", "--capture", "--test-", "--bench-", "--quit-after" }) Assert.DoesNotContain(hidden, help);
    }

    [Fact]
    public async Task Without_a_display_the_program_says_so_instead_of_running_unseen()
    {
        var data = Directory.CreateTempSubdirectory("sizzlebun-nodisplay-").FullName;
        var start = GameWindow.ProgramStart(["--data-dir", data]);
        // Only the child's environment changes. SDL_VIDEODRIVER goes too, since it could select a
        // driver that needs no display.
        foreach (var name in new[] { "DISPLAY", "WAYLAND_DISPLAY", "SDL_VIDEODRIVER" }) start.Environment.Remove(name);
        using var p = Process.Start(start)!;
        var error = await p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
        // Deleted before the assertions, so a failing one leaves no folder behind.
        Directory.Delete(data, recursive: true);
        Assert.Equal(1, p.ExitCode);
        Assert.Contains("no display to open the game window on", error);
    }
}
