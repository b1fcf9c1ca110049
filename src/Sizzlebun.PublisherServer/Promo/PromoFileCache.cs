using System.Collections.Concurrent;
using Microsoft.Net.Http.Headers;

namespace Sizzlebun.PublisherServer.Promo;

/// <summary>
/// What one promo folder holds, looked up once and then answered from memory. An entry is
/// checked against the disk again after <see cref="RecheckAfter"/>, so a replaced or removed
/// file shows within about a second without a per-request look at the folder.
/// </summary>
public sealed class PromoFileCache(string folder, long maxFileBytes, Action<string, long, long> tooLarge)
{
    public static readonly TimeSpan RecheckAfter = TimeSpan.FromSeconds(1);

    /// <summary>Files up to this size are kept in memory.</summary>
    public const long MaxContentBytes = 1024 * 1024;

    /// <summary>All the bytes kept in memory together; larger sets are sent from disk.</summary>
    public const long MaxCachedBytes = 64L * 1024 * 1024;

    /// <summary>Names remembered, found or not; a client asking for many names only empties the cache.</summary>
    public const int MaxEntries = 1024;

    private readonly ConcurrentDictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly Lock _filling = new();
    private long _cachedBytes;

    public string Folder { get; } = folder;

    /// <summary>The servable file of that plain name, or null.</summary>
    public PromoFile? Find(string name)
    {
        var now = Environment.TickCount64;
        if (_entries.TryGetValue(name, out var entry) && now - entry.CheckedAt < RecheckAfter.TotalMilliseconds)
            return entry.File;

        lock (_filling)
        {
            if (_entries.TryGetValue(name, out entry) && now - entry.CheckedAt < RecheckAfter.TotalMilliseconds)
                return entry.File;
            var file = Look(name, entry?.File);
            if (entry?.File?.Content is { } dropped && !ReferenceEquals(dropped, file?.Content))
                _cachedBytes -= dropped.Length;
            if (entry is null && _entries.Count >= MaxEntries)
            {
                _entries.Clear();
                _cachedBytes = file?.Content?.Length ?? 0;
            }
            _entries[name] = new Entry(file, Environment.TickCount64);
            return file;
        }
    }

    /// <summary>A regular file directly inside the folder, or null. Links are refused so the folder is the boundary.</summary>
    private PromoFile? Look(string name, PromoFile? previous)
    {
        var full = Path.GetFullPath(Path.Combine(Folder, name));
        if (!string.Equals(Path.GetDirectoryName(full), Folder.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal))
            return null;
        try
        {
            var info = new FileInfo(full);
            if (!info.Exists || info.LinkTarget is not null || (info.Attributes & FileAttributes.Directory) != 0)
                return null;
            if (info.Length > maxFileBytes)
            {
                tooLarge(full, info.Length, maxFileBytes);
                return null;
            }
            var written = info.LastWriteTimeUtc;
            if (previous is not null && previous.FullPath == full && previous.Length == info.Length && previous.LastWriteUtc == written)
                return previous;

            byte[]? content = null;
            if (info.Length <= MaxContentBytes && _cachedBytes + info.Length <= MaxCachedBytes)
            {
                content = File.ReadAllBytes(full);
                _cachedBytes += content.Length;
            }
            var length = content?.Length ?? info.Length;
            var tag = new EntityTagHeaderValue($"\"{length:x}-{written.Ticks:x}\"");
            return new PromoFile(full, length, written, tag, content);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Gone or unreadable between the look and the read: not servable now.
            return null;
        }
    }

    private sealed record Entry(PromoFile? File, long CheckedAt);
}
