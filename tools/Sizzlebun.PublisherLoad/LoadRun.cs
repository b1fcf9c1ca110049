/*
 * Sends a fixed form POST over and over to one path on a loopback HTTP server, then prints
 * throughput and latency percentiles. MainAsync parses the arguments and checks the address, then
 * calls RunAsync twice with the same client: a warm-up whose results are dropped, and the measured
 * run. Within a run, workers share a request counter, a completion counter and a latency array,
 * all coordinated through Interlocked. The exit code is 0 for a full run without errors, 1 for
 * errors or a time limit, and 2 for rejected arguments.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Sizzlebun.PublisherLoad;

/// <summary>
/// A bounded load on the configuration endpoint: a fixed number of the game's requests from
/// a fixed number of connections, with a time limit. Loopback addresses only.
/// </summary>
public static class LoadRun
{
    private const string Usage =
        "usage: Sizzlebun.PublisherLoad --url http://127.0.0.1:PORT [--requests N] [--concurrency C] [--warmup N] [--max-seconds S]";

    public static async Task<int> MainAsync(string[] args)
    {
        var options = Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        var (url, requests, concurrency, warmup, maxSeconds) = options.Value;
        if (!IsLoopback(url))
        {
            Console.Error.WriteLine($"refusing {url}: this tool only loads loopback addresses");
            return 2;
        }

        // The rooted path replaces any path given in --url, so only its scheme, host and port
        // matter.
        var target = new Uri(url, "/GSrvrsControl/ADN/Seladn.php");
        var body = Encoding.ASCII.GetBytes("bundle=com.halvorn.sizzlebun&platform=Android&domain=Halvorn");
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = concurrency, UseProxy = false };
        using var client = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(10) };

        // Warm-up has its own time limit, so both phases together can take about twice
        // --max-seconds. Connections it opens stay in the client's pool for the measured run.
        using (var warm = new CancellationTokenSource(TimeSpan.FromSeconds(maxSeconds)))
            await RunAsync(client, target, body, warmup, concurrency, new long[warmup], warm.Token);

        var latencies = new long[requests];
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(maxSeconds));
        var started = Stopwatch.GetTimestamp();
        var (done, errors) = await RunAsync(client, target, body, requests, concurrency, latencies, limit.Token);
        var elapsed = Stopwatch.GetElapsedTime(started);

        // Only the first done slots hold timings; sorting the unused zeros too would pull the
        // percentiles down.
        var measured = latencies[..done];
        Array.Sort(measured);
        // Picks a sorted entry by rank: with 50,000 samples, p50 reads index 25,000, and max
        // computes 50,000, which is clamped to 49,999.
        string Ms(double fraction) => measured.Length == 0
            ? "-"
            : (measured[Math.Min(measured.Length - 1, (int)(fraction * measured.Length))] * 1000.0 / Stopwatch.Frequency)
                .ToString("0.000", CultureInfo.InvariantCulture);

        Console.WriteLine($"target        {target}");
        Console.WriteLine($"connections   {concurrency}");
        Console.WriteLine($"requests      {done} of {requests}{(done < requests ? " (time limit reached)" : "")}, {errors} failed");
        Console.WriteLine($"elapsed       {elapsed.TotalSeconds.ToString("0.000", CultureInfo.InvariantCulture)} s");
        Console.WriteLine($"requests/s    {(done / elapsed.TotalSeconds).ToString("0", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"latency ms    p50 {Ms(0.50)}  p90 {Ms(0.90)}  p99 {Ms(0.99)}  p99.9 {Ms(0.999)}  max {Ms(1.0)}");
        return errors == 0 && done == requests ? 0 : 1;
    }

    /// <summary>
    /// Done counts finished requests including failed ones, so errors is a subset of it; requests
    /// cut off by the time limit are in neither.
    /// </summary>
    private static async Task<(int Done, int Errors)> RunAsync(HttpClient client, Uri target, byte[] body,
        int total, int concurrency, long[] latencies, CancellationToken cancel)
    {
        var next = -1;
        var done = 0;
        var errors = 0;
        async Task Worker()
        {
            while (!cancel.IsCancellationRequested)
            {
                // Starting from -1, the first claim yields index 0. Each index goes to one worker,
                // so no more than total requests are sent.
                var index = Interlocked.Increment(ref next);
                if (index >= total)
                    return;
                var started = Stopwatch.GetTimestamp();
                try
                {
                    using var content = new ByteArrayContent(body);
                    content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
                    using var response = await client.PostAsync(target, content, cancel);
                    var reply = await response.Content.ReadAsByteArrayAsync(cancel);
                    if (response.StatusCode != HttpStatusCode.OK || reply.Length == 0 || reply[0] != (byte)'<')
                        Interlocked.Increment(ref errors);
                }
                catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
                {
                    // The run's limit and the client's 10-second timeout both surface as
                    // TaskCanceledException. Only the token tells them apart: the first drops the
                    // request, the second counts as an error.
                    if (cancel.IsCancellationRequested)
                        return;
                    Interlocked.Increment(ref errors);
                }
                // Slots are taken in completion order, not by index, which keeps the filled part
                // of the array free of gaps.
                latencies[Interlocked.Increment(ref done) - 1] = Stopwatch.GetTimestamp() - started;
            }
        }
        await Task.WhenAll(Enumerable.Range(0, concurrency).Select(_ => Task.Run(Worker)));
        return (done, errors);
    }

    /// <summary>
    /// Plain http is required, so an https address is refused even on loopback.
    /// </summary>
    private static bool IsLoopback(Uri url) =>
        url.Scheme == Uri.UriSchemeHttp
        && (url.IsLoopback || (IPAddress.TryParse(url.Host, out var ip) && IPAddress.IsLoopback(ip)));

    /// <summary>
    /// Reads name and value pairs; a repeated option keeps its last value. Null means an unknown
    /// name, a value out of range, an unpaired argument or no --url.
    /// </summary>
    private static (Uri Url, int Requests, int Concurrency, int Warmup, int MaxSeconds)? Parse(string[] args)
    {
        Uri? url = null;
        int requests = 50_000, concurrency = 16, warmup = 2_000, maxSeconds = 60;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var value = args[i + 1];
            var ok = args[i] switch
            {
                "--url" => Uri.TryCreate(value, UriKind.Absolute, out url),
                "--requests" => int.TryParse(value, out requests) && requests is > 0 and <= 10_000_000,
                "--concurrency" => int.TryParse(value, out concurrency) && concurrency is > 0 and <= 256,
                "--warmup" => int.TryParse(value, out warmup) && warmup is >= 0 and <= 1_000_000,
                "--max-seconds" => int.TryParse(value, out maxSeconds) && maxSeconds is > 0 and <= 600,
                _ => false,
            };
            if (!ok)
                return null;
        }
        return url is null || args.Length % 2 != 0 ? null : (url, requests, concurrency, warmup, maxSeconds);
    }
}
