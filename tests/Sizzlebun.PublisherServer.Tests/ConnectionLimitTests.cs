/*
 * Opens real sockets against a running server to check its connection bounds: per client address,
 * in all, and as derived from the file descriptor limit. Each test starts its own server, a
 * RunningServer for settings and logs or a ChildServer where the process needs its own ulimit.
 * OpenAsync fills it with sockets bound to chosen loopback addresses, which the server counts as
 * separate clients, and IsOpen tells which of them it kept. Requests built from Request and Form
 * then show whether others are still answered. The crowding sockets are held until the asserts
 * that need them are done, then disposed in finally blocks.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Sizzlebun.PublisherServer.Hosting;
using Sizzlebun.PublisherServer.Tests.Support;

namespace Sizzlebun.PublisherServer.Tests;

public sealed class ConnectionLimitTests
{
    private static readonly byte[] Form = Encoding.ASCII.GetBytes("bundle=com.halvorn.sizzlebun&platform=Android&domain=Halvorn");

    /// <summary>
    /// Form must be declared above this field: static fields are initialised in textual order and
    /// its length is read here (60 ASCII characters, so Content-Length: 60). The lines end in a
    /// bare line feed, so tests that write this text to a socket themselves first convert it with
    /// ReplaceLineEndings.
    /// </summary>
    private static readonly string Request = "POST /GSrvrsControl/ADN/Seladn.php HTTP/1.1\nHost: 127.0.0.1\n"
        + $"Content-Type: application/x-www-form-urlencoded\nContent-Length: {Form.Length}\nConnection: close\n\n";

    [Fact]
    public async Task Idle_and_slow_sockets_from_two_addresses_leave_room_for_everyone_else()
    {
        await using var server = await RunningServer.StartShippedAsync();
        // 700 is well past the bound for one address: with 256 allowed, 444 of these are turned
        // away.
        var idle = await OpenAsync(server.BaseAddress, IPAddress.Parse("127.0.0.2"), 700, []);
        // The last header has no line end, so the server keeps waiting for the rest of a request
        // that never completes.
        var slow = await OpenAsync(server.BaseAddress, IPAddress.Parse("127.0.0.3"), 700,
            Encoding.ASCII.GetBytes("GET /GSrvrsControl/ADN/PromoImages/x.png HTTP/1.1\r\nHost: 127.0.0.1\r\nX-Slow: "));
        try
        {
            for (var i = 0; i < 20; i++)
            {
                var (status, _, _) = await RawHttp.SendAsync(server.BaseAddress, Request, Form);
                Assert.Equal(200, status);
            }
            // Served while the sockets held are still held, not once they timed out.
            Assert.Equal(PublisherServerApp.DefaultMaxConnectionsPerClient, idle.Count(IsOpen));
        }
        finally
        {
            foreach (var socket in idle.Concat(slow))
                socket.Dispose();
        }
        // Stopped before the log is read, so that lines written up to the shutdown are counted
        // too.
        await server.StopAsync();

        var log = await File.ReadAllLinesAsync(server.LogPath);
        Assert.DoesNotContain(log, line => line.Contains("rejected because", StringComparison.Ordinal));
        // Hundreds of connections were refused, yet only one or two lines may say so: refusals are
        // summed up in the log, not written one by one.
        Assert.InRange(log.Count(line => line.Contains("connections refused", StringComparison.Ordinal)), 1, 2);
    }

    [Fact]
    public async Task Idle_sockets_from_40_addresses_are_closed_oldest_first_so_a_41st_address_is_answered()
    {
        // About 1,900 connections in all: 40 addresses with 256 idle sockets each hold five times that.
        await using var server = await ChildServer.StartAsync(descriptorLimit: 4096);
        var waves = new List<List<Socket>>();
        try
        {
            // Wave 0 uses addresses 1 to 10 and wave 3 uses 31 to 40. The waves are opened one
            // after another, which gives them distinct ages; only the ten addresses within a wave
            // connect in parallel.
            for (var wave = 0; wave < 4; wave++)
            {
                var opened = await Task.WhenAll(Enumerable.Range(1 + (wave * 10), 10).Select(from =>
                    OpenAsync(server.BaseAddress, IPAddress.Parse($"127.0.1.{from}"), PublisherServerApp.DefaultMaxConnectionsPerClient, [])));
                waves.Add([.. opened.SelectMany(s => s)]);
            }

            // A connection that arrives while the last closings are under way may be refused: a client tries again.
            var fresh = IPAddress.Parse("127.0.1.41");
            for (var i = 0; i < 10; i++)
            {
                // 0 stands for a request that got no HTTP answer. Only that is tried again, up to
                // three times in all; an answer with any other status ends the loop and fails the
                // assert below unless it is 200.
                var status = 0;
                for (var attempt = 0; attempt < 3 && status == 0; attempt++)
                {
                    if (attempt > 0)
                        await Task.Delay(200);
                    // ContinueWith turns a failed send into status 0. Result is read only after
                    // success, since reading it on a faulted task would throw.
                    status = await RawHttp.SendAsync(server.BaseAddress, Request, Form, fresh)
                        .ContinueWith(t => t.IsCompletedSuccessfully ? t.Result.Status : 0);
                }
                Assert.True(status == 200, $"request {i} from a fresh address answered {status}");
            }
            // Longest idle first: the first wave is gone before the last loses all of its sockets.
            Assert.Equal(0, waves[0].Count(IsOpen));
            Assert.True(waves[3].Count(IsOpen) > 0, "the newest idle sockets were closed as well");
        }
        finally
        {
            foreach (var socket in waves.SelectMany(w => w))
                socket.Dispose();
        }
    }

    [Fact]
    public async Task Making_room_never_closes_a_connection_with_a_request_in_hand()
    {
        await using var server = await RunningServer.StartAsync(TestConfig.Valid().ToJsonString(), null, "--max-connections", "64");
        // The oldest connection of all, its request begun: headers sent, the body still to come.
        using var busy = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await busy.ConnectAsync(server.BaseAddress.Host, server.BaseAddress.Port);
        // Content-Length announces 60 bytes that are held back, so this request stays unfinished
        // while the idle sockets crowd in. This is a raw socket, hence the conversion to CRLF.
        await busy.SendAsync(Encoding.ASCII.GetBytes(Request.ReplaceLineEndings("\r\n")));
        // Gives the server time to read the headers. Without it the connection could still look
        // idle when room has to be made.
        await Task.Delay(300);

        var idle = new List<Socket>();
        try
        {
            // Two addresses with 60 sockets each make 120, and the busy one makes 121, against a
            // total of 64. Neither address comes near the default bound of 256, so it is the total
            // that forces closings.
            for (var from = 1; from <= 2; from++)
                idle.AddRange(await OpenAsync(server.BaseAddress, IPAddress.Parse($"127.0.2.{from}"), 60, []));
            // The closing runs beside the accepting: give it a few seconds on a busy machine.
            for (var waited = 0; waited < 50 && idle.Count(IsOpen) == idle.Count; waited++)
                await Task.Delay(100);
            Assert.True(idle.Count(IsOpen) < idle.Count, "no idle connection was closed to make room");

            // The held-back body completes the request. A 200 on this same socket proves that it
            // was passed over although it was the oldest.
            await busy.SendAsync(Form);
            var buffer = new byte[4096];
            // One read is enough because only the start of the status line is compared. A
            // connection closed by the server would give 0 bytes and fail the assert with an empty
            // string.
            var got = await busy.ReceiveAsync(buffer);
            Assert.StartsWith("HTTP/1.1 200", Encoding.ASCII.GetString(buffer, 0, got));
        }
        finally
        {
            foreach (var socket in idle)
                socket.Dispose();
        }
    }

    [Fact]
    public async Task Forwarded_addresses_are_believed_from_the_configured_proxy_only()
    {
        await using var server = await RunningServer.StartAsync(TestConfig.Valid().ToJsonString(), null,
            "--trusted-proxies", "127.0.0.1");
        // The path serves only to find these two requests in the log again, so their status is not
        // checked.
        const string Forwarded = "GET /forwarded HTTP/1.1\nHost: 127.0.0.1\nX-Forwarded-For: 203.0.113.7\nConnection: close\n\n";

        await RawHttp.SendAsync(server.BaseAddress, Forwarded);
        await RawHttp.SendAsync(server.BaseAddress, Forwarded, from: IPAddress.Parse("127.0.0.4"));
        await server.StopAsync();

        var lines = File.ReadLines(server.LogPath).Where(l => l.Contains("GET /forwarded", StringComparison.Ordinal)).ToList();
        // The requests were awaited in turn, so the first line belongs to the proxy and the second
        // to the stranger.
        Assert.Equal(2, lines.Count);
        Assert.EndsWith("from 203.0.113.7", lines[0]);
        Assert.EndsWith("from 127.0.0.4", lines[1]);
    }

    [Fact]
    public async Task Closed_connections_give_their_place_back_so_one_address_is_served_past_its_bound()
    {
        await using var server = await RunningServer.StartShippedAsync();
        var from = IPAddress.Parse("127.0.0.6");

        // A school behind one address: far more connections over time than it may hold at once.
        for (var i = 0; i < PublisherServerApp.DefaultMaxConnectionsPerClient + 44; i++)
        {
            // Each request asks for Connection: close. If a closed connection kept its place,
            // request 256 (the 257th) would be refused; the loop makes 300.
            var (status, _, _) = await RawHttp.SendAsync(server.BaseAddress, Request, Form, from);
            Assert.True(status == 200, $"request {i} answered {status}");
        }
    }

    [Fact]
    public async Task A_trusted_proxy_may_hold_more_connections_than_one_client_address()
    {
        var proxy = IPAddress.Parse("127.0.0.7");
        await using var server = await RunningServer.StartAsync(TestConfig.Valid().ToJsonString(), null, "--trusted-proxies", proxy.ToString());
        // 300 sockets at once from one address, 44 more than an ordinary client may hold.
        var sockets = await OpenAsync(server.BaseAddress, proxy, PublisherServerApp.DefaultMaxConnectionsPerClient + 44, []);
        try
        {
            // All open at once, then each asks over its own connection.
            var keepAlive = Encoding.ASCII.GetBytes(Request.Replace("Connection: close", "Connection: keep-alive").ReplaceLineEndings("\r\n"));
            var answered = await Task.WhenAll(sockets.Select(async socket =>
            {
                // A refused or reset socket counts as false instead of ending WhenAll with an
                // exception, so the assert reports how many were answered.
                try
                {
                    await socket.SendAsync(keepAlive.Concat(Form).ToArray());
                    var buffer = new byte[4096];
                    var got = await socket.ReceiveAsync(buffer);
                    return Encoding.ASCII.GetString(buffer, 0, got).StartsWith("HTTP/1.1 200", StringComparison.Ordinal);
                }
                catch (SocketException)
                {
                    return false;
                }
            }));
            Assert.Equal(sockets.Count, answered.Count(ok => ok));
        }
        finally
        {
            foreach (var socket in sockets)
                socket.Dispose();
        }
    }

    [RootFact]
    public async Task A_low_descriptor_limit_refuses_connections_instead_of_ending_the_server()
    {
        // bash raises nothing for us here: a root shell may lower both limits, the server cannot raise them back.
        await using var server = await ChildServer.StartAsync(descriptorLimit: 600);
        var sockets = new List<Socket>();
        try
        {
            // Four addresses with 200 sockets each try 800 connections against 600 descriptors.
            // The server must still be running while they are held.
            for (var from = 10; from < 14; from++)
                sockets.AddRange(await OpenAsync(server.BaseAddress, IPAddress.Parse($"127.0.0.{from}"), 200, []));
            Assert.False(server.HasExited, server.Output);
        }
        finally
        {
            foreach (var socket in sockets)
                socket.Dispose();
        }

        var deadline = DateTime.UtcNow + RunningServer.GiveUpAfter;
        while (true)
        {
            // A failed request becomes status 0 and is tried again until the deadline, since the
            // server may need a moment to notice that the sockets have gone.
            var (status, _, _) = await RawHttp.SendAsync(server.BaseAddress, Request, Form).ContinueWith(t =>
                t.IsCompletedSuccessfully ? t.Result : (0, "", []));
            if (status == 200)
                break;
            // Ends the wait at once if the process has died, with its output as the message.
            Assert.False(server.HasExited, server.Output);
            Assert.True(DateTime.UtcNow < deadline, "the server did not answer after the connections closed");
            await Task.Delay(100);
        }
        // The server prints its own total at startup. If that text changes, the group is empty and
        // int.Parse throws, so wording and pattern must change together.
        var limit = int.Parse(System.Text.RegularExpressions.Regex.Match(server.Output, @"at most (\d+) in all").Groups[1].Value);
        // At most half of the 600 descriptors may go to connections.
        Assert.InRange(limit, 16, 600 - 300);
        Assert.DoesNotContain("rejected because", server.Output);
    }

    [RootFact]
    public async Task A_soft_descriptor_limit_below_the_hard_one_is_raised_and_the_connections_sized_by_it()
    {
        await using var server = await ChildServer.StartUnderAsync("ulimit -Sn 1024 && ulimit -Hn 4096");

        // The kernel's own view of the process: the two figures on the line are the soft and the
        // hard limit, and both must read 4096 once the server has raised the soft one.
        var limits = await File.ReadAllLinesAsync($"/proc/{server.Id}/limits");
        Assert.Matches(@"^Max open files\s+4096\s+4096\s", limits.Single(l => l.StartsWith("Max open files", StringComparison.Ordinal)));
        // Half the descriptors are kept in reserve; from 1024 there would be room for fewer than 512.
        var connections = int.Parse(System.Text.RegularExpressions.Regex.Match(server.Output, @"at most (\d+) in all").Groups[1].Value);
        Assert.InRange(connections, 1024, 2048);
    }

    // Much below 64 the runtime itself can fail before the server's first line runs (seen at 24 on
    // two processors), which no code of ours can turn into a clear line.
    [Theory]
    [InlineData(64)]
    [InlineData(160)]
    [InlineData(192)]
    [InlineData(511)]
    public async Task Too_low_a_descriptor_limit_is_one_clear_line_and_exit_code_1(int limit)
    {
        // The values run up to 511, one below the least accepted limit of 512.
        await using var server = await ChildServer.LaunchUnderAsync(limit);

        // Waiting for the exit first means that the output is complete when its lines are counted.
        Assert.Equal(1, await server.ExitCodeAsync());
        // Single also rules out a stack trace or any second line beside the message.
        var said = Assert.Single(server.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"Too few file descriptors: the limit (ulimit -n) is {limit} and the server needs at least 512; raise it (LimitNOFILE= in a systemd unit)", said);
    }

    [Fact]
    public async Task At_the_least_descriptor_limit_a_burst_of_2000_connections_leaves_a_working_server()
    {
        await using var server = await ChildServer.StartAsync(descriptorLimit: 512);
        var sockets = new List<Socket>();
        try
        {
            // Eight addresses with 250 sockets each make the 2000. They send only the form text,
            // which has no line end and so never becomes a request.
            await Task.WhenAll(Enumerable.Range(20, 8).Select(async from =>
            {
                var opened = await OpenAsync(server.BaseAddress, IPAddress.Parse($"127.0.0.{from}"), 250, Form);
                // The eight tasks finish on different threads and List is not thread-safe.
                lock (sockets)
                    sockets.AddRange(opened);
            }));
            Assert.False(server.HasExited, server.Output);
        }
        finally
        {
            foreach (var socket in sockets)
                socket.Dispose();
        }

        // No retry here: the first request after the burst has to be answered.
        var (status, _, _) = await RawHttp.SendAsync(server.BaseAddress, Request, Form);
        Assert.Equal(200, status);
        Assert.False(server.HasExited, server.Output);
    }

    /// <summary>Connections from one address; each sends <paramref name="first"/> and then nothing more.</summary>
    private static async Task<List<Socket>> OpenAsync(Uri server, IPAddress from, int count, byte[] first)
    {
        var sockets = new List<Socket>(count);
        for (var i = 0; i < count; i++)
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            // Added before connecting, so the caller gets and disposes refused sockets too and the
            // list has count entries whatever the server does.
            sockets.Add(socket);
            // Binding picks the client address that the server sees; port 0 lets the system choose
            // a free port.
            socket.Bind(new IPEndPoint(from, 0));
            try
            {
                await socket.ConnectAsync(server.Host, server.Port);
                if (first.Length > 0)
                    await socket.SendAsync(first);
            }
            catch (SocketException)
            {
                // Refused: what the limits are for.
            }
        }
        return sockets;
    }

    /// <summary>Not closed by the server: nothing to read yet (a closed socket reads as readable with no data).</summary>
    private static bool IsOpen(Socket socket) => !(socket.Poll(0, SelectMode.SelectRead) && socket.Available == 0);
}
