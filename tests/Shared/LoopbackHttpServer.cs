using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Sizzlebun.Testing;

/// <summary>
/// A tiny HTTP/1.1 server on a loopback port that answers every request through a test's own
/// responder (any status, any bytes, at any pace), and remembers what it was asked. The game's
/// tests and the window tests share it (each project compiles this file): raw sockets rather
/// than a framework, so a responder can misbehave exactly as a test needs.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<Request, NetworkStream, CancellationToken, Task> _respond;
    private readonly List<Request> _requests = [];

    public sealed record Request(string Method, string Path, string ContentType, string Body);

    public LoopbackHttpServer(Func<Request, NetworkStream, CancellationToken, Task> respond)
    {
        _respond = respond;
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>A server that answers 200 with <paramref name="body"/> as XML.</summary>
    public static LoopbackHttpServer Replying(string body) => new((_, stream, token) => WriteAsync(stream, 200, body, token));

    /// <summary>
    /// A publisher's server as the game meets it: every POST gets <paramref name="configurationReply"/>,
    /// a GET of ADN/PromoVideos/NAME gets that video's bytes, anything else 404.
    /// </summary>
    public static LoopbackHttpServer Publisher(string configurationReply, IReadOnlyDictionary<string, byte[]>? videos = null) =>
        new((request, stream, token) =>
        {
            if (request.Method == "POST") return WriteAsync(stream, 200, configurationReply, token);
            var path = Uri.UnescapeDataString(request.Path);
            const string Videos = "/ADN/PromoVideos/";
            var at = path.IndexOf(Videos, StringComparison.Ordinal);
            return at >= 0 && videos != null && videos.TryGetValue(path[(at + Videos.Length)..], out var video)
                ? WriteAsync(stream, 200, video, "application/octet-stream", token)
                : WriteAsync(stream, 404, [], "application/octet-stream", token);
        });

    /// <summary>The game's publisher address for this server (its --publisher-url).</summary>
    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/GSrvrsControl/";

    public IReadOnlyList<Request> Requests
    {
        get { lock (_requests) return [.. _requests]; }
    }

    public static Task WriteAsync(NetworkStream stream, int status, string body, CancellationToken token) =>
        WriteAsync(stream, status, Encoding.UTF8.GetBytes(body), "text/xml; charset=utf-8", token);

    public static async Task WriteAsync(NetworkStream stream, int status, byte[] body, string contentType, CancellationToken token)
    {
        var head = $"HTTP/1.1 {status} X\r\nContent-Type: {contentType}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), token);
        await stream.WriteAsync(body, token);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequest(stream);
                lock (_requests) _requests.Add(request);
                await _respond(request, stream, _stop.Token);
            }
            catch (Exception)
            {
                // The game hung up (size cap, time-out) or the test ended: nothing to report.
            }
        }
    }

    private static async Task<Request> ReadRequest(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(buffer))
        {
            if (await stream.ReadAsync(one) == 0) throw new IOException("closed");
            buffer.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString([.. buffer]).Split("\r\n");
        var first = lines[0].Split(' ');
        var length = 0;
        var type = "";
        foreach (var line in lines)
        {
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = int.Parse(line[15..].Trim());
            if (line.StartsWith("Content-Type:", StringComparison.OrdinalIgnoreCase)) type = line[13..].Trim();
        }
        var body = new byte[length];
        var read = 0;
        while (read < length)
        {
            var n = await stream.ReadAsync(body.AsMemory(read));
            if (n == 0) break;
            read += n;
        }
        return new Request(first[0], first[1], type, Encoding.UTF8.GetString(body, 0, read));
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';
}
