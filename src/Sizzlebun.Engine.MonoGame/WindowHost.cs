using Sizzlebun.Engine.Core;

namespace Sizzlebun.Engine.MonoGame;

/// <summary>
/// Runs a scene in a real window until it quits (the scene asks, or the window is closed).
/// One window per process: MonoGame cannot start a second game in the same process, so a
/// second call is refused; tests that need several windows start several processes.
/// </summary>
public static class WindowHost
{
    private static int _started;

    public static int Run(Func<Scene> buildScene, WindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(buildScene);
        ArgumentNullException.ThrowIfNull(options);
        if (Interlocked.Exchange(ref _started, 1) != 0)
            throw new InvalidOperationException("a window was already opened in this process; MonoGame allows one game per process");
        using var window = new SizzlebunWindow(buildScene, options);
        window.Run();
        return 0;
    }

    /// <summary>
    /// Opens the bare window the game is measured against (cleared every frame, nothing loaded)
    /// until it is closed, or until the frame after the first with <paramref name="quitAfterFirstFrame"/>.
    /// </summary>
    public static int RunEmpty(WindowOptions options, bool quitAfterFirstFrame)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (Interlocked.Exchange(ref _started, 1) != 0)
            throw new InvalidOperationException("a window was already opened in this process; MonoGame allows one game per process");
        using var window = new EmptyWindow(options, quitAfterFirstFrame);
        window.Run();
        return 0;
    }
}
