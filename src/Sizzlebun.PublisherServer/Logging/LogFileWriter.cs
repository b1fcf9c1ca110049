using System.Collections.Concurrent;
using System.Globalization;
using System.Text;

namespace Sizzlebun.PublisherServer.Logging;

/// <summary>
/// Appends log lines to a file from one background thread, so a request never waits for the
/// disk. Lines are written in batches a few times a second; a file that reaches its size cap is
/// moved aside (".1", ".2", …) and only the newest few are kept, so the log cannot fill the disk.
/// When the disk falls behind, lines beyond a bounded backlog are dropped and counted in the log.
/// </summary>
public sealed class LogFileWriter : IDisposable
{
    /// <summary>How long a line may wait before it reaches the file.</summary>
    public static readonly TimeSpan FlushInterval = TimeSpan.FromMilliseconds(250);

    /// <summary>About a few seconds of heavy load; beyond it a line is dropped rather than held in memory.</summary>
    public const int MaxBacklog = 100_000;

    private readonly ConcurrentQueue<LogFileLine> _queue = new();
    private readonly Thread _thread;
    private readonly ManualResetEventSlim _stop = new();
    private readonly UTF8Encoding _utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private readonly StringBuilder _text = new(512);
    private int _backlog;
    private long _dropped;
    private int _stopping;
    private FileStream? _file;
    private StreamWriter? _writer;
    private long _length;
    private bool _failing;

    /// <summary>Opens (or creates) the file; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot be written.</summary>
    public LogFileWriter(string path, long maxBytes, int filesKept)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1024);
        ArgumentOutOfRangeException.ThrowIfLessThan(filesKept, 1);
        FilePath = Path.GetFullPath(path);
        MaxBytes = maxBytes;
        FilesKept = filesKept;
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        Open();
        _thread = new Thread(Run) { IsBackground = true, Name = "log file writer" };
        _thread.Start();
    }

    public string FilePath { get; }

    public long MaxBytes { get; }

    /// <summary>Files moved aside and kept beside the current one.</summary>
    public int FilesKept { get; }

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
        while (true)
        {
            var stopping = _stop.Wait(FlushInterval);
            Drain();
            if (stopping)
                return;
        }
    }

    private void Drain()
    {
        var wrote = false;
        while (_queue.TryDequeue(out var line))
        {
            Interlocked.Decrement(ref _backlog);
            Append(line);
            wrote = true;
        }
        var dropped = Interlocked.Exchange(ref _dropped, 0);
        if (dropped > 0)
        {
            Append(new LogFileLine(DateTime.UtcNow, LogLevel.Warning, "LogFileWriter",
                $"{dropped} log lines dropped: the log file could not keep up", null));
            wrote = true;
        }
        if (wrote)
        {
            try
            {
                _writer?.Flush();
            }
            catch (IOException ex)
            {
                Fail(ex);
            }
        }
    }

    private void Append(in LogFileLine line)
    {
        Format(line);
        var bytes = 0;
        foreach (var chunk in _text.GetChunks())
            bytes += _utf8.GetByteCount(chunk.Span);
        if (_length > 0 && _length + bytes > MaxBytes)
            Rotate();
        if (_writer is null)
            return;
        try
        {
            foreach (var chunk in _text.GetChunks())
                _writer.Write(chunk.Span);
            _length += bytes;
            _failing = false;
        }
        catch (IOException ex)
        {
            Fail(ex);
        }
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
        text.Append('\n');
    }

    /// <summary>One entry, one line: a line break inside a message must not forge a second entry.</summary>
    private static void AppendOneLine(StringBuilder text, string value)
    {
        var start = text.Length;
        text.Append(value);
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
        _file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read | FileShare.Delete, 1, FileOptions.None);
        _writer = new StreamWriter(_file, _utf8, 64 * 1024) { AutoFlush = false };
        _length = _file.Length;
    }

    private void Rotate()
    {
        try
        {
            _writer?.Dispose();
            _writer = null;
            _file = null;
            File.Delete($"{FilePath}.{FilesKept}");
            for (var i = FilesKept - 1; i >= 1; i--)
            {
                if (File.Exists($"{FilePath}.{i}"))
                    File.Move($"{FilePath}.{i}", $"{FilePath}.{i + 1}", overwrite: true);
            }
            File.Move(FilePath, FilePath + ".1", overwrite: true);
            Open();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Fail(ex);
            try
            {
                // Keep writing somewhere rather than losing every later line.
                if (_writer is null)
                    Open();
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                _writer = null;
            }
        }
    }

    /// <summary>Says so once on the console until writing works again.</summary>
    private void Fail(Exception ex)
    {
        if (_failing)
            return;
        _failing = true;
        Console.Error.WriteLine($"Cannot write the log file {FilePath}: {ex.Message}");
    }

    /// <summary>Writes what is queued and closes the file.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _stopping, 1) != 0)
            return;
        _stop.Set();
        _thread.Join();
        _writer?.Dispose();
        _stop.Dispose();
    }
}
