/*
 * Prints tagged log lines to standard error, as Log's fallback when no sink is attached.
 */
namespace Sizzlebun.Engine.Diagnostics;

/// <summary>Writes "LEVEL text" lines to standard error.</summary>
public sealed class StandardErrorSink : ILogSink
{
    public static readonly StandardErrorSink Instance = new();

    public void Write(LogLevel level, string text)
    {
        // Tags are padded to five characters so texts align; any other level becomes INFO.
        var tag = level switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " };
        Console.Error.WriteLine($"{tag} {text}");
    }
}
