using System.Runtime.InteropServices;
using Sizzlebun.PublisherServer.Configuration;
using Sizzlebun.PublisherServer.Logging;

namespace Sizzlebun.PublisherServer.Hosting;

/// <summary>
/// SIGHUP, as a daemon's operators expect it: read the configuration again and reopen the log
/// file (after a rotation that moved it aside), and go on serving. Left to the runtime, it would
/// end the process at once, cutting off requests and the log lines still queued.
/// </summary>
public static partial class HangUpSignal
{
    public static IDisposable? Register(PublisherConfigStore store, LogFileLoggerProvider? log, ILogger logger)
    {
        if (OperatingSystem.IsWindows())
            return null;
        return PosixSignalRegistration.Create(PosixSignal.SIGHUP, context =>
        {
            context.Cancel = true;
            log?.Writer.Reopen();
            log?.Warnings?.Reopen();
            var taken = store.Reload();
            LogHangUp(logger, store.FilePath, taken ? "taken" : "refused, the previous one stays in force",
                log?.Writer.FilePath ?? "(console)");
        });
    }

    [LoggerMessage(EventId = 103, Level = LogLevel.Information,
        Message = "SIGHUP: configuration {ConfigPath} read again ({Outcome}); log file {LogPath} reopened")]
    private static partial void LogHangUp(ILogger logger, string configPath, string outcome, string logPath);
}
