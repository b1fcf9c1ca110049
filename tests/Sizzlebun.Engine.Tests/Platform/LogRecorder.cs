using Sizzlebun.Engine.Diagnostics;

namespace Sizzlebun.Engine.Tests.Platform;

/// <summary>
/// Records log lines while attached. The log is process-wide and tests run in parallel, so
/// assertions look for lines mentioning the test's own subject rather than counting all lines.
/// </summary>
public sealed class LogRecorder : ILogSink, IDisposable
{
    private readonly List<(LogLevel Level, string Text)> _lines = [];
    private readonly IDisposable _attachment;

    public LogRecorder() => _attachment = Log.Attach(this);

    public void Write(LogLevel level, string text)
    {
        lock (_lines) _lines.Add((level, text));
    }

    public IReadOnlyList<string> Warnings(string mentioning)
    {
        lock (_lines)
            return _lines.Where(l => l.Level == LogLevel.Warning && l.Text.Contains(mentioning, StringComparison.Ordinal)).Select(l => l.Text).ToList();
    }

    public void Dispose() => _attachment.Dispose();
}
