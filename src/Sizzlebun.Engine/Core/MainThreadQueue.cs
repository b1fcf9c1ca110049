using System.Collections.Concurrent;

namespace Sizzlebun.Engine.Core;

/// <summary>
/// Work handed to the main thread from elsewhere (web request completions). The frame loop
/// drains it once per frame, right after the input snapshot, so completions land at a
/// defined point and game code never runs off the main thread.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _pending = new();

    /// <summary>Queues <paramref name="action"/> to run on the main thread at the next drain. Safe from any thread.</summary>
    public void Post(Action action) => _pending.Enqueue(action ?? throw new ArgumentNullException(nameof(action)));

    /// <summary>Number of actions waiting.</summary>
    public int Count => _pending.Count;

    /// <summary>Runs every action queued before this call; actions queued while draining wait for the next drain.</summary>
    public void RunPending()
    {
        var n = _pending.Count;
        for (var i = 0; i < n && _pending.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { Diagnostics.Log.Error($"main-thread work failed: {e}"); }
        }
    }
}
