using System.Collections.Concurrent;
using System.Security.Cryptography;
using Microsoft.Net.Http.Headers;
using Microsoft.Win32.SafeHandles;
using Sizzlebun.PublisherServer.Platform;

namespace Sizzlebun.PublisherServer.Promo;

/// <summary>
/// What one promo folder holds, looked up once and then answered from memory. An entry is
/// checked against the disk again after <see cref="RecheckAfter"/>, so a replaced or removed
/// file shows within about a second without a per-request look at the folder.
/// Found files and missing names are kept apart and nothing is locked, so a client asking for
/// many names that are not there costs one look at the disk each and never slows the files
/// that are. Files are opened without following links and read or sent through the handle that
/// was checked, so a link swapped in after the check is never followed.
/// </summary>
public sealed class PromoFileCache(string folder, long maxFileBytes, Action<string, long, long> tooLarge, TimeSpan? recheckAfter = null)
{
    public static readonly TimeSpan RecheckAfter = TimeSpan.FromSeconds(1);

    /// <summary>Files up to this size are kept in memory.</summary>
    public const long MaxContentBytes = 1024 * 1024;

    /// <summary>All the bytes kept in memory together; larger sets are sent from disk.</summary>
    public const long MaxCachedBytes = 64L * 1024 * 1024;

    /// <summary>Files remembered; a folder with more is still served, the rest looked up each time.</summary>
    public const int MaxEntries = 1024;

    /// <summary>Missing names remembered; past this many the list of misses alone starts over.</summary>
    public const int MaxMisses = 4096;

    private readonly long _recheckMilliseconds = (long)(recheckAfter ?? RecheckAfter).TotalMilliseconds;

    private readonly ConcurrentDictionary<string, Entry> _found = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, long> _missing = new(StringComparer.Ordinal);
    private long _cachedBytes;

    // Counted here: a concurrent dictionary's Count takes every one of its locks, on each new miss.
    private int _foundCount;
    private int _missingCount;

    public string Folder { get; } = folder;

    /// <summary>The bytes counted against <see cref="MaxCachedBytes"/>.</summary>
    internal long CachedBytes => Interlocked.Read(ref _cachedBytes);

    /// <summary>The bytes the remembered entries hold; equal to <see cref="CachedBytes"/> whenever nothing is under way.</summary>
    internal long HeldBytes() => _found.Values.Sum(entry => (long)(entry.File.Content?.Length ?? 0));

    /// <summary>The servable file of that plain name, or null.</summary>
    public PromoFile? Find(string name)
    {
        var now = Environment.TickCount64;
        if (_found.TryGetValue(name, out var entry))
        {
            // One request refreshes a stale entry; the others answer from it meanwhile.
            if (now - entry.CheckedAt < _recheckMilliseconds || !entry.TryClaim())
                return entry.File;
            return Refresh(name, entry, Look(name, entry.File));
        }
        if (_missing.TryGetValue(name, out var missedAt) && now - missedAt < _recheckMilliseconds)
            return null;

        var file = Look(name, null);
        if (file is null)
        {
            RememberMissing(name);
            return null;
        }
        if (_missing.TryRemove(name, out _))
            Interlocked.Decrement(ref _missingCount);
        if (Volatile.Read(ref _foundCount) < MaxEntries && _found.TryAdd(name, new Entry(file, Environment.TickCount64)))
            Interlocked.Increment(ref _foundCount);
        else
            Release(file);
        return file;
    }

    /// <summary>
    /// Opens a file that is sent from disk and checks that it is still the version found;
    /// a changed file is described again from the opened handle. Null when it is gone.
    /// </summary>
    public SafeFileHandle? OpenFromDisk(string name, ref PromoFile file)
    {
        var handle = UnixFiles.OpenRegularNoFollow(file.FullPath);
        if (handle is null)
        {
            Forget(name);
            return null;
        }
        try
        {
            var current = Describe(file.FullPath, handle, file);
            if (current is null)
            {
                Forget(name);
                handle.Dispose();
                return null;
            }
            if (!ReferenceEquals(current, file))
            {
                // Kept only if it replaces the very entry it was found by; otherwise it is this request's alone.
                if (_found.TryGetValue(name, out var entry) && entry.File == file
                    && _found.TryUpdate(name, new Entry(current, Environment.TickCount64), entry))
                {
                    Release(entry.File);
                }
                else
                {
                    Release(current);
                }
            }
            file = current;
            return handle;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            handle.Dispose();
            return null;
        }
    }

    private PromoFile? Refresh(string name, Entry entry, PromoFile? file)
    {
        if (file is null)
        {
            if (_found.TryRemove(new KeyValuePair<string, Entry>(name, entry)))
            {
                Interlocked.Decrement(ref _foundCount);
                Release(entry.File);
            }
            RememberMissing(name);
            return null;
        }
        // The bytes counted are the bytes an entry holds: whichever description loses the race gives its count back.
        var stored = _found.TryUpdate(name, new Entry(file, Environment.TickCount64), entry);
        if (!ReferenceEquals(file, entry.File))
            Release(stored ? entry.File : file);
        return file;
    }

    private void Forget(string name)
    {
        if (_found.TryRemove(name, out var entry))
        {
            Interlocked.Decrement(ref _foundCount);
            Release(entry.File);
        }
        RememberMissing(name);
    }

    private void RememberMissing(string name)
    {
        var now = Environment.TickCount64;
        if (_missing.TryAdd(name, now))
        {
            if (Interlocked.Increment(ref _missingCount) > MaxMisses)
            {
                // Rare (once per MaxMisses new names), so taking every lock here is cheap overall.
                _missing.Clear();
                Volatile.Write(ref _missingCount, 0);
            }
            return;
        }
        _missing[name] = now;
    }

    private void Release(PromoFile file)
    {
        if (file.Content is { } content)
            Interlocked.Add(ref _cachedBytes, -content.Length);
    }

    /// <summary>A regular file directly inside the folder, or null. Links are refused so the folder is the boundary.</summary>
    private PromoFile? Look(string name, PromoFile? previous)
    {
        var full = Path.GetFullPath(Path.Combine(Folder, name));
        if (!string.Equals(Path.GetDirectoryName(full), Folder.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal))
            return null;
        try
        {
            using var handle = UnixFiles.OpenRegularNoFollow(full);
            return handle is null ? null : Describe(full, handle, previous);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Unreadable: not servable now.
            return null;
        }
    }

    /// <summary>
    /// The file behind an opened handle: the previous description when unchanged, else a new one
    /// whose tag is a hash of the content, so every instance serving the same file gives the same tag.
    /// </summary>
    private PromoFile? Describe(string full, SafeFileHandle handle, PromoFile? previous)
    {
        if (UnixFiles.VersionOf(handle) is not { Regular: true } version)
            return null;
        var length = version.Length;
        if (length > maxFileBytes)
        {
            tooLarge(full, length, maxFileBytes);
            return null;
        }
        // Same file, same change time: the same content. A length and a modification time alone
        // would miss a replacement of the same length given the old time (a copy that keeps times).
        if (previous is not null && previous.FullPath == full && previous.Version == version)
            return previous;
        var written = File.GetLastWriteTimeUtc(handle);

        byte[]? content = null;
        byte[] hash;
        if (length <= MaxContentBytes && Interlocked.Add(ref _cachedBytes, length) <= MaxCachedBytes)
        {
            content = ReadAll(handle, length);
            Interlocked.Add(ref _cachedBytes, content.Length - length);
            hash = SHA256.HashData(content);
        }
        else
        {
            if (length <= MaxContentBytes)
                Interlocked.Add(ref _cachedBytes, -length);
            hash = HashFrom(handle);
        }
        var tag = new EntityTagHeaderValue($"\"{Convert.ToHexStringLower(hash, 0, 16)}\"");
        return new PromoFile(full, content?.Length ?? length, written, tag, content) { Version = version };
    }

    private static byte[] ReadAll(SafeFileHandle handle, long length)
    {
        var content = new byte[length];
        var read = 0;
        while (read < content.Length)
        {
            var got = RandomAccess.Read(handle, content.AsSpan(read), read);
            if (got == 0)
                return content[..read];
            read += got;
        }
        return content;
    }

    private static byte[] HashFrom(SafeFileHandle handle)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var buffer = new byte[128 * 1024];
        long offset = 0;
        int got;
        while ((got = RandomAccess.Read(handle, buffer, offset)) > 0)
        {
            hash.AppendData(buffer, 0, got);
            offset += got;
        }
        return hash.GetHashAndReset();
    }

    private sealed class Entry(PromoFile file, long checkedAt)
    {
        private int _claimed;

        public PromoFile File { get; } = file;

        public long CheckedAt { get; } = checkedAt;

        public bool TryClaim() => Interlocked.Exchange(ref _claimed, 1) == 0;
    }
}
