using System.Buffers;
using System.Net;
using System.Text;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.Resources;

namespace Sizzlebun.Engine.Net;

/// <summary>
/// The game's HTTP client. Each method starts its request at once on the thread pool and returns
/// a <see cref="WebRequest"/> that is completed on the main thread through
/// the main-thread queue, so game code never sees a request change mid-frame.
/// Every request has a time-out (whole request, connection to last byte; default 10 s) and a
/// body size cap (default 16 MiB, checked against Content-Length and while reading); only
/// absolute http and https addresses are requested. Every request completes, whatever happens:
/// <see cref="Dispose"/> cancels the ones in flight, which then complete as "cancelled" at the
/// next drain of the queue.
/// </summary>
public sealed class WebRequests : IDisposable
{
    public const long DefaultMaxBytes = 16L * 1024 * 1024;
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    private const int ChunkSize = 16 * 1024;

    private readonly MainThreadQueue _mainThread;
    private readonly HttpClient _client;
    private readonly CancellationTokenSource _shutdown = new();
    private readonly TimeSpan _timeout;
    private readonly long _maxBytes;

    private enum Body { Text, Bytes, Image }

    /// <param name="mainThread">Where completions are posted; the frame loop drains it.</param>
    /// <param name="handler">Transport to use (tests, proxies); the caller keeps ownership. Defaults to sockets.</param>
    /// <param name="timeout">Time-out of each request; default 10 s.</param>
    /// <param name="maxBytes">Largest body accepted; default 16 MiB.</param>
    public WebRequests(MainThreadQueue mainThread, HttpMessageHandler? handler = null, TimeSpan? timeout = null, long maxBytes = DefaultMaxBytes)
    {
        _mainThread = mainThread ?? throw new ArgumentNullException(nameof(mainThread));
        _timeout = timeout ?? DefaultTimeout;
        if (_timeout <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(timeout), "time-out must be positive");
        if (maxBytes <= 0) throw new ArgumentOutOfRangeException(nameof(maxBytes), "size cap must be positive");
        _maxBytes = maxBytes;
        _client = handler is null
            ? new HttpClient(new SocketsHttpHandler { ConnectTimeout = _timeout, MaxAutomaticRedirections = 5, UseCookies = false }, disposeHandler: true)
            : new HttpClient(handler, disposeHandler: false);
        // Our own per-request token enforces the time-out, so the reason can be told apart.
        _client.Timeout = Timeout.InfiniteTimeSpan;
    }

    /// <summary>POSTs <paramref name="fields"/> as application/x-www-form-urlencoded, in the given order; the reply is in <see cref="WebRequest.Text"/>.</summary>
    public WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        // Encoded now, on the caller's thread, so later changes to the caller's collection do not matter.
        var content = new FormUrlEncodedContent(fields);
        return Start(url, HttpMethod.Post, content, Body.Text);
    }

    /// <summary>GETs a text reply (<see cref="WebRequest.Text"/>).</summary>
    public WebRequest GetText(string url) => Start(url, HttpMethod.Get, null, Body.Text);

    /// <summary>GETs raw bytes (<see cref="WebRequest.Bytes"/>).</summary>
    public WebRequest GetBytes(string url) => Start(url, HttpMethod.Get, null, Body.Bytes);

    /// <summary>GETs a PNG or JPEG picture, decoded into <see cref="WebRequest.Texture"/> (named after the URL); an undecodable body is a failure.</summary>
    public WebRequest GetImage(string url) => Start(url, HttpMethod.Get, null, Body.Image);

    /// <summary>Cancels every request in flight (they complete as "cancelled"); later requests complete as "cancelled" too.</summary>
    public void Dispose()
    {
        if (_shutdown.IsCancellationRequested) return;
        _shutdown.Cancel();
        _client.Dispose();
    }

    private WebRequest Start(string url, HttpMethod method, HttpContent? content, Body body)
    {
        ArgumentNullException.ThrowIfNull(url);
        var request = new WebRequest(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            content?.Dispose();
            Fail(request, 0, "invalid URL");
        }
        else if (_shutdown.IsCancellationRequested)
        {
            content?.Dispose();
            Fail(request, 0, "cancelled");
        }
        else
        {
            _ = Task.Run(() => RunAsync(request, uri, method, content, body));
        }
        return request;
    }

    private async Task RunAsync(WebRequest request, Uri uri, HttpMethod method, HttpContent? content, Body body)
    {
        var status = 0;
        try
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_shutdown.Token);
            timeout.CancelAfter(_timeout);
            using var message = new HttpRequestMessage(method, uri) { Content = content };
            using var response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            status = (int)response.StatusCode;
            if (status is < 200 or > 299)
            {
                Fail(request, status, $"HTTP {status}");
                return;
            }
            if (response.Content.Headers.ContentLength > _maxBytes)
            {
                Fail(request, status, "response too large");
                return;
            }
            var bytes = await ReadCappedAsync(response.Content, timeout.Token).ConfigureAwait(false);
            if (bytes is null)
            {
                Fail(request, status, "response too large");
                return;
            }
            if (body == Body.Image)
            {
                // Decoded here on the worker; the texture is published only by the main-thread completion.
                var texture = ImageDecoder.TryDecode(bytes, request.Url, out var problem);
                if (texture is null) Fail(request, status, problem);
                else Post(request, status, null, bytes, null, texture, response.Content.Headers.ContentLength);
                return;
            }
            Post(request, status, null, bytes, EncodingOf(response), null, response.Content.Headers.ContentLength);
        }
        catch (Exception) when (_shutdown.IsCancellationRequested)
        {
            Fail(request, status, "cancelled");
        }
        catch (OperationCanceledException)
        {
            Fail(request, status, "timed out");
        }
        catch (HttpRequestException e)
        {
            Fail(request, status, $"connection failed: {e.Message}");
        }
        catch (Exception e)
        {
            Fail(request, status, $"request failed: {e.Message}");
        }
    }

    private void Fail(WebRequest request, int status, string error) => Post(request, status, error, null, null, null);

    private void Post(WebRequest request, int status, string? error, byte[]? bytes, Encoding? encoding, Texture? texture, long? contentLength = null) =>
        _mainThread.Post(() => request.Complete(status, error, bytes ?? [], encoding, texture, contentLength));

    /// <summary>The body, or null once it exceeds the cap.</summary>
    private async Task<byte[]?> ReadCappedAsync(HttpContent content, CancellationToken token)
    {
        var declared = content.Headers.ContentLength;
        using var collected = new MemoryStream(declared is > 0 and var n ? (int)n : 0);
        var chunk = ArrayPool<byte>.Shared.Rent(ChunkSize);
        try
        {
            await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
            int read;
            while ((read = await stream.ReadAsync(chunk.AsMemory(0, ChunkSize), token).ConfigureAwait(false)) > 0)
            {
                if (collected.Length + read > _maxBytes) return null;
                collected.Write(chunk, 0, read);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
        return collected.Length == collected.Capacity ? collected.GetBuffer() : collected.ToArray();
    }

    private static Encoding EncodingOf(HttpResponseMessage response)
    {
        var charset = response.Content.Headers.ContentType?.CharSet?.Trim('"', ' ');
        if (string.IsNullOrEmpty(charset)) return Encoding.UTF8;
        try { return Encoding.GetEncoding(charset); }
        catch (ArgumentException) { return Encoding.UTF8; }
    }
}
