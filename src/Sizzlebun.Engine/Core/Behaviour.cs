using System.Collections;

namespace Sizzlebun.Engine.Core;

/// <summary>
/// Game logic attached to a scene object. Override only the moments a behaviour reacts to.
/// <list type="bullet">
/// <item><see cref="OnCreated"/>: once, the first time the object is active in the hierarchy (even if the behaviour is disabled).</item>
/// <item><see cref="OnEnabled"/> / <see cref="OnDisabled"/>: on every change of "active and enabled".</item>
/// <item><see cref="OnStarted"/>: once, in the update phase of the first frame in which the behaviour is active and enabled at the start of that phase, before its first <see cref="OnUpdate"/>. An object activated and deactivated again between two update phases never starts.</item>
/// <item><see cref="OnUpdate"/>, then <see cref="OnLateUpdate"/> after every behaviour's update: each frame while active and enabled.</item>
/// <item><see cref="OnDestroyed"/>: at the end of the frame in which its object was destroyed, if it had been created.</item>
/// <item><see cref="OnApplicationPause"/>: when the window loses or regains focus, or is minimised and restored.</item>
/// <item><see cref="OnTriggerEntered"/> / <see cref="OnTriggerExited"/>: 2D trigger contacts of its object's colliders.</item>
/// </list>
/// An exception thrown by a hook is logged with the object's name and the behaviour is disabled,
/// so one bad setting cannot stop the frame.
/// </summary>
public abstract class Behaviour
{
    private bool _enabled = true;
    internal SceneObject? _owner;
    internal bool _created;
    internal bool _started;
    internal bool _enabledCalled;
    internal int _order;

    /// <summary>The scene object this behaviour is attached to.</summary>
    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    public Scene Scene => SceneObject.Scene;
    public Clock Clock => Scene.Clock;
    public Sizzlebun.Engine.Input.InputState Input => Scene.Input;

    /// <summary>Whether this behaviour takes part in updates. Independent of the object's active flag.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _owner?.Scene.RefreshEnabled(this);
        }
    }

    /// <summary>True while the object is active in the hierarchy and this behaviour is enabled.</summary>
    public bool IsActiveAndEnabled => _enabled && _owner is { ActiveInHierarchy: true, IsDestroyed: false };

    protected virtual void OnCreated() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnStarted() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnTriggerEntered(Physics.Collider2D other) { }
    protected virtual void OnTriggerExited(Physics.Collider2D other) { }

    /// <summary>
    /// Called on the copy after a template was copied and every reference inside the copied
    /// subtree was redirected, before any lifecycle call of the copy. Behaviours holding
    /// per-instance state in collections the copier cannot see reset it here.
    /// </summary>
    protected virtual void OnCopied(CopyMap map) { }

    /// <summary>
    /// Starts a resumable routine. Its first step runs at once; later steps run in the routine
    /// phase of later frames, as its waits allow. The routine stops when the object is
    /// deactivated or destroyed.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Scene.Routines.Start(this, routine);

    /// <summary>Stops a routine started by this behaviour; a stale or foreign handle does nothing.</summary>
    public void StopRoutine(RoutineHandle handle) => Scene.Routines.Stop(this, handle);

    /// <summary>Stops every routine this behaviour started.</summary>
    public void StopAllRoutines() => Scene.Routines.StopAll(this);

    /// <summary>
    /// Calls the method named <paramref name="methodName"/> (use <c>nameof</c>; private methods
    /// count) after <paramref name="seconds"/> of game time. The call still happens while the
    /// object is inactive; destroying the object cancels it.
    /// </summary>
    public void CallLater(string methodName, float seconds) => Scene.DelayedCalls.Schedule(this, methodName, seconds, 0f);

    /// <summary>As <see cref="CallLater"/>, then again every <paramref name="repeatSeconds"/> until cancelled.</summary>
    public void CallRepeating(string methodName, float seconds, float repeatSeconds) =>
        Scene.DelayedCalls.Schedule(this, methodName, seconds, repeatSeconds <= 0 ? throw new ArgumentOutOfRangeException(nameof(repeatSeconds)) : repeatSeconds);

    /// <summary>Cancels pending delayed calls of this behaviour, of one method or (null) of all.</summary>
    public void CancelCalls(string? methodName = null) => Scene.DelayedCalls.Cancel(this, methodName);

    /// <summary>Whether a delayed call of <paramref name="methodName"/> (or, null, any) is pending.</summary>
    public bool IsCallPending(string? methodName = null) => Scene.DelayedCalls.IsPending(this, methodName);

    /// <summary>Shorthand for the object's <see cref="SceneObject.GetBehaviour{T}"/>.</summary>
    public T? GetBehaviour<T>() where T : class => SceneObject.GetBehaviour<T>();


    // The scene calls the hooks through these, so a hook stays protected in every assembly.
    internal void RunCreated() => OnCreated();
    internal void RunEnabled() => OnEnabled();
    internal void RunStarted() => OnStarted();
    internal void RunUpdate() => OnUpdate();
    internal void RunLateUpdate() => OnLateUpdate();
    internal void RunDisabled() => OnDisabled();
    internal void RunDestroyed() => OnDestroyed();
    internal void RunApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void RunTriggerEntered(Physics.Collider2D other) => OnTriggerEntered(other);
    internal void RunTriggerExited(Physics.Collider2D other) => OnTriggerExited(other);
    internal void RunCopied(CopyMap map) => OnCopied(map);

    internal Behaviour CloneUnattached()
    {
        var copy = (Behaviour)MemberwiseClone();
        copy._owner = null;
        copy._created = false;
        copy._started = false;
        copy._enabledCalled = false;
        return copy;
    }

    public override string ToString() => $"{GetType().Name} on {_owner?.Name ?? "(detached)"}";
}
