using Sizzlebun.Engine.Audio;
using Sizzlebun.Engine.Diagnostics;
using Sizzlebun.Engine.Graphics;

namespace Sizzlebun.Engine.Resources;

/// <summary>
/// Loads the game's packaged resources by path from an assets folder. A resource path is
/// relative to the root, uses "/" between folders and has no extension: the texture
/// "hotdog/plates/1" is the file "&lt;root&gt;/hotdog/plates/1.png". Textures are PNG (or JPEG)
/// decoded to RGBA, bottom row first, named after their path: a load reads only the header and
/// checks the file is whole, the pixels are decoded when first drawn or read; clips are 8- or
/// 16-bit PCM WAV, mono or stereo, read when first played (long ones streamed); fonts are TrueType/OpenType files.
/// <para>
/// Results, including misses, are cached per path, so repeated loads return the same object.
/// Nothing here throws for bad content: a missing, damaged or unsupported file, or a path that
/// would leave the root (absolute, "..", ".", empty segments, backslashes), gives null and
/// one warning naming the path. Calls are serialised, so any thread may load.
/// </para>
/// </summary>
public sealed class ResourceLoader
{
    public const string AtlasFolder = "atlas";

    private readonly object _gate = new();
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, byte[]?> _fonts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SpriteAtlas?> _atlases = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IReadOnlyList<string>> _listings = new(StringComparer.Ordinal);
    private readonly string _rootWithSeparator;

    public ResourceLoader(string assetsRoot)
    {
        ArgumentException.ThrowIfNullOrEmpty(assetsRoot);
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(assetsRoot));
        _rootWithSeparator = Root + Path.DirectorySeparatorChar;
        if (!Directory.Exists(Root)) Log.Warning($"assets folder '{Root}' does not exist; every resource will be missing");
    }

    /// <summary>The assets folder, absolute.</summary>
    public string Root { get; }

    /// <summary>The texture at "&lt;path&gt;.png"; null (one warning) when missing or undecodable.</summary>
    public Texture? LoadTexture(string path)
    {
        lock (_gate)
        {
            if (_textures.TryGetValue(path, out var cached)) return cached;
            Texture? texture = null;
            if (ReadEnds(path, ".png", "texture") is var (full, head, tail))
            {
                // Only the header is read now; the pixels are decoded when first drawn or read.
                if (!ImageDecoder.TryProbe(head, out var width, out var height, out var problem))
                    Log.Warning($"texture '{path}' cannot be used: {problem}");
                else if (!ImageDecoder.IsComplete(head, tail))
                    Log.Warning($"texture '{path}' cannot be used: the image is damaged (the file is cut short)");
                else
                    texture = Deferred(full, path, width, height);
            }
            _textures[path] = texture;
            return texture;
        }
    }

    // Apart from LoadTexture, so a cached look-up allocates no closure for the decode it does not need.
    private Texture Deferred(string full, string path, int width, int height) =>
        Texture.FromSource(width, height, () => DecodeLater(full, path, width, height), path);

    private const int WavHeadBytes = 64 * 1024;

    /// <summary>The clip at "&lt;path&gt;.wav"; null (one warning) when missing or not 8/16-bit PCM mono/stereo.</summary>
    public AudioClip? LoadClip(string path)
    {
        lock (_gate)
        {
            if (_clips.TryGetValue(path, out var cached)) return cached;
            AudioClip? clip = null;
            // Only the header is read now: the sound is read when a device first plays it.
            if (ReadHead(path, ".wav", "clip", WavHeadBytes) is var (full, head, length))
            {
                if (WavDecoder.TryParse(head, length, full, out var problem) is { } layout) clip = new AudioClip(path, layout);
                else Log.Warning($"clip '{path}' cannot be used: {problem}");
            }
            _clips[path] = clip;
            return clip;
        }
    }

    /// <summary>The bytes of the font "&lt;path&gt;.ttf" (or, failing that, ".otf"); null (one warning) when missing or not a font file.</summary>
    public byte[]? LoadFontBytes(string path)
    {
        lock (_gate)
        {
            if (_fonts.TryGetValue(path, out var cached)) return cached;
            var bytes = !Exists(path, ".ttf") && Exists(path, ".otf") ? ReadFile(path, ".otf", "font") : ReadFile(path, ".ttf", "font");
            if (bytes is not null && !LooksLikeFont(bytes))
            {
                Log.Warning($"font '{path}' cannot be used: not a TrueType or OpenType file");
                bytes = null;
            }
            _fonts[path] = bytes;
            return bytes;
        }
    }

    /// <summary>The UTF-8 text file "&lt;path&gt;.txt"; null (one warning) when missing or unreadable. Not cached.</summary>
    public string? LoadText(string path)
    {
        var bytes = ReadFile(path, ".txt", "text file");
        return bytes is null ? null : new System.Text.UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF');
    }

    /// <summary>Whether the file "&lt;path&gt;&lt;extension&gt;" exists (extension with its dot, e.g. ".png"). Never warns.</summary>
    public bool Exists(string path, string extension) =>
        TryResolve(path + extension, allowRoot: false, out var full, out _) && File.Exists(full);

    /// <summary>
    /// The resource paths ("folder/name", no extension) of the files directly in
    /// <paramref name="folder"/> ("" for the root), sorted ordinally, each name once even when
    /// several extensions share it; hidden files are skipped. A missing folder gives an empty
    /// list and one warning. Listings are cached like everything else.
    /// </summary>
    public IReadOnlyList<string> List(string folder)
    {
        lock (_gate)
        {
            if (_listings.TryGetValue(folder, out var cached)) return cached;
            var result = ListFiles(folder, extension: null) ?? [];
            _listings[folder] = result;
            return result;
        }
    }

    /// <summary>The atlas "atlas/&lt;name&gt;/"; null (one warning) when the folder is missing.</summary>
    public SpriteAtlas? LoadAtlas(string name)
    {
        lock (_gate)
        {
            if (_atlases.TryGetValue(name, out var cached)) return cached;
            SpriteAtlas? atlas = null;
            var folder = AtlasFolder + "/" + name;
            if (!string.IsNullOrEmpty(name) && ListFiles(folder, ".png") is { } sprites)
            {
                var names = new string[sprites.Count];
                for (var i = 0; i < names.Length; i++) names[i] = sprites[i][(folder.Length + 1)..];
                atlas = new SpriteAtlas(this, name, folder, names);
            }
            else if (string.IsNullOrEmpty(name))
            {
                Log.Warning("atlas name is empty");
            }
            _atlases[name] = atlas;
            return atlas;
        }
    }

    /// <summary>
    /// The packaged assets: the "assets" folder next to the program, else the "assets" folder
    /// of the source tree found by walking up from the current folder to the one holding
    /// "Sizzlebun.slnx". When neither exists, the path next to the program (loads then warn).
    /// </summary>
    public static string FindDefaultRoot() => FindDefaultRoot(AppContext.BaseDirectory, Directory.GetCurrentDirectory());

    internal static string FindDefaultRoot(string programFolder, string currentFolder)
    {
        var beside = Path.Combine(programFolder, "assets");
        if (Directory.Exists(beside)) return Path.GetFullPath(beside);
        for (var dir = new DirectoryInfo(currentFolder); dir is not null; dir = dir.Parent)
        {
            var assets = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(dir.FullName, "Sizzlebun.slnx")) && Directory.Exists(assets)) return assets;
        }
        return Path.GetFullPath(beside);
    }

    /// <summary>The pixels of a probed picture, read and decoded again; null (one warning) when that fails now.</summary>
    private static byte[]? DecodeLater(string full, string path, int width, int height)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"texture '{path}' cannot be read any more ({e.Message}): it stays transparent");
            return null;
        }
        var pixels = ImageDecoder.TryDecodePixels(bytes, out var w, out var h, out var problem);
        if (pixels != null && (w, h) != (width, height)) (pixels, problem) = (null, $"the file changed to {w}x{h}");
        if (pixels == null) Log.Warning($"texture '{path}' cannot be used: {problem}; it stays transparent");
        return pixels;
    }

    /// <summary>A file's full path, its first bytes (a picture's header) and its last ones; null (one warning) as <see cref="ReadFile"/>.</summary>
    private (string Full, byte[] Head, byte[] Tail)? ReadEnds(string path, string extension, string kind)
    {
        const int HeadBytes = 4096, TailBytes = 16;
        if (!TryResolve(path, allowRoot: false, out var full, out var problem))
        {
            Log.Warning($"{kind} path '{path}' is not allowed: {problem}");
            return null;
        }
        full += extension;
        try
        {
            using var file = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            var length = file.Length;
            // A JPEG's size may sit after a long metadata block: take it whole.
            var head = new byte[length <= HeadBytes || !StartsPng(file) ? length : HeadBytes];
            file.Position = 0;
            file.ReadExactly(head);
            var tail = new byte[Math.Min(TailBytes, length)];
            file.Position = length - tail.Length;
            file.ReadExactly(tail);
            return (full, head, tail);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            Log.Warning($"{kind} '{path}' is missing ({full})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{kind} '{path}' cannot be read: {e.Message}");
        }
        return null;
    }

    /// <summary>A file's full path, its first <paramref name="headBytes"/> bytes (or all of it) and its length; null (one warning) as <see cref="ReadFile"/>.</summary>
    private (string Full, byte[] Head, long Length)? ReadHead(string path, string extension, string kind, int headBytes)
    {
        if (!TryResolve(path, allowRoot: false, out var full, out var problem))
        {
            Log.Warning($"{kind} path '{path}' is not allowed: {problem}");
            return null;
        }
        full += extension;
        try
        {
            using var file = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            var head = new byte[Math.Min(headBytes, file.Length)];
            file.ReadExactly(head);
            return (full, head, file.Length);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            Log.Warning($"{kind} '{path}' is missing ({full})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{kind} '{path}' cannot be read: {e.Message}");
        }
        return null;
    }

    private static bool StartsPng(FileStream file)
    {
        Span<byte> b = stackalloc byte[4];
        return file.Read(b) == 4 && b.SequenceEqual((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47]);
    }

    private byte[]? ReadFile(string path, string extension, string kind)
    {
        if (!TryResolve(path, allowRoot: false, out var full, out var problem))
        {
            Log.Warning($"{kind} path '{path}' is not allowed: {problem}");
            return null;
        }
        full += extension;
        try
        {
            return File.ReadAllBytes(full);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            Log.Warning($"{kind} '{path}' is missing ({full})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{kind} '{path}' cannot be read: {e.Message}");
        }
        return null;
    }

    /// <summary>Resource paths of the files in a folder (only those with <paramref name="extension"/> when given); null when the folder is missing.</summary>
    private List<string>? ListFiles(string folder, string? extension)
    {
        if (!TryResolve(folder, allowRoot: true, out var full, out var problem))
        {
            Log.Warning($"resource folder '{folder}' is not allowed: {problem}");
            return null;
        }
        if (!Directory.Exists(full))
        {
            Log.Warning($"resource folder '{folder}' is missing ({full})");
            return null;
        }
        var names = new SortedSet<string>(StringComparer.Ordinal);
        try
        {
            foreach (var file in Directory.EnumerateFiles(full))
            {
                var fileName = Path.GetFileName(file);
                if (fileName.StartsWith('.')) continue;
                if (extension is not null && !fileName.EndsWith(extension, StringComparison.Ordinal)) continue;
                var stem = Path.GetFileNameWithoutExtension(fileName);
                if (stem.Length > 0) names.Add(folder.Length == 0 ? stem : folder + "/" + stem);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"resource folder '{folder}' cannot be listed: {e.Message}");
            return null;
        }
        return [.. names];
    }

    /// <summary>Maps a resource path into the root, refusing anything that could point outside it.</summary>
    private bool TryResolve(string path, bool allowRoot, out string full, out string problem)
    {
        full = "";
        if (path is null) { problem = "no path"; return false; }
        if (path.Length == 0)
        {
            if (allowRoot) { full = Root; problem = ""; return true; }
            problem = "empty path";
            return false;
        }
        if (path.Contains('\\')) { problem = "backslashes are not allowed"; return false; }
        if (path.Contains('\0')) { problem = "contains a NUL character"; return false; }
        if (path.StartsWith('/') || Path.IsPathRooted(path)) { problem = "absolute paths are not allowed"; return false; }
        foreach (var segment in path.Split('/'))
        {
            if (segment is "" or "." or "..") { problem = "empty, '.' and '..' segments are not allowed"; return false; }
        }
        full = Path.GetFullPath(Path.Combine(Root, path));
        if (!full.StartsWith(_rootWithSeparator, StringComparison.Ordinal)) { problem = "leaves the assets folder"; return false; }
        problem = "";
        return true;
    }

    private static bool LooksLikeFont(ReadOnlySpan<byte> b) =>
        b.Length >= 12 && (b[..4].SequenceEqual((ReadOnlySpan<byte>)[0, 1, 0, 0]) || b[..4].SequenceEqual("true"u8)
            || b[..4].SequenceEqual("OTTO"u8) || b[..4].SequenceEqual("ttcf"u8));
}
