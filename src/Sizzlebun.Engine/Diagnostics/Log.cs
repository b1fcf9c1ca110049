namespace Sizzlebun.Engine.Diagnostics;

/// <summary>
/// The engine's debug log with info, warning and error levels. Lines go to every attached
/// sink and to the sinks of the scene current on the writing thread (<see cref="Core.Scene.AttachLog"/>);
/// with no sink for a line it goes to standard error. Hosts attach the file sink of the data
/// folder; tests attach a recording sink to their scene, so scenes side by side keep their lines apart.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [];

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        var sinks = Volatile.Read(ref _sinks);
        var sceneSinks = Core.Scene.Current?.LogSinks ?? [];
        if (sinks.Length == 0 && sceneSinks.Length == 0)
        {
            StandardErrorSink.Instance.Write(level, text);
            return;
        }
        WriteTo(sinks, level, text);
        WriteTo(sceneSinks, level, text);
    }

    private static void WriteTo(ILogSink[] sinks, LogLevel level, string text)
    {
        foreach (var sink in sinks)
        {
            try { sink.Write(level, text); }
            catch { /* a broken sink must not take the game down */ }
        }
    }

    /// <summary>Attaches a sink; dispose the result to detach it.</summary>
    public static IDisposable Attach(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (Gate) _sinks = [.. _sinks, sink];
        return new Detacher(sink);
    }

    private sealed class Detacher(ILogSink sink) : IDisposable
    {
        private int _done;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _done, 1) != 0) return;
            lock (Gate) _sinks = Array.FindAll(_sinks, s => !ReferenceEquals(s, sink));
        }
    }
}
