using System.Security.Cryptography;

namespace Sizzlebun.PublisherServer.PublisherConsole;

/// <summary>
/// Signed-in sessions, in this instance's memory. An id is 32 random bytes made at sign-in and
/// never taken from the client, so a cookie planted before sign-in is worthless. A session ends
/// after <see cref="IdleLimit"/> without use, at sign-out, or when the password file goes.
/// </summary>
public sealed class ConsoleSessions(TimeProvider time)
{
    public static readonly TimeSpan IdleLimit = TimeSpan.FromMinutes(30);

    /// <summary>Past this many live sessions the least recently used one ends.</summary>
    public const int MaxSessions = 64;

    private readonly Dictionary<string, Session> _sessions = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();

    public sealed class Session(string id, string csrf, string who, DateTimeOffset used)
    {
        public string Id { get; } = id;

        /// <summary>Sent back in X-CSRF-Token (or a form's "csrf" field) with every change.</summary>
        public string Csrf { get; } = csrf;

        /// <summary>Who signed in, as far as the server can tell: the client address.</summary>
        public string Who { get; } = who;

        public DateTimeOffset LastUsed { get; set; } = used;
    }

    public Session Start(string who, string? previousId)
    {
        var now = time.GetUtcNow();
        lock (_lock)
        {
            if (previousId is not null)
                _sessions.Remove(previousId);
            Prune(now);
            if (_sessions.Count >= MaxSessions)
                _sessions.Remove(_sessions.Values.MinBy(s => s.LastUsed)!.Id);
            var session = new Session(NewToken(), NewToken(), who, now);
            _sessions.Add(session.Id, session);
            return session;
        }
    }

    /// <summary>The live session of that id, its idle clock restarted; null when there is none.</summary>
    public Session? Find(string? id)
    {
        if (string.IsNullOrEmpty(id))
            return null;
        var now = time.GetUtcNow();
        lock (_lock)
        {
            if (!_sessions.TryGetValue(id, out var session))
                return null;
            if (now - session.LastUsed >= IdleLimit)
            {
                _sessions.Remove(id);
                return null;
            }
            session.LastUsed = now;
            return session;
        }
    }

    public void End(string? id)
    {
        if (id is null)
            return;
        lock (_lock)
            _sessions.Remove(id);
    }

    public void EndAll()
    {
        lock (_lock)
            _sessions.Clear();
    }

    private void Prune(DateTimeOffset now)
    {
        foreach (var session in _sessions.Values.Where(s => now - s.LastUsed >= IdleLimit).ToList())
            _sessions.Remove(session.Id);
    }

    private static string NewToken() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32))
        .TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>Compares a token the client sent with the session's, in constant time.</summary>
    public static bool SameToken(string? sent, string expected) =>
        sent is not null && CryptographicOperations.FixedTimeEquals(
            System.Text.Encoding.UTF8.GetBytes(sent), System.Text.Encoding.UTF8.GetBytes(expected));
}
