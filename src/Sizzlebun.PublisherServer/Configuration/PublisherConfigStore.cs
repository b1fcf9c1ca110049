namespace Sizzlebun.PublisherServer.Configuration;

/// <summary>
/// Holds the configuration in force and swaps in a new one when the file changes.
/// A bad edit is logged and ignored: the last good configuration keeps answering.
/// </summary>
public sealed partial class PublisherConfigStore : IDisposable
{
    /// <summary>Editors write a file in several steps; wait for them to settle.</summary>
    private static readonly TimeSpan Settle = TimeSpan.FromMilliseconds(250);

    /// <summary>Safety net for file systems whose change events do not reach us.</summary>
    private static readonly TimeSpan PollInterval = TimeSpan.FromSeconds(2);

    private readonly ILogger _logger;
    private readonly Lock _reloadLock = new();
    private readonly Timer _settleTimer;
    private readonly Timer _pollTimer;
    private FileSystemWatcher? _watcher;
    private volatile PublisherConfig _current;
    private volatile PublisherConfigException? _lastRejection;
    private int _generation;
    private (string Target, DateTime Written, long Length) _stamp;
    private DateTime _loadedAt = DateTime.UtcNow;
    private DateTime _rejectedAt;
    private bool _disposed;

    /// <summary>Loads the file; an invalid one throws <see cref="PublisherConfigException"/>.</summary>
    public PublisherConfigStore(string path, ILogger<PublisherConfigStore> logger)
    {
        _logger = logger;
        FilePath = Path.GetFullPath(path);
        _stamp = Stamp();
        _current = PublisherConfigLoader.Load(FilePath);
        LogWarnings(_current);
        _settleTimer = new Timer(_ => Reload(), null, Timeout.Infinite, Timeout.Infinite);
        _pollTimer = new Timer(_ => PollForChange(), null, Timeout.Infinite, Timeout.Infinite);
    }

    public string FilePath { get; }

    public PublisherConfig Current => _current;

    /// <summary>Counts successful reloads; lets a caller see that an edit was taken.</summary>
    public int Generation => Volatile.Read(ref _generation);

    /// <summary>Why the latest edit was refused, until a later edit is accepted.</summary>
    public PublisherConfigException? LastRejection => _lastRejection;

    /// <summary>When the configuration in force was read.</summary>
    public DateTime LoadedAt => _loadedAt;

    /// <summary>When <see cref="LastRejection"/> happened.</summary>
    public DateTime RejectedAt => _rejectedAt;

    public void StartWatching()
    {
        try
        {
            // The whole folder: a mounted configuration is a link whose target is swapped by
            // renaming another link beside it, which a watch on the file's name never hears.
            var watcher = new FileSystemWatcher(Path.GetDirectoryName(FilePath)!)
            {
                NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.DirectoryName
                    | NotifyFilters.Size | NotifyFilters.CreationTime,
            };
            watcher.Changed += (_, _) => PollForChange();
            watcher.Created += (_, _) => PollForChange();
            watcher.Deleted += (_, _) => PollForChange();
            watcher.Renamed += (_, _) => PollForChange();
            watcher.EnableRaisingEvents = true;
            _watcher = watcher;
        }
        catch (Exception ex) when (ex is IOException or ArgumentException or PlatformNotSupportedException)
        {
            LogWatcherUnavailable(_logger, FilePath, ex.Message);
        }
        _pollTimer.Change(PollInterval, PollInterval);
    }

    private void ScheduleReload()
    {
        lock (_reloadLock)
        {
            if (!_disposed)
                _settleTimer.Change(Settle, Timeout.InfiniteTimeSpan);
        }
    }

    private void PollForChange()
    {
        bool changed;
        lock (_reloadLock)
            changed = !_disposed && Stamp() != _stamp;
        if (changed)
            ScheduleReload();
    }

    /// <summary>Reads the file again; keeps the current configuration when the new one is invalid.</summary>
    public bool Reload()
    {
        lock (_reloadLock)
        {
            if (_disposed)
                return false;
            _stamp = Stamp();
            try
            {
                var loaded = PublisherConfigLoader.Load(FilePath);
                _lastRejection = null;
                Interlocked.Increment(ref _generation);
                _loadedAt = DateTime.UtcNow;
                _current = loaded;
                LogReloaded(_logger, FilePath, loaded.Games.Count, Generation);
                LogWarnings(loaded);
                return true;
            }
            catch (PublisherConfigException ex)
            {
                _rejectedAt = DateTime.UtcNow;
                _lastRejection = ex;
                LogReloadRejected(_logger, ex.File, ex.Field, ex.Problem);
                return false;
            }
        }
    }

    /// <summary>What the path leads to, through any links, and that file's time and size.</summary>
    private (string, DateTime, long) Stamp()
    {
        try
        {
            var target = Platform.UnixFiles.RealPath(FilePath) ?? "";
            var info = new FileInfo(target.Length > 0 ? target : FilePath);
            return info.Exists ? (target, info.LastWriteTimeUtc, info.Length) : (target, DateTime.MinValue, -1);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ("", DateTime.MinValue, -1);
        }
    }

    private void LogWarnings(PublisherConfig config)
    {
        foreach (var warning in config.Warnings)
            LogConfigWarning(_logger, warning);
    }

    public void Dispose()
    {
        lock (_reloadLock)
        {
            if (_disposed)
                return;
            _disposed = true;
        }
        _watcher?.Dispose();
        _settleTimer.Dispose();
        _pollTimer.Dispose();
    }

    [LoggerMessage(EventId = 10, Level = LogLevel.Information,
        Message = "Configuration reloaded from {ConfigPath}: {GameCount} game keys, generation {Generation}")]
    private static partial void LogReloaded(ILogger logger, string configPath, int gameCount, int generation);

    [LoggerMessage(EventId = 11, Level = LogLevel.Error,
        Message = "Configuration edit rejected, the previous configuration stays in force: {ConfigFile}: {Field}: {Problem}")]
    private static partial void LogReloadRejected(ILogger logger, string configFile, string field, string problem);

    [LoggerMessage(EventId = 12, Level = LogLevel.Warning, Message = "{ConfigWarning}")]
    private static partial void LogConfigWarning(ILogger logger, string configWarning);

    [LoggerMessage(EventId = 13, Level = LogLevel.Warning,
        Message = "Cannot watch {ConfigPath} for changes ({Reason}); checking it every few seconds instead")]
    private static partial void LogWatcherUnavailable(ILogger logger, string configPath, string reason);
}
