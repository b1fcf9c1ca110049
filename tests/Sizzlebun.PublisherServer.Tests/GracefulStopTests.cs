/*
 * Runs the server as a child process, because only a process of its own can be sent a signal and
 * asked for its exit code. One test sends SIGTERM in the middle of a download and checks that new
 * connections are refused while the old one is completed; the other starts the server on a port
 * that is in use.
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
        // 41,943,040 bytes, far more than the small receive buffer below takes in; a small file
        // could be sent whole before the signal and prove nothing.
        const int VideoBytes = 40 * 1024 * 1024;
        await using var server = await ChildServer.StartAsync(null, folder =>
        {
            Directory.CreateDirectory(Path.Combine(folder, "promo-files", "images"));
            Directory.CreateDirectory(Path.Combine(folder, "promo-files", "videos"));
            File.WriteAllBytes(Path.Combine(folder, "promo-files", "videos", "big.mp4"), new byte[VideoBytes]);
            File.WriteAllText(Path.Combine(folder, "publisher.json"), TestConfig.Valid().ToJsonString());
        }, "--config", "publisher.json");

        // A slow reader: the server cannot have sent it all before it is told to stop.
        using var download = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 16 * 1024 };
        await download.ConnectAsync(server.BaseAddress.Host, server.BaseAddress.Port);
        await download.SendAsync(Encoding.ASCII.GetBytes("GET /GSrvrsControl/ADN/PromoVideos/big.mp4 HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n"));
        var buffer = new byte[64 * 1024];
        // Receiving the first bytes before the signal makes sure that the download really is in
        // flight.
        var received = (long)await download.ReceiveAsync(buffer);

        server.Terminate();
        var deadline = DateTime.UtcNow + RunningServer.GiveUpAfter;
        // Waits for the listener to close before reading on, so the rest of the file arrives from
        // a server that no longer accepts anyone.
        while (await AcceptsAsync(server))
        {
            Assert.True(DateTime.UtcNow < deadline, "still accepting after SIGTERM");
            await Task.Delay(50);
        }

        int got;
        // The request does not ask for the connection to be closed, so the 0 that ends this loop
        // comes from the server closing it as it stops.
        while ((got = await download.ReceiveAsync(buffer)) > 0)
            received += got;
        // The count includes the response headers, so a complete download is larger than the file
        // itself.
        Assert.True(received > VideoBytes, $"the download was cut at {received} bytes");
        Assert.Equal(0, await server.ExitCodeAsync());
    }

    [Fact]
    public async Task A_port_already_taken_ends_the_start_with_exit_code_1_not_an_abort()
    {
        // Port 0 picks a free port, and the listener holds it until the test ends, so the server
        // finds it occupied.
        using var taken = new TcpListener(System.Net.IPAddress.Loopback, 0);
        taken.Start();
        var port = ((System.Net.IPEndPoint)taken.LocalEndpoint).Port;

        await using var server = await ChildServer.LaunchAsync("--urls", $"http://127.0.0.1:{port}");

        Assert.Equal(1, await server.ExitCodeAsync());
        Assert.Contains("Cannot listen:", server.Output);
    }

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
