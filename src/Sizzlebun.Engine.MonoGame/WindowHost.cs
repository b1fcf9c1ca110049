using Sizzlebun.Engine.Core;

namespace Sizzlebun.Engine.MonoGame;

/// <summary>Runs a scene in a real window until it quits. One window per process.</summary>
public static class WindowHost
{
    public static int Run(Func<Scene> buildScene, WindowOptions options)
    {
        using var window = new SizzlebunWindow(buildScene, options);
        window.Run();
        return 0;
    }
}
