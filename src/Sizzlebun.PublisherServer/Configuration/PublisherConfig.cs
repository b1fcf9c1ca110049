using System.Collections.Frozen;

namespace Sizzlebun.PublisherServer.Configuration;

/// <summary>
/// One validated configuration file. Replies are rendered once here, so answering a game is
/// a look-up and never builds text from what the client sent.
/// </summary>
public sealed class PublisherConfig
{
    private readonly FrozenDictionary<GameKey, Entry> _games;

    public PublisherConfig(
        string filePath,
        string imagesFolder,
        string videosFolder,
        Entry defaultEntry,
        IReadOnlyDictionary<GameKey, Entry> games,
        IReadOnlyList<string> warnings,
        string version)
    {
        Version = version;
        FilePath = filePath;
        ImagesFolder = imagesFolder;
        VideosFolder = videosFolder;
        Default = defaultEntry;
        _games = games.ToFrozenDictionary();
        Warnings = warnings;
    }

    public string FilePath { get; }

    /// <summary>A hash of the file's bytes: the same file gives the same version on every instance.</summary>
    public string Version { get; }

    /// <summary>Absolute folder of the banner images.</summary>
    public string ImagesFolder { get; }

    /// <summary>Absolute folder of the promotion videos.</summary>
    public string VideosFolder { get; }

    public Entry Default { get; }

    public IReadOnlyCollection<GameKey> Games => _games.Keys;

    /// <summary>Things worth a publisher's attention that do not stop the server (missing promo files).</summary>
    public IReadOnlyList<string> Warnings { get; }

    /// <summary>The entry for that game, else the default one.</summary>
    public Entry Resolve(GameKey key) => _games.TryGetValue(key, out var entry) ? entry : Default;

    /// <summary>A configured answer: where it came from in the file, its ad configuration and its rendered reply.</summary>
    public sealed record Entry(string Source, GameAdConfiguration AdConfiguration, byte[] Reply);
}
