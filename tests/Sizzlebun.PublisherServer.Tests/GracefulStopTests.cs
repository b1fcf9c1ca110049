/*
 * Runs the server as a child process and checks from outside how it ends, drains and reopens its
 * log. The signal tests first set up something that must outlive the signal (a download, an open
 * connection, a log file), then send it and poll against a deadline of RunningServer.GiveUpAfter,
 * because a signal takes effect at some later moment. AcceptsAsync asks whether new connections
 * get in, while HealthOverAsync keeps asking over one that is already open, so a closed listener
 * and a draining connection can be told apart.
 */
using System.Net.Sockets;
using System.Text;
using Sizzlebun.PublisherServer.Tests.Support;

namespace Sizzlebun.PublisherServer.Tests;

public sealed class GracefulStopTests
{
    [Fact]
    public async Task On_sigterm_it_stops_accepting_finishes_the_download_in_flight_and_exits_cleanly()
    {
        // That is 41,943,040 bytes, far beyond the 16 KB receive buffer requested below, so most
        // of the file is still unsent when the signal goes out.
        const int VideoBytes = 40 * 1024 * 1024;
        await using var server = await ChildServer.StartAsync(null, folder =>
        {
            Directory.CreateDirectory(Path.Combine(folder, "promo-files", "images"));
            Directory.CreateDirectory(Path.Combine(folder, "promo-files", "videos"));
            // Just the number of bytes is checked later, so zeros will do as content.
            File.WriteAllBytes(Path.Combine(folder, "promo-files", "videos", "big.mp4"), new byte[VideoBytes]);
            File.WriteAllText(Path.Combine(folder, "publisher.json"), TestConfig.Valid().ToJsonString());
        }, "--config", "publisher.json");

        // A slow reader: the server cannot have sent it all before it is told to stop.
        using var download = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 16 * 1024 };
        await download.ConnectAsync(server.BaseAddress.Host, server.BaseAddress.Port);
        // Without "Connection: close" an HTTP/1.1 connection stays open after the answer, so the
        // read loop further down ends when the stopping server closes it.
        await download.SendAsync(Encoding.ASCII.GetBytes("GET /GSrvrsControl/ADN/PromoVideos/big.mp4 HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n"));
        var buffer = new byte[64 * 1024];
        // Waiting for the first bytes proves that the answer has begun before the signal is sent.
        // They count towards the total.
        var received = (long)await download.ReceiveAsync(buffer);

        server.Terminate();
        var deadline = DateTime.UtcNow + RunningServer.GiveUpAfter;
        // The rest of the download is left unread until new connections are refused, so it is
        // still in flight while the listener closes.
        while (await AcceptsAsync(server))
        {
            Assert.True(DateTime.UtcNow < deadline, "still accepting after SIGTERM");
            await Task.Delay(50);
        }

        int got;
        // Zero bytes means the server closed the connection in order. A reset would throw a
        // SocketException here and fail the test.
        while ((got = await download.ReceiveAsync(buffer)) > 0)
            received += got;
        // The count includes the status line and headers, so a whole answer is strictly larger
        // than the file. A count equal to VideoBytes would mean that the end of the file is
        // missing.
        Assert.True(received > VideoBytes, $"the download was cut at {received} bytes");
        Assert.Equal(0, await server.ExitCodeAsync());
    }

    [Fact]
    public async Task After_sigterm_a_kept_alive_connection_hears_503_from_health_before_the_instance_stops()
    {
        await using var server = await ChildServer.StartAsync();
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(server.BaseAddress.Host, server.BaseAddress.Port);
        // This first answer shows that the connection was accepted and in use before the signal.
        // The same socket is asked again below, since a new one could be refused by then.
        Assert.Equal(200, await HealthOverAsync(socket));

        server.Terminate();
        var deadline = DateTime.UtcNow + RunningServer.GiveUpAfter;
        int status;
        // Leaves the loop on 503 or on 0, and 0 then fails the check for 503. The pause is short
        // so that the 503 is seen before the instance closes the connection.
        while ((status = await HealthOverAsync(socket)) == 200)
        {
            Assert.True(DateTime.UtcNow < deadline, "still ready long after SIGTERM");
            await Task.Delay(20);
        }

        Assert.Equal(503, status);
        Assert.Equal(0, await server.ExitCodeAsync());
    }

    /// <summary>One /health over a connection that stays open; 0 when the server closed it.</summary>
    private static async Task<int> HealthOverAsync(Socket socket)
    {
        await socket.SendAsync(Encoding.ASCII.GetBytes("GET /health HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n"));
        // An answer may arrive in several pieces, so the bytes are collected and the whole text is
        // looked at again after each receive.
        var received = new List<byte>();
        var buffer = new byte[4096];
        while (true)
        {
            var text = Encoding.ASCII.GetString([.. received]);
            var end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (end > 0)
            {
                var length = System.Text.RegularExpressions.Regex.Match(text, @"Content-Length: (\d+)", System.Text.RegularExpressions.RegexOptions.IgnoreCase);
                // The body starts 4 bytes after the blank line was found: with end at 120 and a
                // length of 15, 139 bytes are needed. Reading them all matters, as leftovers would
                // be taken for the start of the next answer on this socket. The answer must carry
                // a Content-Length, or int.Parse throws. The status is the second word of
                // "HTTP/1.1 503 ...".
                if (received.Count >= end + 4 + int.Parse(length.Groups[1].Value))
                    return int.Parse(text.Split(' ')[1]);
            }
            var got = await socket.ReceiveAsync(buffer);
            if (got == 0)
                return 0;
            received.AddRange(buffer.AsSpan(0, got));
        }
    }

    [Fact]
    public async Task Sighup_reads_the_configuration_again_and_reopens_a_log_moved_aside_without_stopping()
    {
        await using var server = await ChildServer.StartAsync(null, folder =>
        {
            Directory.CreateDirectory(Path.Combine(folder, "promo-files", "images"));
            Directory.CreateDirectory(Path.Combine(folder, "promo-files", "videos"));
            File.WriteAllText(Path.Combine(folder, "publisher.json"), TestConfig.Valid().ToJsonString());
        }, "--config", "publisher.json");
        using var client = new HttpClient { BaseAddress = server.BaseAddress };
        var log = Path.Combine(server.Folder, "publisher-server.log");
        // Leaves a line in the log that must end up in the file moved aside.
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await client.GetAsync("/before-the-rotation")).StatusCode);

        // What a log rotation does: move the file aside, then ask for a new one.
        File.Move(log, log + ".1");
        server.Signal("HUP");
        var deadline = DateTime.UtcNow + RunningServer.GiveUpAfter;
        // The file can exist before the line is in it, so both are awaited, and the existence
        // check comes first because reading a missing file throws. The exit check gives a clear
        // message, since SIGHUP ends a process that does not handle it.
        while (!File.Exists(log) || !File.ReadAllText(log).Contains("SIGHUP: configuration", StringComparison.Ordinal))
        {
            Assert.False(server.HasExited, "SIGHUP ended the server: " + server.Output);
            Assert.True(DateTime.UtcNow < deadline, "no new log file after SIGHUP");
            await Task.Delay(50);
        }
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await client.GetAsync("/after-the-rotation")).StatusCode);
        var health = System.Text.Json.Nodes.JsonNode.Parse(await client.GetStringAsync("/health"))!;
        // The test has not changed publisher.json since the start, and generation 1 is expected
        // after it is read again.
        Assert.Equal(1, (int)health["configuration"]!["generation"]!);

        server.Terminate();
        Assert.Equal(0, await server.ExitCodeAsync());
        // Both files are read after the process has ended, when it can add nothing more to them.
        var before = File.ReadAllText(log + ".1");
        var after = File.ReadAllText(log);
        Assert.Contains("GET /before-the-rotation answered 404", before);
        // On Unix an open file follows its rename, so a server that kept its old handle would have
        // written the second request here.
        Assert.DoesNotContain("after-the-rotation", before);
        Assert.Contains("GET /after-the-rotation answered 404", after);
    }

    [Fact]
    public async Task A_port_already_taken_ends_the_start_with_exit_code_1_not_an_abort()
    {
        // Port 0 lets the system pick a free port, and the listener holds it for the whole test,
        // so the clash is certain.
        using var taken = new TcpListener(System.Net.IPAddress.Loopback, 0);
        taken.Start();
        var port = ((System.Net.IPEndPoint)taken.LocalEndpoint).Port;

        await using var server = await ChildServer.LaunchAsync("--urls", $"http://127.0.0.1:{port}");

        // An unhandled .NET exception on Linux aborts the process, commonly seen as code 134 (128
        // + 6), so 1 shows that the failure was handled.
        Assert.Equal(1, await server.ExitCodeAsync());
        Assert.Contains("Cannot listen:", server.Output);
    }

    /// <summary>
    /// Opens a new connection for each question and drops it at once. A SocketException, such as a
    /// refusal, counts as no; another kind of exception fails the test.
    /// </summary>
    private static async Task<bool> AcceptsAsync(ChildServer server)
    {
        using var probe = new TcpClient();
        try
        {
            await probe.ConnectAsync(server.BaseAddress.Host, server.BaseAddress.Port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
