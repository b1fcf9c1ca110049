/*
 * Serves plain HTTP on a loopback port, so that one test's game gets known answers to its
 * publisher requests. The constructor starts the listener and leaves an accept loop running in the
 * background; each connection then gets a task of its own, which reads the request head, picks a
 * body, writes it and closes the connection. The reply bytes and the video table are handed over
 * once and only read afterwards. Disposing cancels the shared token and stops the listener, which
 * ends the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Sizzlebun.Window.Tests;

/// <summary>
/// A publisher's server on a loopback port for one test: every POST gets the given configuration
/// reply, a GET of a promotion video gets its bytes (404 for any other name).
/// </summary>
public sealed class PublisherStandIn : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so no fixed number can clash with another listener.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();

    public PublisherStandIn(string configurationReply, IReadOnlyDictionary<string, byte[]>? videos = null)
    {
        // The listener must be started before its endpoint is read, because the real port is only
        // assigned here.
        _listener.Start();
        var port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        BaseUrl = $"http://127.0.0.1:{port}/GSrvrsControl/";
        _ = Task.Run(() => ServeAsync(Encoding.UTF8.GetBytes(configurationReply), videos ?? new Dictionary<string, byte[]>()));
    }

    /// <summary>The game's --publisher-url.</summary>
    public string BaseUrl { get; }

    /// <summary>A configuration reply that promotes a game by its video <paramref name="videoName"/>, always shown.</summary>
    public static string PromotingVideo(string videoName) =>
        "<AdNetwork><interstitialRateGameOver>5</interstitialRateGameOver><showCrossPromo>1</showCrossPromo>" +
        "<crossPromoAdType>Video</crossPromoAdType><crossPromoGameName>Pancake Party</crossPromoGameName>" +
        "<crossPromoGameBundle>com.halvorn.pancakeparty</crossPromoGameBundle><crossPromoGameIOSID>7</crossPromoGameIOSID>" +
        "<isConsistent>1</isConsistent><crossPromoBannerImageName>b.png</crossPromoBannerImageName>" +
        "<promoVideoName>" + SecurityElement(videoName) + "</promoVideoName></AdNetwork>";

    private static string SecurityElement(string text) => System.Security.SecurityElement.Escape(text);

    private async Task ServeAsync(byte[] reply, IReadOnlyDictionary<string, byte[]> videos)
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // A pending accept ends in one of these exceptions when Dispose runs, so they count as
            // the normal way out.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { return; }
            _ = Task.Run(async () =>
            {
                using (client)
                {
                    try
                    {
                        var stream = client.GetStream();
                        var head = await ReadHeadAsync(stream);
                        // "GET /x/ADN/PromoVideos/a%20b.mp4 HTTP/1.1" gives the unescaped path,
                        // whose last segment "a b.mp4" is the key looked up below. An empty head
                        // has one part, leaves the target empty and ends as a 404.
                        var target = head.Split(' ') is { Length: > 1 } parts ? Uri.UnescapeDataString(parts[1]) : "";
                        byte[]? body = head.StartsWith("POST", StringComparison.Ordinal) ? reply
                            : videos.TryGetValue(target[(target.LastIndexOf('/') + 1)..], out var video) && target.Contains("/ADN/PromoVideos/", StringComparison.Ordinal) ? video : null;
                        var status = body == null ? "404 Not Found" : "200 OK";
                        body ??= [];
                        await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\nContent-Type: application/octet-stream\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"));
                        await stream.WriteAsync(body);
                    }
                    catch (Exception e) when (e is IOException or SocketException) { }
                }
            });
        }
    }

    // The request line and headers (a form body, if any, is not needed).
    private static async Task<string> ReadHeadAsync(NetworkStream stream)
    {
        var buffer = new byte[8192];
        var length = 0;
        // A head may arrive in several reads, so this goes on until the blank line, the end of the
        // stream or a full buffer.
        while (length < buffer.Length)
        {
            var n = await stream.ReadAsync(buffer.AsMemory(length));
            if (n == 0) break;
            length += n;
            if (Encoding.ASCII.GetString(buffer, 0, length).Contains("\r\n\r\n", StringComparison.Ordinal)) break;
        }
        return Encoding.ASCII.GetString(buffer, 0, length);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }
}
