using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Diagnostics;

namespace Sizzlebun.Game.Shell;

/// <summary>
/// Base of the game-wide single objects. <see cref="Instance"/> finds the one in the scene on
/// first use (or makes one), and hands out nothing once the instance has been destroyed.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    private static T? _instance;
    private static readonly object _lock = new();
    protected static bool applicationIsQuitting;

    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting)
            {
                Log.Warning("[Singleton] Instance '" + typeof(T).Name + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
            lock (_lock)
            {
                if (_instance == null || _instance.SceneObject.IsDestroyed || _instance.Scene != Scene.Active)
                {
                    var scene = Scene.Active ?? throw new InvalidOperationException("no active scene");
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
    public virtual void OnDestroy() => applicationIsQuitting = true;

    protected override void OnDestroyed() => OnDestroy();

    /// <summary>Forgets the instance and the quitting flag: a new run (a test) begins.</summary>
    internal static void ResetForNewRun()
    {
        lock (_lock)
        {
            _instance = null;
            applicationIsQuitting = false;
        }
    }
}
