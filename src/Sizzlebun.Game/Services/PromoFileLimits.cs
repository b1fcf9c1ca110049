namespace Sizzlebun.Game.Services;

/// <summary>
/// The largest promotion files, one figure for both sides: the publisher's server serves no
/// larger file and the game accepts any it serves. The server compiles this same file, so the
/// two cannot drift apart (a video the server sends but the game refuses would be fetched and
/// thrown away on every start).
/// </summary>
internal static class PromoFileLimits
{
    /// <summary>A promotion banner: 8 MiB.</summary>
    public const long MaxImageBytes = 8L * 1024 * 1024;

    /// <summary>A promotion video: 64 MiB.</summary>
    public const long MaxVideoBytes = 64L * 1024 * 1024;
}
