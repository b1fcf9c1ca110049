using System.Globalization;

namespace Sizzlebun.PublisherServer.Platform;

/// <summary>
/// The least descriptor limit the server runs under. The runtime alone holds about 180 open
/// (every assembly is an open file) and about 200 once every kind of request has been answered;
/// half the limit is kept in reserve and the rest may be connections. Below this the runtime
/// fails somewhere unforeseeable (a missing assembly, "Out of memory."), so the server does not start.
/// </summary>
internal static class DescriptorLimit
{
    public const long Minimum = 512;

    /// <summary>
    /// The one line to say and stop on, or null when the limit (first raised to the hard one) is enough.
    /// Uses nothing beyond the core library, so it still runs where loading one more assembly would fail.
    /// </summary>
    public static string? Problem()
    {
        var limit = UnixFiles.RaiseOpenFileLimit();
        if (limit >= Minimum)
            return null;
        return string.Create(CultureInfo.InvariantCulture,
            $"Too few file descriptors: the limit (ulimit -n) is {limit} and the server needs at least {Minimum}; raise it (LimitNOFILE= in a systemd unit)");
    }
}
