using System.Diagnostics;

namespace Sizzlebun.PublisherServer.Hosting;

/// <summary>
/// One structured line per request, and the last line of defence: a request the server
/// cannot read gets its 4xx, and a fault of ours a bare 500 without details.
/// </summary>
public sealed partial class RequestLogMiddleware(RequestDelegate next, ILogger<RequestLogMiddleware> logger)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(context);
        }
        catch (BadHttpRequestException ex) when (!context.Response.HasStarted)
        {
            context.Response.Clear();
            context.Response.StatusCode = ex.StatusCode;
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away; nothing to answer.
        }
        catch (Exception ex) when (!context.Response.HasStarted)
        {
            LogFailed(logger, ex, context.Request.Method, Printable(context.Request.Path.Value));
            context.Response.Clear();
            context.Response.StatusCode = StatusCodes.Status500InternalServerError;
        }

        if (logger.IsEnabled(LogLevel.Information))
        {
            var elapsed = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            LogRequest(logger, context.Request.Method, Printable(context.Request.Path.Value),
                context.Response.StatusCode, Math.Round(elapsed, 3), context.Response.ContentLength ?? 0,
                context.Connection.RemoteIpAddress?.ToString());
        }
    }

    /// <summary>Paths arrive decoded; keep control characters out of the log.</summary>
    private static string Printable(string? path)
    {
        if (string.IsNullOrEmpty(path))
            return "/";
        if (path.Length > 256)
            path = path[..256] + "…";
        return path.AsSpan().IndexOfAnyInRange('\0', '\u001f') < 0 && !path.Contains('\u007f')
            ? path
            : Uri.EscapeDataString(path);
    }

    [LoggerMessage(EventId = 1, Level = LogLevel.Information,
        Message = "{Method} {Path} answered {StatusCode} in {ElapsedMs} ms, {ContentLength} bytes, from {RemoteAddress}")]
    private static partial void LogRequest(ILogger logger, string method, string path, int statusCode,
        double elapsedMs, long contentLength, string? remoteAddress);

    [LoggerMessage(EventId = 2, Level = LogLevel.Error, Message = "{Method} {Path} failed")]
    private static partial void LogFailed(ILogger logger, Exception exception, string method, string path);
}
