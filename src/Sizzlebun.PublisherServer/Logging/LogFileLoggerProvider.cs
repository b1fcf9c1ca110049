/*
 * Hands out one logger per category name, all feeding the same LogFileWriter. A logger turns the
 * message and exception into strings on the calling thread and queues them; the writer's own
 * thread does the disk work. Disposing the provider disposes the writer, which drains its queue
 * before closing the file.
 */
using System.Collections.Concurrent;

namespace Sizzlebun.PublisherServer.Logging;

/// <summary>The standard logger's way into <see cref="LogFileWriter"/>; levels are chosen by the logging filters.</summary>
[ProviderAlias("File")]
public sealed class LogFileLoggerProvider(LogFileWriter writer) : ILoggerProvider
{
    private readonly ConcurrentDictionary<string, Logger> _loggers = new(StringComparer.Ordinal);

    public LogFileWriter Writer => writer;

    public ILogger CreateLogger(string categoryName) =>
        _loggers.GetOrAdd(categoryName, name => new Logger(writer, ShortName(name)));

    /// <summary>"Sizzlebun.PublisherServer.Hosting.RequestLog" reads as "RequestLog" in the file.</summary>
    private static string ShortName(string category)
    {
        var dot = category.LastIndexOf('.');
        // Other categories keep their full name: Microsoft.Hosting.Lifetime is not cut to
        // Lifetime.
        return dot < 0 || !category.StartsWith("Sizzlebun.", StringComparison.Ordinal) ? category : category[(dot + 1)..];
    }

    public void Dispose() => writer.Dispose();

    private sealed class Logger(LogFileWriter writer, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
                return;
            // Time and text are fixed here, so the line shows the moment of the call rather than
            // of the later write, and the queue holds no reference to the state object.
            writer.Write(new LogFileLine(DateTime.UtcNow, logLevel, category, formatter(state, exception), exception?.ToString()));
        }
    }
}
