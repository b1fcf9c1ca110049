using System.Collections.Concurrent;
using System.Globalization;
using System.Text;

namespace Sizzlebun.PublisherServer.Logging;

/// <summary>
/// Appends log lines to a file from one background thread, so a request never waits for the
/// disk. Lines are written in batches a few times a second; a file that reaches its size cap is
/// moved aside (".1", ".2", …) and only the newest few are kept, so the log cannot fill the disk.
/// When the disk falls behind, lines beyond a bounded backlog are dropped and counted in the log.
/// A disk that is full or a folder that cannot be written costs log lines, never the server: the
/// writer says so once, drops lines (never writing past the cap), tries again every
/// <see cref="RetryInterval"/> and, once it can write, logs how many lines were lost.
/// </summary>
public sealed class LogFileWriter : IDisposable
{
    /// <summary>How long a line may wait before it reaches the file.</summary>
    public static readonly TimeSpan FlushInterval = TimeSpan.FromMilliseconds(250);

    /// <summary>
    /// While lines keep coming, the queue is emptied this often: a line that waited the whole flush
    /// interval would outlive a few garbage collections and be copied into the older generations,
    /// whose collections pause every request (the tail latency under load came from there).
    /// </summary>
    public static readonly TimeSpan BusyInterval = TimeSpan.FromMilliseconds(5);

    /// <summary>How often a writer that cannot write tries again.</summary>
    public static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(1);

    /// <summary>About a few seconds of heavy load; beyond it a line is dropped rather than held in memory.</summary>
    public const int MaxBacklog = 100_000;

    private const int BatchBytes = 64 * 1024;

    /// <summary>A longer line is cut here and marked, so it fits a batch (at most 3 UTF-8 bytes a character).</summary>
    public const int MaxLineChars = 16 * 1024;

    /// <summary>Line and paragraph separators, and the bidirectional embeddings, overrides and isolates.</summary>
    private static readonly System.Buffers.SearchValues<char> Disguising = System.Buffers.SearchValues.Create(
        "\u2028\u2029\u202a\u202b\u202c\u202d\u202e\u2066\u2067\u2068\u2069");

    private readonly ConcurrentQueue<LogFileLine> _queue = new();
    private readonly Thread _thread;
    private readonly ManualResetEventSlim _stop = new();
    private readonly UTF8Encoding _utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private readonly StringBuilder _text = new(512);
    private readonly Action<string> _warn;
    private readonly byte[] _batch = new byte[BatchBytes];
    private int _batched;
    private int _batchedLines;
    private int _backlog;
    private long _dropped;
    private long _lost;
    private int _stopping;
    private FileStream? _file;
    private long _length;
    private long _retryAt;
    private bool _failing;
    private bool _mustRotate;
    // Queued by Reopen: lines before it go to the old file, lines after it to the new one.
    private static readonly string ReopenMark = new('\0', 1);
    private long _lostNoted;

    /// <summary>
    /// Opens (or creates) the file; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot be written.
    /// <paramref name="warn"/> hears the writer's own trouble (the console's error stream by default).
    /// </summary>
    public LogFileWriter(string path, long maxBytes, int filesKept, Action<string>? warn = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1024);
        ArgumentOutOfRangeException.ThrowIfLessThan(filesKept, 1);
        FilePath = Path.GetFullPath(path);
        MaxBytes = maxBytes;
        FilesKept = filesKept;
        _warn = warn ?? WarnOnConsole;
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        Open();
        _thread = new Thread(Run) { IsBackground = true, Name = "log file writer" };
        _thread.Start();
    }

    public string FilePath { get; }

    public long MaxBytes { get; }

    /// <summary>Files moved aside and kept beside the current one.</summary>
    public int FilesKept { get; }

    /// <summary>True from a failed write until a later one succeeds: lines are being dropped.</summary>
    public bool Failing => Volatile.Read(ref _failing);

    /// <summary>Lines queued and not yet handled.</summary>
    public int Backlog => Volatile.Read(ref _backlog);

    /// <summary>
    /// Closes the file and opens the path again on the writer's next round, for a log rotation
    /// done from outside (the file moved aside, then a signal): later lines go to the new file.
    /// </summary>
    public void Reopen()
    {
        Interlocked.Increment(ref _backlog);
        _queue.Enqueue(new LogFileLine(DateTime.UtcNow, LogLevel.None, ReopenMark, "", null));
    }

    /// <summary>Queues a line; never blocks.</summary>
    public void Write(in LogFileLine line)
    {
        if (Interlocked.Increment(ref _backlog) > MaxBacklog)
        {
            Interlocked.Decrement(ref _backlog);
            Interlocked.Increment(ref _dropped);
            return;
        }
        _queue.Enqueue(line);
    }

    private void Run()
    {
        var wait = FlushInterval;
        while (true)
        {
            var stopping = _stop.Wait(wait);
            wait = _queue.IsEmpty ? FlushInterval : BusyInterval;
            try
            {
                Drain();
            }
            catch (Exception ex)
            {
                // Whatever goes wrong here may cost lines, never the process.
                _lost += _batchedLines;
                _batched = 0;
                _batchedLines = 0;
                Pause(ex);
            }
            if (stopping)
                return;
        }
    }

    private void Drain()
    {
        if (_file is null && Environment.TickCount64 >= _retryAt)
            Recover();
        DrainQueue();
        var dropped = Interlocked.Exchange(ref _dropped, 0);
        if (dropped > 0)
        {
            Append(new LogFileLine(DateTime.UtcNow, LogLevel.Warning, "LogFileWriter",
                $"{dropped} log lines dropped: the log file could not keep up", null));
        }
        Flush();
    }

    private void DrainQueue()
    {
        while (_queue.TryDequeue(out var line))
        {
            Interlocked.Decrement(ref _backlog);
            if (ReferenceEquals(line.Category, ReopenMark))
                ReopenNow();
            else
                Append(line);
        }
    }

    private void ReopenNow()
    {
        Flush();
        if (_file is null)
            return;
        Close();
        Recover();
    }

    private void Append(in LogFileLine line)
    {
        if (_file is null)
        {
            _lost++;
            return;
        }
        Format(line);
        var bytes = 0;
        foreach (var chunk in _text.GetChunks())
            bytes += _utf8.GetByteCount(chunk.Span);
        if (_length + _batched > 0 && _length + _batched + bytes > MaxBytes)
        {
            Flush();
            if (_file is not null)
                Rotate();
            if (_file is null)
            {
                _lost++;
                return;
            }
        }
        if (_batched + bytes > BatchBytes)
        {
            Flush();
            if (_file is null)
            {
                _lost++;
                return;
            }
        }
        if (bytes > BatchBytes)
        {
            // Cannot happen with lines cut to MaxLineChars; counted all the same if it ever does.
            _lost++;
            return;
        }
        foreach (var chunk in _text.GetChunks())
            _batched += _utf8.GetBytes(chunk.Span, _batch.AsSpan(_batched));
        _batchedLines++;
    }

    /// <summary>Writes the batch; on failure the batch is lost and the file closed until it can be written again.</summary>
    private void Flush()
    {
        if (_batched == 0 || _file is null)
            return;
        try
        {
            _file.Write(_batch, 0, _batched);
            _length += _batched;
            Written();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _lost += _batchedLines;
            // A partial write may have gone through: count from the file itself when it reopens.
            Pause(ex);
        }
        _batched = 0;
        _batchedLines = 0;
    }

    private void Format(in LogFileLine line)
    {
        var text = _text.Clear();
        text.Append(line.Time.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)).Append(' ')
            .Append(LevelWord(line.Level)).Append(' ')
            .Append(line.Category).Append(": ");
        AppendOneLine(text, line.Message);
        if (line.Exception is not null)
        {
            text.Append(" | ");
            AppendOneLine(text, line.Exception);
        }
        if (text.Length > MaxLineChars)
        {
            var cut = MaxLineChars - 64;
            if (char.IsLowSurrogate(text[cut]))
                cut--;
            var more = text.Length - cut;
            text.Length = cut;
            text.Append(CultureInfo.InvariantCulture, $" [cut: {more} more characters]");
        }
        text.Append('\n');
    }

    /// <summary>
    /// One entry, one line: a line break inside a message must not forge a second entry, and the
    /// separators and direction controls that make a viewer break or reorder a line are written
    /// as escapes (\u2028), so what a client sent cannot disguise what the line says.
    /// </summary>
    private static void AppendOneLine(StringBuilder text, string value)
    {
        var start = text.Length;
        if (value.AsSpan().IndexOfAny(Disguising) < 0)
        {
            text.Append(value);
        }
        else
        {
            foreach (var c in value)
            {
                if (Disguising.Contains(c))
                    text.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
                else
                    text.Append(c);
            }
        }
        for (var i = start; i < text.Length; i++)
        {
            if (text[i] is '\n' or '\r')
                text[i] = ' ';
        }
    }

    private static string LevelWord(LogLevel level) => level switch
    {
        LogLevel.Trace => "trace",
        LogLevel.Debug => "debug",
        LogLevel.Information => "info ",
        LogLevel.Warning => "warn ",
        LogLevel.Error => "error",
        _ => "crit ",
    };

    private void Open()
    {
        // No buffer of its own: a failed write leaves nothing behind that a later close would try again.
        _file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read | FileShare.Delete, 0, FileOptions.None);
        _length = _file.Length;
    }

    private void Rotate()
    {
        Close();
        try
        {
            File.Delete($"{FilePath}.{FilesKept}");
            for (var i = FilesKept - 1; i >= 1; i--)
            {
                if (File.Exists($"{FilePath}.{i}"))
                    File.Move($"{FilePath}.{i}", $"{FilePath}.{i + 1}", overwrite: true);
            }
            File.Move(FilePath, FilePath + ".1", overwrite: true);
            _mustRotate = false;
            Open();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The full file stays closed: writing on into it would break the cap.
            _mustRotate = true;
            Pause(ex);
        }
    }

    /// <summary>After a pause: finish the rotation that failed, then write on, saying what was lost.</summary>
    private void Recover()
    {
        try
        {
            Open();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Pause(ex);
            return;
        }
        if (_mustRotate || _length >= MaxBytes)
            Rotate();
        if (_file is null || _lost == 0)
            return;
        _lostNoted = _lost;
        Append(new LogFileLine(DateTime.UtcNow, LogLevel.Warning, "LogFileWriter",
            $"{_lost} log lines lost while the log file could not be written", null));
    }

    /// <summary>Says so once, then drops lines until a later write succeeds.</summary>
    private void Pause(Exception ex)
    {
        Close();
        _retryAt = Environment.TickCount64 + (long)RetryInterval.TotalMilliseconds;
        if (_failing)
            return;
        _failing = true;
        _warn($"Cannot write the log file {FilePath}: {ex.Message}; dropping log lines until it can be written again");
    }

    /// <summary>A write went through: the trouble, if any, is over.</summary>
    private void Written()
    {
        if (!_failing)
            return;
        _failing = false;
        _lost -= _lostNoted;
        _warn($"Log file {FilePath} is written again; {_lostNoted} log lines were lost");
        _lostNoted = 0;
    }

    private void Close()
    {
        var file = _file;
        _file = null;
        try
        {
            file?.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Nothing is buffered; a close that fails has nothing more to lose.
        }
    }

    private static void WarnOnConsole(string message)
    {
        try
        {
            Console.Error.WriteLine(message);
        }
        catch (IOException)
        {
            // The console may sit on the same full disk.
        }
    }

    /// <summary>Writes what is queued and closes the file.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _stopping, 1) != 0)
            return;
        _stop.Set();
        _thread.Join();
        Close();
        _stop.Dispose();
    }
}
