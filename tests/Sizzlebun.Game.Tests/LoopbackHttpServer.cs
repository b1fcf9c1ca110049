/*
 * Gives tests a real socket to talk to, so that HTTP client code runs unchanged. The constructor
 * starts listening and leaves AcceptLoop running in the background, which hands each connection to
 * its own Serve task. Serve parses one request, records it, lets the responder write the answer
 * and closes the connection. The request list is shared between those tasks and the test, so it is
 * only touched under its lock.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Sizzlebun.Game.Tests;

/// <summary>
/// A tiny HTTP/1.1 server on a loopback port that answers every request through a test's own
/// responder (any status, any bytes, at any pace), and remembers what it was asked.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in tests that run side by side do not
    /// collide.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<Request, NetworkStream, CancellationToken, Task> _respond;
    private readonly List<Request> _requests = [];

    public sealed record Request(string Method, string Path, string ContentType, string Body);

    public LoopbackHttpServer(Func<Request, NetworkStream, CancellationToken, Task> respond)
    {
        _respond = respond;
        // Listening begins before the constructor returns, so BaseUrl holds the real port and an
        // early client waits in the backlog even if the accept loop has not yet run.
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>A server that answers 200 with <paramref name="body"/> as XML.</summary>
    public static LoopbackHttpServer Replying(string body) => new((_, stream, token) => WriteAsync(stream, 200, body, token));

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/GSrvrsControl/";

    public IReadOnlyList<Request> Requests
    {
        // Returns a copy taken under the lock, so a test can enumerate it while further requests
        // arrive.
        get { lock (_requests) return [.. _requests]; }
    }

    public static async Task WriteAsync(NetworkStream stream, int status, string body, CancellationToken token)
    {
        // Content-Length counts bytes, not characters: "é" is one character but two bytes in
        // UTF-8, so the body is encoded before the head is written.
        var bytes = Encoding.UTF8.GetBytes(body);
        var head = $"HTTP/1.1 {status} X\r\nContent-Type: text/xml; charset=utf-8\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), token);
        await stream.WriteAsync(bytes, token);
    }

    public void Dispose()
    {
        // The token ends a pending accept and reaches the responder, so one that is deliberately
        // slow can stop with the test.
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
            // Not awaited, so a slow responder does not hold up the next connection.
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
                // Recorded before the responder runs, so a request counts even if its answer fails
                // or is cut off.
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
        // Reads one byte at a time to stop exactly at the blank line; a larger read could swallow
        // the start of the body, which is read separately below.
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
            // 15 is the length of "Content-Length:" and 13 below that of "Content-Type:". Without
            // a length header the body is taken as empty.
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = int.Parse(line[15..].Trim());
            if (line.StartsWith("Content-Type:", StringComparison.OrdinalIgnoreCase)) type = line[13..].Trim();
        }
        var body = new byte[length];
        var read = 0;
        while (read < length)
        {
            var n = await stream.ReadAsync(body.AsMemory(read));
            // The client closed early: the request keeps the part of the body that arrived.
            if (n == 0) break;
            read += n;
        }
        return new Request(first[0], first[1], type, Encoding.UTF8.GetString(body, 0, read));
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';
}
