using Sizzlebun.Engine.Core;

namespace Sizzlebun.Game.Shell;

/// <summary>
/// Where the game's statically reached objects keep their state: one slot of each kind per
/// scene, kept with the scene's services, found through the scene current on this thread. Two
/// scenes in one process (tests side by side) therefore never share a single object, a
/// navigation controller or a preference store.
/// </summary>
internal static class PerScene
{
    /// <summary>The scene current on this thread, or a clear error naming who asked.</summary>
    public static Scene Current(string who) =>
        Scene.Current ?? throw new InvalidOperationException(who + " was used outside any scene's work: no scene is current on this thread (outside a frame, enter one with Scene.Enter)");

    /// <summary>The slot of kind <typeparamref name="T"/> of <paramref name="scene"/>, made on first use.</summary>
    public static T Slot<T>(Scene scene) where T : class, new() => scene.Services.GetOrAdd(static () => new T());
}
