/*
 * Sends requests to a running server and then checks what it wrote to its log files. The tests
 * stop the server before they read the log, so that lines still on their way are written and the
 * files no longer change. Log settings are handed over as command-line arguments, with tiny size
 * caps where rotation has to happen within a few hundred requests. The test of bad settings only
 * builds the application and expects that to throw.
 */
using System.Net;
using Sizzlebun.PublisherServer.Hosting;
using Sizzlebun.PublisherServer.Tests.Support;

namespace Sizzlebun.PublisherServer.Tests;

public sealed class RequestLogTests
{
    /// <summary>
    /// The spaces and the colon are part of the match, so it finds the category as printed in a
    /// line and not just the bare word.
    /// </summary>
    private const string RequestCategory = " RequestLogMiddleware: ";

    [Fact]
    public async Task Each_request_is_one_line_in_the_log_file()
    {
        await using var server = await RunningServer.StartAsync(TestConfig.Valid().ToJsonString(),
            folder => File.WriteAllBytes(Path.Combine(folder, "promo-files", "images", "banner.png"), [1, 2, 3]));

        // The first game is configured and the second is not, so the two lines must name different
        // sources: games[0] and default.
        await server.ReplyTextAsync("com.test.game", "Android", "Tester");
        await server.ReplyTextAsync("com.unknown.game", "Android", "Tester");
        Assert.Equal([1, 2, 3], await server.Client.GetByteArrayAsync("/GSrvrsControl/ADN/PromoImages/banner.png"));
        // %0A decodes to a line feed. Written as it is, it would split the entry and leave a line
        // starting with "break", which the count of four and the last assertion would both catch.
        var (missing, _, _) = await RawHttp.GetAsync(server.BaseAddress, "/GSrvrsControl/ADN/PromoImages/line%0Abreak.png");
        Assert.Equal(404, missing);
        await server.StopAsync();

        var lines = LinesAfterStart(server.LogPath);
        Assert.Equal(4, lines.Count);
        Assert.All(lines, line => Assert.Contains(RequestCategory, line));
        Assert.Contains("POST /GSrvrsControl/ADN/Seladn.php answered 200", lines[0]);
        Assert.EndsWith("configuration for com.test.game Android Tester from games[0]", lines[0]);
        Assert.EndsWith("configuration for com.unknown.game Android Tester from default", lines[1]);
        Assert.Contains("GET /GSrvrsControl/ADN/PromoImages/banner.png answered 200", lines[2]);
        Assert.Contains("answered 404", lines[3]);
        Assert.DoesNotContain(lines, line => line.StartsWith("break", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Separators_and_direction_controls_from_a_client_are_escaped_in_the_log()
    {
        // The Unicode line and paragraph separators, then the embedding, override and isolate
        // controls, which can make a line look broken or reordered in a viewer.
        const string Disguising = "\u2028\u2029\u202a\u202b\u202c\u202d\u202e\u2066\u2067\u2068\u2069";
        await using var server = await RunningServer.StartAsync(TestConfig.Valid().ToJsonString());

        await server.ReplyTextAsync("com.a" + Disguising + "b", "Android", "Tester");
        await server.StopAsync();

        var line = Assert.Single(LinesAfterStart(server.LogPath), l => l.Contains(RequestCategory, StringComparison.Ordinal));
        // Looks for any one of these characters, not for the whole sequence; -1 means that none
        // got through.
        Assert.Equal(-1, line.AsSpan().IndexOfAny(Disguising));
        Assert.Contains("configuration for com.a" + string.Concat(Disguising.Select(c => $"\\u{(int)c:x4}")) + "b Android Tester", line);
    }

    [Fact]
    public async Task A_flood_of_misses_is_summed_up_and_cannot_rotate_away_the_warnings()
    {
        // One kept file beside the current one limits the ordinary log to about 16 KB, little
        // enough for this test to push early lines out.
        await using var server = await RunningServer.StartAsync(TestConfig.Valid().ToJsonString(), null,
            "--log-file-max-bytes", "8192", "--log-files-kept", "1");
        await File.WriteAllTextAsync(server.ConfigPath, "{ not json");
        var deadline = DateTime.UtcNow + RunningServer.GiveUpAfter;
        // The rejection must be on record before the requests start, otherwise it could be logged
        // late and survive in the ordinary log.
        while (server.Store.LastRejection is null)
        {
            Assert.True(DateTime.UtcNow < deadline, "the bad edit was not noticed");
            await Task.Delay(50);
        }

        // Enough request lines to rotate the capped log twice over, then a flood of made-up names.
        for (var i = 0; i < 300; i++)
            await server.ReplyTextAsync("com.test.game", "Android", "Tester");
        // Four clients with 500 requests each make 2000 misses. Every name is a fresh GUID, so no
        // request repeats an earlier one.
        await Task.WhenAll(Enumerable.Range(0, 4).Select(async _ =>
        {
            for (var i = 0; i < 500; i++)
            {
                using var response = await server.Client.GetAsync($"/GSrvrsControl/ADN/PromoImages/{Guid.NewGuid():N}.png");
                Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
            }
        }));
        await server.StopAsync();

        var warnings = await File.ReadAllTextAsync(Path.Combine(Path.GetDirectoryName(server.LogPath)!, "publisher-server.warnings.log"));
        Assert.Contains("Configuration edit rejected", warnings);
        Assert.DoesNotContain("answered 404", warnings);
        // The numbered file is the older one and goes first. Reading it also fails the test if the
        // log never rotated.
        var log = string.Join('\n', File.ReadAllLines(server.LogPath + ".1").Concat(File.ReadAllLines(server.LogPath)));
        // Shows that the rejection really was rotated out of the ordinary log, so its presence in
        // the warnings file is what preserves it.
        Assert.DoesNotContain("Configuration edit rejected", log);
        // Adds up the counts of the summary lines that are left. Some misses may have a line of
        // their own and older summaries may be rotated away, so only a range can be checked, with
        // the 2000 requests as its upper end.
        var told = System.Text.RegularExpressions.Regex.Matches(log, @"(\d+) more requests answered 404 in the last").Sum(m => int.Parse(m.Groups[1].Value));
        Assert.InRange(told, 1, 2000);
    }

    [Fact]
    public async Task The_warning_level_leaves_requests_out()
    {
        await using var server = await RunningServer.StartAsync(TestConfig.Valid().ToJsonString(), null,
            "--log-level", "Warning");

        await server.ReplyTextAsync("com.test.game", "Android", "Tester");
        await server.StopAsync();

        // What needs attention is still there: the test configuration names promo files it lacks.
        var lines = LinesAfterStart(server.LogPath);
        Assert.Contains(lines, line => line.Contains(" warn  PublisherConfigStore: "));
        // Searches for the endpoint's name, which the request line would contain if it were logged
        // at this level.
        Assert.DoesNotContain(lines, line => line.Contains("Seladn.php"));
    }

    [Fact]
    public async Task The_log_file_is_capped_and_only_the_newest_files_are_kept()
    {
        await using var server = await RunningServer.StartAsync(TestConfig.Valid().ToJsonString(), null,
            "--log-file-max-bytes", "2048", "--log-files-kept", "2");

        for (var i = 0; i < 60; i++)
            await server.ReplyTextAsync("com.test.game", "Android", "Tester");
        // A path found nowhere else marks the end of the traffic. Only its log line matters, so
        // the response is just disposed.
        using (await server.Client.GetAsync("/the-last-request"))
        {
        }
        await server.StopAsync();

        var folder = Path.GetDirectoryName(server.LogPath)!;
        // Two kept files plus the current one make three. The pattern leaves out the warnings
        // file, whose name goes on differently after "publisher-server.".
        Assert.Equal(
            ["publisher-server.log", "publisher-server.log.1", "publisher-server.log.2"],
            Directory.GetFiles(folder, "publisher-server.log*").Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // Checks every file in the folder, whatever its name, against the cap, and that none is
        // empty.
        Assert.All(Directory.GetFiles(folder), file => Assert.InRange(new FileInfo(file).Length, 1, 2048));
        // The newest entry must be in the file without a number. Filtering for request lines skips
        // what the host logs while stopping.
        Assert.Contains("GET /the-last-request answered 404", RequestLines(server.LogPath).Last());
    }

    /// <summary>
    /// Covers an unknown level, a level given as a number, a size that is too small, one that is no
    /// number, and a count of zero.
    /// </summary>
    [Theory]
    [InlineData("--log-level", "Loud")]
    [InlineData("--log-level", "3")]
    [InlineData("--log-file-max-bytes", "100")]
    [InlineData("--log-file-max-bytes", "lots")]
    [InlineData("--log-files-kept", "0")]
    public void A_bad_log_setting_stops_the_start_naming_it(string setting, string value)
    {
        var folder = RunningServer.NewFolder();
        try
        {
            // The exception must come from Build itself, before anything listens.
            var error = Assert.Throws<ServerSettingException>(() => PublisherServerApp.Build(
            [
                "--urls", "http://127.0.0.1:0",
                "--log-file", Path.Combine(folder, "publisher-server.log"),
                setting, value,
            ]));
            // The error names the setting without its two leading dashes: "--log-level" gives
            // "log-level".
            Assert.Equal(setting[2..], error.Setting);
            Assert.Contains(value, error.Message);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static List<string> RequestLines(string logPath) =>
        File.ReadLines(logPath).Where(line => line.Contains(RequestCategory)).ToList();

    /// <summary>Every line but the host's start and stop lines.</summary>
    private static List<string> LinesAfterStart(string logPath) =>
        File.ReadLines(logPath)
            .Where(line => !line.Contains(" Microsoft.Hosting.Lifetime: ") && !line.Contains(" PublisherServerApp: "))
            .ToList();
}
