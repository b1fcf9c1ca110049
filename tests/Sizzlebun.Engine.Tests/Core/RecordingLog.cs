/*
 * Collects log lines from construction until Dispose detaches it; hold it in a using declaration
 * so that it is detached even when an assertion fails.
 */
using Sizzlebun.Engine.Diagnostics;

namespace Sizzlebun.Engine.Tests.Core;

/// <summary>Captures log lines while alive. Lines from parallel tests may mix in, so assert with Contains.</summary>
internal sealed class RecordingLog : ILogSink, IDisposable
{
    private readonly IDisposable _attached;
    private readonly List<(LogLevel, string)> _lines = [];

    public RecordingLog() => _attached = Log.Attach(this);

    public void Write(LogLevel level, string text)
    {
        lock (_lines) _lines.Add((level, text));
    }

    public List<string> Errors => Of(LogLevel.Error);
    public List<string> Warnings => Of(LogLevel.Warning);
    public List<string> Infos => Of(LogLevel.Info);

    private List<string> Of(LogLevel level)
    {
        // ToList runs the lazy query inside the lock, so callers get their own copy and later
        // writes cannot disturb their reading.
        lock (_lines) return _lines.Where(l => l.Item1 == level).Select(l => l.Item2).ToList();
    }

    public void Dispose() => _attached.Dispose();
}
