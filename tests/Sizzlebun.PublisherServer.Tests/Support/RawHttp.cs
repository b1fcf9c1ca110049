using System.Net.Sockets;
using System.Text;

namespace Sizzlebun.PublisherServer.Tests.Support;

/// <summary>
/// Sends request bytes exactly as written. HttpClient would tidy up paths such as "/a/../b"
/// before sending, which is exactly what the traversal tests must not have done for them.
/// </summary>
public static class RawHttp
{
    public static async Task<(int Status, string Head, byte[] Body)> SendAsync(Uri server, string head, byte[]? body = null,
        System.Net.IPAddress? from = null)
    {
        // Any 127.x.y.z is this machine: a test can play several client addresses.
        using var tcp = from is null ? new TcpClient() : new TcpClient(new System.Net.IPEndPoint(from, 0));
        using var timeout = new CancellationTokenSource(RunningServer.GiveUpAfter);
        await tcp.ConnectAsync(server.Host, server.Port, timeout.Token);
        var stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ReplaceLineEndings("\r\n")), timeout.Token);
        if (body is not null)
        {
            try
            {
                await stream.WriteAsync(body, timeout.Token);
            }
            catch (IOException)
            {
                // The server may answer and close before a large body is through.
            }
        }

        using var received = new MemoryStream();
        try
        {
            await stream.CopyToAsync(received, timeout.Token);
        }
        catch (IOException)
        {
            // A reset after the answer still leaves the answer.
        }
        var bytes = received.ToArray();
        var split = bytes.AsSpan().IndexOf("\r\n\r\n"u8);
        Assert.True(split > 0, "no HTTP answer");
        var responseHead = Encoding.ASCII.GetString(bytes, 0, split);
        var status = int.Parse(responseHead.Split(' ')[1]);
        return (status, responseHead, bytes[(split + 4)..]);
    }

    public static Task<(int Status, string Head, byte[] Body)> GetAsync(Uri server, string rawTarget) =>
        SendAsync(server, $"GET {rawTarget} HTTP/1.1\nHost: 127.0.0.1\nConnection: close\n\n");
}
