using Microsoft.AspNetCore.Http.Features;

namespace Sizzlebun.PublisherServer.PublisherConsole;

/// <summary>
/// What every console request passes first: the console exists only while its password file
/// does, and everything but the sign-in asks for a live session, and every change for its CSRF token.
/// </summary>
public sealed partial class ConsoleGate(ConsoleOptions options, ConsoleSessions sessions, TimeProvider time, ILogger<ConsoleGate> logger)
{
    public const string CookieName = "sizzlebun-console";

    public const string CsrfHeader = "X-CSRF-Token";

    /// <summary>The password file is looked at again at most this often, so setting a password needs no restart.</summary>
    private static readonly TimeSpan Recheck = TimeSpan.FromSeconds(1);

    private readonly Lock _lock = new();
    private ConsolePassword? _password;
    private (DateTime Written, long Length) _stamp = (DateTime.MinValue, -2);
    private DateTimeOffset _checkedAt = DateTimeOffset.MinValue;

    /// <summary>The stored password, or null while there is no (usable) password file.</summary>
    public ConsolePassword? Password()
    {
        var now = time.GetUtcNow();
        lock (_lock)
        {
            if (now - _checkedAt < Recheck)
                return _password;
            _checkedAt = now;
            var info = new FileInfo(options.AuthFile);
            var stamp = info.Exists ? (info.LastWriteTimeUtc, info.Length) : (DateTime.MinValue, -1);
            if (stamp == _stamp)
                return _password;
            _stamp = stamp;
            var had = _password;
            try
            {
                _password = ConsolePassword.Read(options.AuthFile);
            }
            catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                LogUnusable(logger, ex.Message);
                _password = null;
            }
            // A new or removed password ends every session made under the old one.
            if (had is not null)
                sessions.EndAll();
            return _password;
        }
    }

    public static string ClientAddress(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    public ConsoleSessions.Session? Session(HttpContext context) =>
        sessions.Find(context.Request.Cookies[CookieName]);

    public void SetCookie(HttpContext context, string id) =>
        context.Response.Cookies.Append(CookieName, id, Cookie(context));

    public void ClearCookie(HttpContext context) =>
        context.Response.Cookies.Delete(CookieName, Cookie(context));

    private static CookieOptions Cookie(HttpContext context) => new()
    {
        Path = "/console",
        HttpOnly = true,
        SameSite = SameSiteMode.Strict,
        // Over TLS as the request came (through a trusted proxy's X-Forwarded-Proto).
        Secure = context.Request.IsHttps,
        IsEssential = true,
    };

    /// <summary>The CSRF token from its header, or for a plain form post from its "csrf" field.</summary>
    public static async Task<bool> HasCsrfAsync(HttpContext context, ConsoleSessions.Session session)
    {
        if (context.Request.Headers.TryGetValue(CsrfHeader, out var header))
            return ConsoleSessions.SameToken(header.ToString(), session.Csrf);
        if (!context.Request.HasFormContentType)
            return false;
        try
        {
            var form = await context.Request.ReadFormAsync(context.RequestAborted);
            return ConsoleSessions.SameToken(form["csrf"].ToString(), session.Csrf);
        }
        catch (Exception ex) when (ex is InvalidDataException or BadHttpRequestException or IOException)
        {
            return false;
        }
    }

    /// <summary>Lets this request's body be as large as <paramref name="limit"/> (the server's default is the game's small form).</summary>
    public static void AllowBody(HttpContext context, long limit)
    {
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } feature)
            feature.MaxRequestBodySize = limit;
    }

    [LoggerMessage(EventId = 60, Level = LogLevel.Error, Message = "The console stays off: {Problem}")]
    private static partial void LogUnusable(ILogger logger, string problem);
}
