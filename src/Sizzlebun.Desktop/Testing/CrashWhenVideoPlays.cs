using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Diagnostics;
using Sizzlebun.Engine.Platform;
using Sizzlebun.Engine.Video;

namespace Sizzlebun.Desktop.Testing;

/// <summary>
/// Crashes the game thread once a video plays and its decoder runs, so a window test can see
/// that the decoder does not outlive a crashed game.
/// </summary>
public sealed class CrashWhenVideoPlays : Behaviour
{
    protected override void OnUpdate()
    {
        if (Scene.FindObjectOfType<VideoPlayer>() is not { IsPlaying: true } || ChildProcesses.Count == 0) return;
        Log.Info("test: crashing the game thread");
        throw new GameThreadCrash();
    }

    // The scene logs a failing behaviour with its exception and goes on; this exception cannot
    // be written down, so it escapes the frame as a fault in the frame loop itself would.
    private sealed class GameThreadCrash : Exception
    {
        public override string ToString() => throw new NotSupportedException("the game thread crashed (a test's crash)");
    }
}
