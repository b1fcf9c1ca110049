/*
 * Brings the log writer into trouble with real files and checks what is lost, what is kept and
 * what is reported. One test goes through a whole server on a small full disk; the others drive
 * LogFileWriter directly, with a folder blocking the rotation and with an overlong line. Lines are
 * handled some time after they are handed over, so results are awaited with Eventually or read
 * after the writer or server has stopped. Warnings come in through a callback, so the list is
 * locked both there and in Count.
 */
using System.Net;
using Microsoft.Extensions.Logging;
using Sizzlebun.PublisherServer.Logging;
using Sizzlebun.PublisherServer.Tests.Support;

namespace Sizzlebun.PublisherServer.Tests;

/// <summary>A log that cannot be written costs log lines, never requests, and never the cap.</summary>
public sealed class LogFileTroubleTests
{
    private static readonly TimeSpan Patience = RunningServer.GiveUpAfter;

    [RootFact]
    public async Task A_full_disk_costs_log_lines_not_requests_and_logging_resumes_when_there_is_room()
    {
        using var disk = SmallDisk.Mount(512);
        // The filler takes the space before the server starts, and deleting it later is what gives
        // the disk room again.
        var filler = disk.Fill(leftBytes: 64 * 1024);
        await using var server = await RunningServer.StartAsync(TestConfig.Valid().ToJsonString(), null,
            "--log-file", Path.Combine(disk.Folder, "publisher-server.log"));

        // About 600 KB of request lines into 64 KB of room.
        var statuses = await Task.WhenAll(Enumerable.Range(0, 8).Select(async _ =>
        {
            var answered = new List<HttpStatusCode>();
            // 8 workers with 350 requests each make 2,800 log lines, about 215 bytes apiece.
            for (var i = 0; i < 350; i++)
            {
                using var response = await server.PostConfigurationAsync("com.test.game", "Android", "Tester");
                answered.Add(response.StatusCode);
            }
            return answered;
        }));
        Assert.All(statuses.SelectMany(s => s), status => Assert.Equal(HttpStatusCode.OK, status));

        // Every line of the load handled (a busy machine can keep the writer behind), the disk full.
        await Eventually(() => Task.FromResult(server.LogWriter.Failing && server.LogWriter.Backlog == 0));
        // Room is made after the backlog has reached zero while the writer is failing. Sooner,
        // waiting lines could still be written and the loss under test might not occur.
        File.Delete(filler);
        var log = Path.Combine(disk.Folder, "publisher-server.log");
        // Each round sends another request, which hands the writer a new line to try the disk
        // with, until its note about the lost lines shows up.
        await Eventually(async () =>
        {
            using var response = await server.Client.GetAsync("/after-the-disk-was-full");
            return File.ReadAllText(log).Contains("log lines lost while the log file could not be written");
        }, () => $"{new FileInfo(log).Length} bytes in the log, {new DriveInfo(disk.Folder).AvailableFreeSpace} free");
        // Stopping first lets the last lines reach the file before it is read.
        await server.StopAsync();
        Assert.Contains("GET /after-the-disk-was-full answered 404", File.ReadLines(log).Last(l => l.Contains("RequestLogMiddleware")));
    }

    [Fact]
    public async Task A_rotation_that_fails_keeps_the_cap_says_so_once_and_recovers()
    {
        var folder = RunningServer.NewFolder();
        var path = Path.Combine(folder, "publisher-server.log");
        var warnings = new List<string>();
        // The moved-aside name is taken by a folder: the rotation fails, as in an unwritable folder
        // (which root, running the tests in CI, could still write).
        var blocker = Path.Combine(folder, "publisher-server.log.1");
        // The inner folder keeps the blocker from being empty, so neither a plain delete nor a
        // move onto that name succeeds.
        Directory.CreateDirectory(Path.Combine(blocker, "inside"));
        var writer = new LogFileWriter(path, 4096, 1, message =>
        {
            lock (warnings)
                warnings.Add(message);
        });
        try
        {
            // 2,000 lines of over 80 characters come to more than 160,000 bytes against a cap of
            // 4,096, so a rotation falls due early on.
            for (var i = 0; i < 2000; i++)
                writer.Write(Line($"line {i} " + new string('x', 80)));
            await Eventually(() => Task.FromResult(Count(warnings) == 1 && !File.ReadAllText(path).Contains("line 1999")));
            // The cap holds even though the full file cannot be moved aside: lines are given up
            // instead.
            Assert.InRange(new FileInfo(path).Length, 1, 4096);

            // The trouble lasts several retries, with lines still coming: still the one warning.
            var lasting = DateTime.UtcNow + 3.5 * LogFileWriter.RetryInterval;
            for (var i = 0; DateTime.UtcNow < lasting; i++)
            {
                // One line every 50 ms for 3.5 retry intervals gives the writer both the time and
                // the cause to fail again several times.
                writer.Write(Line($"while blocked {i}"));
                await Task.Delay(50);
            }
            Assert.Equal(1, Count(warnings));

            Directory.Delete(blocker, recursive: true);
            var probe = 0;
            // File.Exists is false for a folder, so it turns true when a rotation has put a real
            // file under the blocker's name. Each round writes a new line to set that off.
            await Eventually(() =>
            {
                writer.Write(Line($"probe {probe++}"));
                return Task.FromResult(File.Exists(blocker) && File.ReadAllText(path).Contains("log lines lost while"));
            });
        }
        finally
        {
            // Disposed before the last checks, so that files and warnings no longer change while
            // they are compared.
            writer.Dispose();
        }

        // One warning for the start of the trouble and one for its end, however many lines and
        // retries lay between.
        Assert.Equal(2, warnings.Count);
        Assert.Contains("Cannot write the log file", warnings[0]);
        Assert.Contains("is written again", warnings[1]);
        Assert.All([path, blocker], file => Assert.InRange(new FileInfo(file).Length, 1, 4096));
        Assert.Contains("probe", File.ReadLines(path).Last());
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task A_line_too_long_for_a_batch_is_cut_and_marked_not_dropped()
    {
        var folder = RunningServer.NewFolder();
        var path = Path.Combine(folder, "publisher-server.log");
        var writer = new LogFileWriter(path, 1024 * 1024, 1);
        // This character takes two bytes in UTF-8, so the line is about 100,000 characters but
        // 200,000 bytes. The cap of 1 MiB is well above that, so no rotation gets in the way.
        writer.Write(Line("long " + new string('\u00e9', 100_000)));
        writer.Write(Line("after the long one"));
        writer.Dispose();

        var lines = await File.ReadAllLinesAsync(path);
        Assert.Equal(2, lines.Length);
        Assert.Contains("long \u00e9\u00e9", lines[0]);
        Assert.EndsWith(" more characters]", lines[0]);
        // The limit covers the finished line, with prefix and marker, and the cut may not waste
        // more than 100 characters of it.
        Assert.InRange(lines[0].Length, LogFileWriter.MaxLineChars - 100, LogFileWriter.MaxLineChars);
        Assert.EndsWith("after the long one", lines[1]);
        Directory.Delete(folder, recursive: true);
    }

    private static LogFileLine Line(string message) => new(DateTime.UtcNow, LogLevel.Information, "Test", message, null);

    private static int Count(List<string> warnings)
    {
        lock (warnings)
            return warnings.Count;
    }

    /// <summary>
    /// Tries the condition before looking at the clock, then every 50 ms. The failure message is
    /// put together in each round, not just on failure, so state must be cheap and must not throw
    /// while waiting.
    /// </summary>
    private static async Task Eventually(Func<Task<bool>> condition, Func<string>? state = null)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!await condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the log writer did not get there; " + state?.Invoke());
            await Task.Delay(50);
        }
    }
}
