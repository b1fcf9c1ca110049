namespace Sizzlebun.PublisherServer.Hosting;

/// <summary>
/// Requests answered 404 are logged one by one up to <see cref="LinesPerSecond"/> a second; past
/// that they are counted and summed up in one line per <see cref="ReportInterval"/>, so a flood of
/// made-up names costs the log a line every few seconds instead of one per request.
/// </summary>
public sealed partial class MissSummary : IDisposable
{
    public const int LinesPerSecond = 20;

    public static readonly TimeSpan ReportInterval = TimeSpan.FromSeconds(10);

    private readonly ILogger _logger;
    private readonly Timer _report;
    private long _second;
    private int _inSecond;
    private long _untold;

    public MissSummary(ILogger<MissSummary> logger)
    {
        _logger = logger;
        _report = new Timer(_ => Report(), null, ReportInterval, ReportInterval);
    }

    /// <summary>True when this miss gets its own line; otherwise it is counted for the summary.</summary>
    public bool Tell()
    {
        var second = Environment.TickCount64 / 1000;
        if (Volatile.Read(ref _second) != second)
        {
            // A new second: whoever sees it first starts the count again (a few lines either way do not matter).
            Volatile.Write(ref _second, second);
            Volatile.Write(ref _inSecond, 0);
        }
        if (Interlocked.Increment(ref _inSecond) <= LinesPerSecond)
            return true;
        Interlocked.Increment(ref _untold);
        return false;
    }

    private void Report()
    {
        var untold = Interlocked.Exchange(ref _untold, 0);
        if (untold > 0)
            LogSummary(_logger, untold, ReportInterval.TotalSeconds, LinesPerSecond);
    }

    public void Dispose()
    {
        _report.Dispose();
        Report();
    }

    [LoggerMessage(EventId = 4, Level = LogLevel.Information,
        Message = "{Count} more requests answered 404 in the last {Seconds} s, not logged one by one (more than {PerSecond} a second)")]
    private static partial void LogSummary(ILogger logger, long count, double seconds, int perSecond);
}
