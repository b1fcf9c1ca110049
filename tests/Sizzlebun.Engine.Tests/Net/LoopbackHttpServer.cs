/*
 * Accepts connections on a background task and serves each on a task of its own, so a handler that
 * hangs does not hold up the others. Serve reads one request, records it, and passes it to the
 * handler for its path, or answers 404 when there is none. A route must therefore be set before
 * its request is sent. Dispose cancels the waiting tasks and closes the listener and the sockets.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Sizzlebun.Engine.Tests.Net;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 (port chosen by the OS) that answers each path with a
/// scripted handler and closes the connection after every answer. Raw sockets rather than a
/// framework, so handlers can misbehave exactly as needed (never answer, lie about sizes).
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Dictionary<string, Func<Request, Stream, Task>> _routes = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Locked, because the accept loop adds while Dispose walks the list. Clients stay listed after
    /// being served; disposing one twice does no harm.
    /// </summary>
    private readonly List<TcpClient> _clients = [];
    private readonly List<Request> _received = [];

    public sealed record Request(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body);

    public LoopbackHttpServer()
    {
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>
    /// Ends with a slash, so callers append "text" without one, while the route itself is
    /// registered as "/text".
    /// </summary>
    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    public IReadOnlyList<Request> Received
    {
        // Returns a copy made under the lock, so a test can go through it while further requests
        // arrive.
        get { lock (_received) return [.. _received]; }
    }

    public void Route(string path, Func<Request, Stream, Task> handler) => _routes[path] = handler;

    /// <summary>A complete response with Content-Length.</summary>
    public void Reply(string path, int status, string contentType, byte[] body) =>
        Route(path, (_, stream) => WriteResponse(stream, status, contentType, body, includeLength: true));

    /// <summary>Reads the request and then never answers (until the server is disposed).</summary>
    public void Hang(string path) => Route(path, (_, _) => Task.Delay(Timeout.Infinite, _stop.Token));

    /// <summary>
    /// Without a length, the client learns the end of the body only from the closing connection,
    /// which Serve sees to once the handler returns.
    /// </summary>
    public static async Task WriteResponse(Stream stream, int status, string contentType, byte[] body, bool includeLength)
    {
        var head = new StringBuilder($"HTTP/1.1 {status} {(status == 200 ? "OK" : "Status")}\r\nContent-Type: {contentType}\r\nConnection: close\r\n");
        if (includeLength) head.Append($"Content-Length: {body.Length}\r\n");
        head.Append("\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
        await stream.WriteAsync(body);
        await stream.FlushAsync();
    }

    public void Dispose()
    {
        // Cancelling ends the pending accept and the handlers set by Hang; the sockets are closed
        // last, which ends reads still waiting on them.
        _stop.Cancel();
        _listener.Stop();
        lock (_clients)
            foreach (var c in _clients) c.Dispose();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancellation or a stopped listener makes the accept throw, and that is the normal
            // way out of the loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            lock (_clients) _clients.Add(client);
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var request = await ReadRequest(stream);
            // Recorded before the handler runs, so a test can see that a request has arrived even
            // when it is never answered.
            lock (_received) _received.Add(request);
            if (_routes.TryGetValue(request.Path, out var handler)) await handler(request, stream);
            else await WriteResponse(stream, 404, "text/plain", "no such path"u8.ToArray(), includeLength: true);
            // Handlers that never answer return a never-ending task, so the socket stays open.
            client.Dispose();
        }
        catch (Exception)
        {
            // A failing handler or a client that hangs up ends here, and the other side sees
            // nothing but a closed connection.
            client.Dispose();
        }
    }

    private static async Task<Request> ReadRequest(Stream stream)
    {
        var buffer = new List<byte>();
        // Reading one byte at a time stops exactly at the blank line; a larger read could swallow
        // the start of the body, which is read separately below.
        var one = new byte[1];
        while (!EndsWithBlankLine(buffer))
        {
            if (await stream.ReadAsync(one) == 0) throw new IOException("client closed");
            buffer.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString([.. buffer]).Split("\r\n");
        var parts = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        var body = Array.Empty<byte>();
        // With no length, or a length of 0, the body stays empty. Otherwise exactly that many
        // bytes are awaited.
        if (headers.TryGetValue("Content-Length", out var length) && int.Parse(length) is > 0 and var n)
        {
            body = new byte[n];
            await stream.ReadExactlyAsync(body);
        }
        return new Request(parts[0], parts[1], headers, body);
    }

    /// <summary>
    /// The head ends with CR LF CR LF; the count check keeps the look back from running off a
    /// shorter list.
    /// </summary>
    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';
}
