using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Diagnostics;

namespace Sizzlebun.Game.Shell;

/// <summary>
/// Base of the game-wide single objects. <see cref="Instance"/> finds the one in the current
/// scene on first use (or makes one), and hands out nothing once the instance has been
/// destroyed. The instance, its lock and the quitting flag are kept per scene, so scenes side by
/// side each have their own.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    private sealed class State
    {
        public T? _instance;
        public readonly object _lock = new();
        public bool applicationIsQuitting;
    }

    private static readonly string Who = "Singleton<" + typeof(T).Name + ">.Instance";

    private static State StateOf(Scene scene) => PerScene.Slot<State>(scene);

    /// <summary>Set when the instance is destroyed; from then on the lookup hands out nothing (per scene).</summary>
    protected static bool applicationIsQuitting
    {
        get => StateOf(PerScene.Current(Who)).applicationIsQuitting;
        set => StateOf(PerScene.Current(Who)).applicationIsQuitting = value;
    }

    public static T? Instance
    {
        get
        {
            var scene = PerScene.Current(Who);
            var state = StateOf(scene);
            if (state.applicationIsQuitting)
            {
                Log.Warning("[Singleton] Instance '" + typeof(T).Name + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
            lock (state._lock)
            {
                ref var _instance = ref state._instance;
                if (_instance == null || _instance.SceneObject.IsDestroyed)
                {
                    var found = scene.FindObjectsOfType<T>();
                    _instance = found.Count > 0 ? found[0] : null;
                    if (found.Count > 1)
                    {
                        Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.");
                        return _instance;
                    }
                    if (_instance == null)
                    {
                        var holder = scene.CreateObject("(singleton) " + typeof(T).Name);
                        _instance = holder.AddBehaviour<T>();
                        holder.SurvivesSceneLoads = true;
                        Log.Info("[Singleton] An instance of " + typeof(T).Name + " is needed in the scene, so '" + holder.Name + "' was created to survive scene loads.");
                    }
                    else
                    {
                        Log.Info("[Singleton] Using instance already created: " + _instance.SceneObject.Name);
                    }
                }
                return _instance;
            }
        }
    }

    /// <summary>Called by the engine when the instance's object is destroyed.</summary>
    public virtual void OnDestroy() => StateOf(Scene).applicationIsQuitting = true;

    protected override void OnDestroyed() => OnDestroy();
}
