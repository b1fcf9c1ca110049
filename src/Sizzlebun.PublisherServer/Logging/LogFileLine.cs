namespace Sizzlebun.PublisherServer.Logging;

/// <summary>One entry on its way to the log file; the writer's thread turns it into text.</summary>
public readonly record struct LogFileLine(DateTime Time, LogLevel Level, string Category, string Message, string? Exception);
