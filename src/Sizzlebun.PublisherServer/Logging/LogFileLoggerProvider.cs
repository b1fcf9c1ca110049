using System.Collections.Concurrent;

namespace Sizzlebun.PublisherServer.Logging;

/// <summary>
/// The standard logger's way into <see cref="LogFileWriter"/>; levels are chosen by the logging filters.
/// Warnings and errors also go to a file of their own, which request lines never fill, so a flood
/// of requests cannot rotate away what needed attention.
/// </summary>
[ProviderAlias("File")]
public sealed class LogFileLoggerProvider(LogFileWriter writer, LogFileWriter? warnings = null) : ILoggerProvider
{
    private readonly ConcurrentDictionary<string, Logger> _loggers = new(StringComparer.Ordinal);

    public LogFileWriter Writer => writer;

    /// <summary>The file of warnings and errors only, when there is one.</summary>
    public LogFileWriter? Warnings => warnings;

    /// <summary>"publisher-server.log" keeps its warnings in "publisher-server.warnings.log".</summary>
    public static string WarningsPath(string logPath) => Path.ChangeExtension(logPath, null) + ".warnings" + (Path.GetExtension(logPath) is { Length: > 0 } extension ? extension : ".log");

    public ILogger CreateLogger(string categoryName) =>
        _loggers.GetOrAdd(categoryName, name => new Logger(writer, warnings, ShortName(name)));

    /// <summary>"Sizzlebun.PublisherServer.Hosting.RequestLog" reads as "RequestLog" in the file.</summary>
    private static string ShortName(string category)
    {
        var dot = category.LastIndexOf('.');
        return dot < 0 || !category.StartsWith("Sizzlebun.", StringComparison.Ordinal) ? category : category[(dot + 1)..];
    }

    public void Dispose()
    {
        writer.Dispose();
        warnings?.Dispose();
    }

    private sealed class Logger(LogFileWriter writer, LogFileWriter? warnings, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
                return;
            var line = new LogFileLine(DateTime.UtcNow, logLevel, category, formatter(state, exception), exception?.ToString());
            writer.Write(line);
            if (logLevel >= LogLevel.Warning)
                warnings?.Write(line);
        }
    }
}
