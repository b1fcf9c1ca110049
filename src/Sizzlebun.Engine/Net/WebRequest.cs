using System.Text;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Graphics;

namespace Sizzlebun.Engine.Net;

/// <summary>
/// One HTTP request started by <see cref="WebRequests"/>. It runs on the thread pool but is
/// completed on the main thread, in one step, during a drain of the main-thread queue: all
/// result members are set first, then <see cref="IsComplete"/> turns true, then
/// <see cref="Completed"/> is raised. Until then the result members read as a failure-free
/// empty request (no error, status 0, empty text and bytes). A routine can yield the request
/// to wait for it.
/// <para>
/// Failures: <see cref="Error"/> is set ("HTTP 404", "timed out", "response too large",
/// "cancelled", "connection failed: ...", "invalid URL", or an image decoding problem) and
/// <see cref="Text"/> is "", <see cref="Bytes"/> empty and <see cref="Texture"/> null, whatever
/// the server sent. <see cref="StatusCode"/> is the response's status when one arrived, else 0.
/// </para>
/// </summary>
public sealed class WebRequest : IWaitCondition
{
    private Encoding? _encoding;
    private string? _text;

    internal WebRequest(string url) => Url = url;

    public string Url { get; }

    /// <summary>True once the request has finished, successfully or not. Read it on the main thread.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Null on success; else what went wrong.</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status of the response; 0 when no response arrived.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The body as text (charset of the response, else UTF-8); "" on failure or while running.</summary>
    public string Text
    {
        get
        {
            // Decoded on first use, so byte and image downloads do not pay for it.
            if (_text is null && _encoding is not null)
            {
                using var reader = new StreamReader(new MemoryStream(Bytes, writable: false), _encoding, detectEncodingFromByteOrderMarks: true);
                _text = reader.ReadToEnd();
            }
            return _text ?? "";
        }
    }

    /// <summary>The body; empty on failure or while running.</summary>
    public byte[] Bytes { get; private set; } = [];

    /// <summary>The Content-Length the server declared for a successful reply; null when it declared none.</summary>
    public long? ContentLength { get; private set; }

    /// <summary>The decoded picture of an image request; null otherwise and on failure.</summary>
    public Texture? Texture { get; private set; }

    /// <summary>Raised on the main thread after the result members are set.</summary>
    public event Action<WebRequest>? Completed;

    /// <summary>Runs on the main thread only (posted by the worker).</summary>
    internal void Complete(int statusCode, string? error, byte[] bytes, Encoding? encoding, Texture? texture, long? contentLength = null)
    {
        if (IsComplete) return;
        StatusCode = statusCode;
        Error = error;
        if (error is null)
        {
            Bytes = bytes;
            _encoding = encoding;
            Texture = texture;
            ContentLength = contentLength;
        }
        IsComplete = true;
        Completed?.Invoke(this);
    }
}
