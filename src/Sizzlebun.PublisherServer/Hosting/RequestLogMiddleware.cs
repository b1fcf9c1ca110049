/*
 * Wraps the endpoints that run after it, turning exceptions into status codes and then writing the
 * request's log line. InvokeAsync awaits the rest of the pipeline first, so the line shows the
 * status as the catch blocks left it. An endpoint can pass details forward through NoteAnswer,
 * which parks them in the request's own Items until then. MissSummary decides whether a 404 still
 * gets a line.
 */
using System.Diagnostics;
using Sizzlebun.PublisherServer.Replies;

namespace Sizzlebun.PublisherServer.Hosting;

/// <summary>
/// One structured line per request, and the last line of defence: a request the server
/// cannot read gets its 4xx, and a fault of ours a bare 500 without details.
/// </summary>
public sealed partial class RequestLogMiddleware(RequestDelegate next, ILogger<RequestLogMiddleware> logger, MissSummary misses)
{
    /// <summary>
    /// A private object compared by reference, so no other user of Items can collide with this key.
    /// </summary>
    private static readonly object AnswerKey = new();

    /// <summary>What the configuration endpoint answered, carried into the request's one line.</summary>
    public static void NoteAnswer(HttpContext context, ConfigurationAnswer answer) => context.Items[AnswerKey] = answer;

    /// <summary>
    /// Once the response has started its status can't be replaced: the filters then let the
    /// exception pass on, and no request line is written.
    /// </summary>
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

        // The order matters, as Tell counts each call: it is reached only for a 404 that would
        // otherwise be logged.
        if (logger.IsEnabled(LogLevel.Information)
            && (context.Response.StatusCode != StatusCodes.Status404NotFound || misses.Tell()))
        {
            var elapsed = Math.Round(Stopwatch.GetElapsedTime(started).TotalMilliseconds, 3);
            var method = context.Request.Method;
            var path = Printable(context.Request.Path.Value);
            // A response that declares no Content-Length is logged as 0 bytes, whatever was sent.
            var length = context.Response.ContentLength ?? 0;
            // Forwarded headers are applied earlier in the pipeline, so behind a trusted proxy
            // this is the address it reported.
            var remote = context.Connection.RemoteIpAddress?.ToString();
            if (context.Items.TryGetValue(AnswerKey, out var noted) && noted is ConfigurationAnswer answer)
            {
                LogConfigurationRequest(logger, method, path, context.Response.StatusCode, elapsed, length, remote,
                    answer.Game.Bundle, answer.Game.Platform, answer.Game.Domain, answer.Source);
            }
            else
            {
                LogRequest(logger, method, path, context.Response.StatusCode, elapsed, length, remote);
            }
        }
    }

    /// <summary>Paths arrive decoded; keep control characters out of the log.</summary>
    private static string Printable(string? path)
    {
        if (string.IsNullOrEmpty(path))
            return "/";
        // Cutting comes before escaping, which bounds the work: a path of 300 characters becomes
        // 256 and the ellipsis.
        if (path.Length > 256)
            path = path[..256] + "…";
        // One control character gets the whole path escaped, slashes too: "/a", a line feed and
        // "b" give "%2Fa%0Ab".
        return path.AsSpan().IndexOfAnyInRange('\0', '\u001f') < 0 && !path.Contains('\u007f')
            ? path
            : Uri.EscapeDataString(path);
    }

    [LoggerMessage(EventId = 1, Level = LogLevel.Information,
        Message = "{Method} {Path} answered {StatusCode} in {ElapsedMs} ms, {ContentLength} bytes, from {RemoteAddress}")]
    private static partial void LogRequest(ILogger logger, string method, string path, int statusCode,
        double elapsedMs, long contentLength, string? remoteAddress);

    [LoggerMessage(EventId = 3, Level = LogLevel.Information,
        Message = "{Method} {Path} answered {StatusCode} in {ElapsedMs} ms, {ContentLength} bytes, from {RemoteAddress}: configuration for {Bundle} {Platform} {Domain} from {Source}")]
    private static partial void LogConfigurationRequest(ILogger logger, string method, string path, int statusCode,
        double elapsedMs, long contentLength, string? remoteAddress, string bundle, string platform, string domain, string source);

    [LoggerMessage(EventId = 2, Level = LogLevel.Error, Message = "{Method} {Path} failed")]
    private static partial void LogFailed(ILogger logger, Exception exception, string method, string path);
}
