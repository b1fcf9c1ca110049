using System.Globalization;
using System.Text;

namespace Sizzlebun.Engine.Diagnostics;

/// <summary>
/// Appends "yyyy-MM-ddTHH:mm:ss.fffZ LEVEL text" lines (UTC) to a log file, flushing each line so
/// a crash loses nothing already logged. At open the previous run's file is kept as
/// "&lt;file&gt;.1" (replacing the one before), and a run that logs more than
/// <c>maxBytes</c> rotates the same way, so the log cannot grow without bound.
/// Continuation lines of a multi-line text are indented, so every line starting with a
/// timestamp is a real entry. A file that cannot be opened is one warning on standard error;
/// the sink then drops lines quietly. Thread-safe.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string DefaultFileName = "Sizzlebun.log";
    public const long DefaultMaxBytes = 8L * 1024 * 1024;

    private readonly object _gate = new();
    private readonly long _maxBytes;
    private StreamWriter? _writer;
    private long _written;

    public FileLogSink(string filePath, long maxBytes = DefaultMaxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        if (maxBytes <= 0) throw new ArgumentOutOfRangeException(nameof(maxBytes));
        FilePath = Path.GetFullPath(filePath);
        _maxBytes = maxBytes;
        lock (_gate) OpenFresh();
    }

    /// <summary>A sink writing <see cref="DefaultFileName"/> in <paramref name="dataFolder"/>.</summary>
    public static FileLogSink InFolder(string dataFolder) => new(Path.Combine(dataFolder, DefaultFileName));

    public string FilePath { get; }

    /// <summary>Whether the file is open; false after an open failure or <see cref="Dispose"/>.</summary>
    public bool IsOpen
    {
        get { lock (_gate) return _writer is not null; }
    }

    public void Write(LogLevel level, string text)
    {
        var tag = level switch { LogLevel.Warning => "WARN", LogLevel.Error => "ERROR", _ => "INFO" };
        var stamp = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        if (text.Contains('\n')) text = text.ReplaceLineEndings("\n    ");
        var line = $"{stamp} {tag} {text}";
        lock (_gate)
        {
            if (_writer is null) return;
            try
            {
                _writer.WriteLine(line);
                _writer.Flush();
                _written += Encoding.UTF8.GetByteCount(line) + 1;
                if (_written > _maxBytes)
                {
                    _writer.Dispose();
                    _writer = null;
                    OpenFresh();
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Console.Error.WriteLine($"WARN  log file '{FilePath}' failed, file logging stops: {e.Message}");
                _writer?.Dispose();
                _writer = null;
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }

    private void OpenFresh()
    {
        try
        {
            var folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            if (File.Exists(FilePath)) File.Move(FilePath, FilePath + ".1", overwrite: true);
            var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = false };
            _written = stream.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Console.Error.WriteLine($"WARN  cannot open the log file '{FilePath}', logging to standard error only: {e.Message}");
            _writer = null;
        }
    }
}
