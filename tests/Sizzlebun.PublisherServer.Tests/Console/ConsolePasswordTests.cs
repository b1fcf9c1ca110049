/*
 * Tests the command that stores the console's password, first by calling it in process and then by
 * running the built program, and the time rules of the sign-in limiter and the sessions. The clock
 * tests use a ManualClock that moves only when advanced, so limits of a minute or half an hour are
 * checked to the second without waiting.
 */
using System.Diagnostics;
using Sizzlebun.PublisherServer.PublisherConsole;
using Sizzlebun.PublisherServer.Tests.Support;

namespace Sizzlebun.PublisherServer.Tests.Console;

/// <summary>The set-console-password command and the sign-in's clocks.</summary>
public sealed class ConsolePasswordTests
{
    /// <summary>
    /// The first two passwords sit on either side of the limit, with 11 and 12 characters. The
    /// third adds letters outside ASCII, which must survive storing and matching.
    /// </summary>
    [Theory]
    [InlineData("eleven char", 2, false)]
    [InlineData("twelve chars", 0, true)]
    [InlineData("a much longer pass phrase \u00e9\u00e8", 0, true)]
    public void The_command_stores_a_salted_hash_owner_only_from_a_password_of_twelve_or_more(string password, int exitCode, bool written)
    {
        var folder = RunningServer.NewFolder();
        // The state folder is not created here, so the command has to make it.
        var path = Path.Combine(folder, "state", "console-auth.json");
        var error = new StringWriter();
        var code = ConsolePasswordCommand.Run(["--console-auth", path], new StringReader(password + "\n"), new StringWriter(), error);
        Assert.Equal(exitCode, code);
        Assert.Equal(written, File.Exists(path));
        if (!written)
        {
            Assert.Contains("at least 12 characters", error.ToString(), StringComparison.Ordinal);
            return;
        }
        // Windows has no Unix file modes, and asking for one there throws.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        var text = File.ReadAllText(path);
        Assert.DoesNotContain(password, text, StringComparison.Ordinal);
        var stored = ConsolePassword.Read(path)!;
        Assert.Equal(ConsolePassword.DefaultIterations, stored.Iterations);
        Assert.True(stored.Matches(password));
        // One character more or less must fail, so the password is neither trimmed nor cut before
        // hashing. The line end fed to the command is not part of it.
        Assert.False(stored.Matches(password + " "));
        Assert.False(stored.Matches(password[..^1]));
        // A new salt each time: the same password never gives the same file.
        ConsolePasswordCommand.Run(["--console-auth", path], new StringReader(password), new StringWriter(), new StringWriter());
        Assert.NotEqual(text, File.ReadAllText(path));
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task The_program_reads_the_password_from_standard_input_into_the_configurations_folder()
    {
        var folder = RunningServer.NewFolder();
        File.Copy(Path.Combine(AppContext.BaseDirectory, "publisher.json"), Path.Combine(folder, "publisher.json"));
        // No --console-auth is given, so the file must land beside the configuration named by
        // --config.
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "Sizzlebun.PublisherServer.dll"),
            ConsolePasswordCommand.Name, "--config", Path.Combine(folder, "publisher.json")])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
        };
        using var process = Process.Start(start)!;
        await process.StandardInput.WriteLineAsync(ConsoleServer.Password);
        process.StandardInput.Close();
        await process.WaitForExitAsync();
        Assert.Equal(0, process.ExitCode);
        Assert.True(ConsolePassword.Read(Path.Combine(folder, "console-auth.json"))!.Matches(ConsoleServer.Password));
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// With 14 seconds between them the failures fall at 0, 14, 28, 42 and 56, five within a
    /// minute, and the check comes at 70. By then the first is over a minute old, so the lock must
    /// hold on its own. With 16 seconds they fall at 0 to 64, and no minute contains five.
    /// </summary>
    [Theory]
    [InlineData(4, 0, false)]
    [InlineData(5, 0, true)]
    [InlineData(5, 14, true)]
    [InlineData(5, 16, false)]
    public void Five_failures_within_a_minute_lock_the_address(int failures, int secondsApart, bool locked)
    {
        var clock = new ManualClock();
        var limiter = new SignInLimiter(clock);
        for (var i = 0; i < failures; i++)
        {
            limiter.Failed("203.0.113.1");
            clock.Advance(TimeSpan.FromSeconds(secondsApart));
        }
        Assert.Equal(locked, limiter.IsLocked("203.0.113.1"));
        Assert.False(limiter.IsLocked("203.0.113.2"));
    }

    /// <summary>
    /// The lock runs from the fifth failure and its end is exclusive: at 59 seconds it holds, at
    /// exactly 60 it is gone.
    /// </summary>
    [Theory]
    [InlineData(59, true)]
    [InlineData(60, false)]
    public void A_lock_out_lasts_a_minute(int seconds, bool locked)
    {
        var clock = new ManualClock();
        var limiter = new SignInLimiter(clock);
        for (var i = 0; i < SignInLimiter.MaxFailures; i++)
            limiter.Failed("203.0.113.1");
        clock.Advance(TimeSpan.FromSeconds(seconds));
        Assert.Equal(locked, limiter.IsLocked("203.0.113.1"));
    }

    /// <summary>
    /// The limit is exclusive too: 1,799 idle seconds keep the session, 1,800 end it.
    /// </summary>
    [Theory]
    [InlineData(29 * 60 + 59, true)]
    [InlineData(30 * 60, false)]
    public void A_session_ends_after_thirty_minutes_without_use(int idleSeconds, bool alive)
    {
        var clock = new ManualClock();
        var sessions = new ConsoleSessions(clock);
        var session = sessions.Start("127.0.0.1", previousId: null);
        // Each use restarts the idle clock.
        clock.Advance(TimeSpan.FromMinutes(20));
        // This lookup is itself the use that restarts the clock. In the first case the session is
        // then found 49 minutes 59 seconds after its start, which a limit counted from the start
        // would refuse.
        Assert.NotNull(sessions.Find(session.Id));
        clock.Advance(TimeSpan.FromSeconds(idleSeconds));
        Assert.Equal(alive, sessions.Find(session.Id) is not null);
    }
}
