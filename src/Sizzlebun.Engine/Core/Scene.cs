using System.Collections;
using System.Reflection;
using Sizzlebun.Engine.Diagnostics;

namespace Sizzlebun.Engine.Core;

/// <summary>
/// The scene: every object, the clock, input, routines and delayed calls, and the frame loop.
/// <para>Loading: objects and behaviours made before <see cref="Load"/> get no lifecycle calls;
/// <see cref="Load"/> then creates and enables every behaviour of the active objects in the order
/// they were attached, as the scene file's objects all come to life together. Afterwards a
/// behaviour attached to an active object is created and enabled at once.</para>
/// <para>Frame order (<see cref="Update"/> then, after drawing, <see cref="EndFrame"/>): input
/// snapshot, the key navigation's hand (keys and pad buttons pressing the pointer), and its routing to the input layers → main-thread work (web completions) → delayed calls due → 2D trigger contacts →
/// start of behaviours not yet started → updates → routines resumed → late updates; drawing;
/// end-of-frame routines (the screen is readable) → pending destructions.</para>
/// <para>Several scenes can live in one process (tests run them side by side). Game code that
/// reaches its single objects statically asks <see cref="Current"/>: the scene whose work is
/// running on this thread. A scene makes itself current for exactly the time it runs something
/// (every phase of a frame, loading, activation, object creation and behaviour attaching, every
/// hook it calls) and then restores what was current before, so nothing is left behind for
/// another scene to trip over. Code outside the scene's own calls (a test's body, a host's
/// set-up) that uses those statics makes a scene current with <see cref="Enter"/>.</para>
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];
    private readonly List<SceneObject> _objects = [];
    private readonly List<Behaviour> _behaviours = [];
    private readonly List<SceneObject> _pendingDestroy = [];
    private readonly List<Behaviour> _startBatch = [];
    private long _serial;
    private bool _compactNeeded;
    private int _attachOrder;

    public Scene(Clock? clock = null, Sizzlebun.Engine.Input.InputState? input = null)
    {
        Clock = clock ?? new Clock();
        Input = input ?? new Sizzlebun.Engine.Input.InputState();
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCalls(this);
        Triggers = new Physics.TriggerContacts(this);
        InputLayers = new Sizzlebun.Engine.Input.InputLayers(this);
        Navigation = new Sizzlebun.Engine.Input.KeyNavigation(this);
    }

    // The scene doing work on this thread right now (set around each call the scene makes),
    // else the one entered by the code that is running (flows with its async calls).
    [ThreadStatic] private static Scene? t_working;
    private static readonly AsyncLocal<Scene?> s_entered = new();

    private readonly object _logGate = new();
    private ILogSink[] _logSinks = [];

    /// <summary>
    /// The scene whose work is running on this thread: the one calling a hook, running a frame
    /// phase or creating objects, else the one made current by <see cref="Enter"/>; null when
    /// neither. See the class notes.
    /// </summary>
    public static Scene? Current => t_working ?? s_entered.Value;

    /// <summary>
    /// Makes this scene current for the calling code until the result is disposed (the previous
    /// one is current again then). The scene's own work needs no entering.
    /// </summary>
    public IDisposable Enter()
    {
        var previous = s_entered.Value;
        s_entered.Value = this;
        return new Entered(previous);
    }

    private sealed class Entered(Scene? previous) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            s_entered.Value = previous;
        }
    }

    /// <summary>Makes this scene the working one on this thread until disposed; used around every call the scene makes.</summary>
    internal WorkScope Work() => new(this);

    internal readonly struct WorkScope : IDisposable
    {
        private readonly Scene? _previous;

        public WorkScope(Scene scene)
        {
            _previous = t_working;
            t_working = scene;
        }

        public void Dispose() => t_working = _previous;
    }

    /// <summary>
    /// Attaches a log sink that receives the lines written while this scene is current (its
    /// frames, hooks and entered code); dispose the result to detach it. Other scenes' lines do
    /// not reach it.
    /// </summary>
    public IDisposable AttachLog(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (_logGate) _logSinks = [.. _logSinks, sink];
        return new LogDetacher(this, sink);
    }

    internal ILogSink[] LogSinks => Volatile.Read(ref _logSinks);

    private sealed class LogDetacher(Scene scene, ILogSink sink) : IDisposable
    {
        private int _done;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _done, 1) != 0) return;
            lock (scene._logGate) scene._logSinks = Array.FindAll(scene._logSinks, s => !ReferenceEquals(s, sink));
        }
    }

    public Clock Clock { get; }
    public Sizzlebun.Engine.Input.InputState Input { get; }

    /// <summary>Who receives each press and key: the top modal layer, an overlay, else the screen and the world.</summary>
    public Sizzlebun.Engine.Input.InputLayers InputLayers { get; }

    /// <summary>The highlight and hand that keys and a game controller play with, through the same input.</summary>
    public Sizzlebun.Engine.Input.KeyNavigation Navigation { get; }
    public MainThreadQueue MainThread { get; } = new();

    /// <summary>The window's drawable size in pixels (what screen coordinates refer to).</summary>
    public int ScreenWidth { get; set; } = 960;
    public int ScreenHeight { get; set; } = 540;

    /// <summary>Reads back the drawn screen at the end of a frame; the host provides it.</summary>
    public Graphics.IScreenReader? ScreenReader { get; set; }

    public Audio.AudioSystem Audio { get; set; } = new(new Audio.NullAudioBackend());

    /// <summary>Extra platform services (preferences, web, resources, ...) by type; hosts register them.</summary>
    public ServiceRegistry Services { get; } = new();

    public bool IsLoaded { get; private set; }
    public bool QuitRequested { get; private set; }
    public bool ApplicationPaused { get; private set; }
    internal bool InEndOfFrame { get; private set; }

    internal RoutineScheduler Routines { get; }
    internal DelayedCalls DelayedCalls { get; }
    internal Physics.TriggerContacts Triggers { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Every live object, in creation order (inactive ones included).</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    public int RoutineCount => Routines.Count;
    public int DelayedCallCount => DelayedCalls.Count;

    /// <summary>Asks the host to close the application after this frame.</summary>
    public void Quit()
    {
        if (!QuitRequested) Log.Info("application quit requested");
        QuitRequested = true;
    }

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        using var work = Work();
        var o = new SceneObject(this, name) { _serial = _serial++ };
        _objects.Add(o);
        o.AttachCopyTo(parent);
        if (parent != null) o.Layer = parent.Layer;
        o.SetActiveInHierarchyFlag(o._activeSelf && (parent == null || parent.ActiveInHierarchy));
        return o;
    }

    /// <summary>Brings every behaviour to life (creation, then enable); see the class notes.</summary>
    public void Load()
    {
        if (IsLoaded) return;
        using var work = Work();
        IsLoaded = true;
        for (var i = 0; i < _behaviours.Count; i++) Sync(_behaviours[i]);
    }

    // ---- frame loop -------------------------------------------------------------------------

    /// <summary>Runs the first half of a frame that lasted <paramref name="realSeconds"/>: everything before drawing.</summary>
    public void Update(double realSeconds)
    {
        using var work = Work();
        if (!IsLoaded) Load();
        Clock.Advance(realSeconds);
        Input.BeginFrame();
        Navigation.Step();
        InputLayers.Route();
        MainThread.RunPending();
        DelayedCalls.RunDue();
        Triggers.Step();

        // Only behaviours ready when the phase begins start (and update) this frame.
        var n = _behaviours.Count;
        _startBatch.Clear();
        for (var i = 0; i < n; i++)
        {
            var b = _behaviours[i];
            if (!b._started && b._enabledCalled && b.IsActiveAndEnabled) _startBatch.Add(b);
        }
        for (var i = 0; i < _startBatch.Count; i++)
        {
            var b = _startBatch[i];
            if (b._started || !b.IsActiveAndEnabled) continue;
            b._started = true;
            Guard(b, StartHook, b);
        }
        for (var i = 0; i < n; i++)
        {
            var b = _behaviours[i];
            if (b._started && b._enabledCalled && b.IsActiveAndEnabled) Guard(b, UpdateHook, b);
        }
        Routines.ResumeDue();
        n = _behaviours.Count;
        for (var i = 0; i < n; i++)
        {
            var b = _behaviours[i];
            if (b._started && b._enabledCalled && b.IsActiveAndEnabled) Guard(b, LateUpdateHook, b);
        }
        InputLayers.UpdatesDone();
    }

    /// <summary>Second half of a frame, after drawing: end-of-frame routines, then destructions.</summary>
    public void EndFrame()
    {
        using var work = Work();
        InEndOfFrame = true;
        try { Routines.ResumeEndOfFrame(); }
        finally { InEndOfFrame = false; }
        ApplyDestructions();
    }

    /// <summary>Runs a whole frame with nothing drawn in between (the headless host's frame).</summary>
    public void Step(double realSeconds, Action? draw = null)
    {
        Update(realSeconds);
        draw?.Invoke();
        EndFrame();
    }

    /// <summary>Tells every active behaviour that the application went to the background (true) or came back.</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (ApplicationPaused == paused) return;
        using var work = Work();
        ApplicationPaused = paused;
        var hook = paused ? PauseHook : ResumeHook;
        for (var i = 0; i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (b._created && b.IsActiveAndEnabled) Guard(b, hook, b);
        }
    }

    private static readonly Action<Behaviour> StartHook = b => b.RunStarted();
    private static readonly Action<Behaviour> UpdateHook = b => b.RunUpdate();
    private static readonly Action<Behaviour> LateUpdateHook = b => b.RunLateUpdate();
    private static readonly Action<Behaviour> PauseHook = b => b.RunApplicationPause(true);
    private static readonly Action<Behaviour> ResumeHook = b => b.RunApplicationPause(false);

    // ---- lookups ----------------------------------------------------------------------------

    /// <summary>The first object, in creation order, active in the hierarchy and named <paramref name="name"/>.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var o in _objects)
            if (o.ActiveInHierarchy && !o.IsDestroyed && o.Name == name) return o;
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in _objects)
            if (o.ActiveInHierarchy && !o.IsDestroyed && o.Tag == tag) return o;
        return null;
    }

    /// <summary>Every active object tagged <paramref name="tag"/>, in creation order.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in _objects)
            if (o.ActiveInHierarchy && !o.IsDestroyed && o.Tag == tag) list.Add(o);
        return list;
    }

    /// <summary>The first behaviour of type <typeparamref name="T"/> on an active object (enabled or not), in attach order.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var b in _behaviours)
            if (b is T t && b._owner is { ActiveInHierarchy: true, IsDestroyed: false }) return t;
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var b in _behaviours)
            if (b is T t && b._owner is { ActiveInHierarchy: true, IsDestroyed: false }) list.Add(t);
        return list;
    }

    // ---- copying ----------------------------------------------------------------------------

    /// <summary>
    /// Copies <paramref name="template"/> with its whole subtree and behaviours as a new root,
    /// at the template's world position, rotation and scale, named after it + "(Clone)".
    /// References inside the copied subtree point to the copies; others are shared. The copy is
    /// as active as the template; active copies are created and enabled at once.
    /// </summary>
    public SceneObject Copy(SceneObject template)
    {
        using var work = Work();
        var copy = CopyCore(template, null);
        copy.LocalPosition = template.Position;
        copy.LocalRotation = template.Rotation;
        copy.LocalScale = template.LossyScale;
        return Finish(copy);
    }

    /// <summary>
    /// Copies <paramref name="template"/> as the last child of <paramref name="parent"/>, with local
    /// position zero, no rotation, scale one and the parent's layer.
    /// </summary>
    public SceneObject CopyAsChild(SceneObject template, SceneObject parent)
    {
        using var work = Work();
        var copy = CopyCore(template, parent);
        copy.LocalPosition = default;
        copy.LocalRotation = System.Numerics.Quaternion.Identity;
        copy.LocalScale = System.Numerics.Vector3.One;
        copy.Layer = parent.Layer;
        return Finish(copy);
    }

    private SceneObject Finish(SceneObject copy)
    {
        RefreshActivation(copy);
        return copy;
    }

    private SceneObject CopyCore(SceneObject template, SceneObject? parent)
    {
        if (template.IsDestroyed) throw new ArgumentException($"template '{template.Name}' is destroyed", nameof(template));
        var map = new CopyMap();
        var root = CloneTree(template, parent, map);
        root.Name = template.Name + "(Clone)";
        foreach (var clone in map.Behaviours.Values) FieldRemapper.Remap(clone, map);
        foreach (var clone in map.Behaviours.Values) Guard(clone, b => b.RunCopied(map), clone);
        return root;
    }

    private SceneObject CloneTree(SceneObject source, SceneObject? parent, CopyMap map)
    {
        var o = new SceneObject(this, source.Name) { _serial = _serial++ };
        o.Tag = source.Tag;
        o.Layer = source.Layer;
        o._activeSelf = source._activeSelf;
        o.CopyTransformFrom(source);
        _objects.Add(o);
        o.AttachCopyTo(parent);
        map.Objects[source] = o;
        foreach (var b in source._behaviours)
        {
            var clone = b.CloneUnattached();
            clone._owner = o;
            clone._order = _attachOrder++;
            o._behaviours.Add(clone);
            _behaviours.Add(clone);
            map.Behaviours[b] = clone;
        }
        foreach (var child in source.Children.ToArray()) CloneTree(child, o, map);
        return o;
    }

    // ---- destruction ------------------------------------------------------------------------

    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj._pendingDestroy) return;
        MarkPending(obj);
        _pendingDestroy.Add(obj);
    }

    private static void MarkPending(SceneObject o)
    {
        o._pendingDestroy = true;
        foreach (var c in o.Children) MarkPending(c);
    }

    private void ApplyDestructions()
    {
        // Destruction hooks may destroy more; keep going until nothing is pending.
        for (var guard = 0; _pendingDestroy.Count > 0 && guard < 64; guard++)
        {
            var batch = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
        if (_compactNeeded) Compact();
    }

    private void DestroyNow(SceneObject root)
    {
        if (root.IsDestroyed) return;
        var subtree = new List<SceneObject>();
        Collect(root, subtree);
        foreach (var o in subtree) o.SetActiveInHierarchyFlag(false);
        foreach (var o in subtree)
            foreach (var b in o._behaviours.ToArray())
            {
                if (b._enabledCalled) { b._enabledCalled = false; Guard(b, static x => x.RunDisabled(), b); }
                Routines.StopAll(b);
                DelayedCalls.Cancel(b, null);
                Triggers.Forget(b);
            }
        foreach (var o in subtree)
            foreach (var b in o._behaviours.ToArray())
                if (b._created) Guard(b, static x => x.RunDestroyed(), b);
        root.DetachFromParentForDestroy();
        foreach (var o in subtree) o.IsDestroyed = true;
        _compactNeeded = true;
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var c in o.Children) Collect(c, into);
    }

    private void Compact()
    {
        _objects.RemoveAll(static o => o.IsDestroyed);
        _behaviours.RemoveAll(static b => b._owner == null || b._owner.IsDestroyed);
        _compactNeeded = false;
    }

    // ---- activation -------------------------------------------------------------------------

    internal Behaviour Attach(SceneObject obj, Behaviour b)
    {
        if (obj.IsDestroyed) throw new InvalidOperationException($"'{obj.Name}' is destroyed");
        using var work = Work();
        if (b._owner != null) throw new InvalidOperationException($"{b.GetType().Name} is already attached to '{b._owner.Name}'");
        b._owner = obj;
        b._order = _attachOrder++;
        obj._behaviours.Add(b);
        _behaviours.Add(b);
        Sync(b);
        return b;
    }

    internal void RefreshActivation(SceneObject obj)
    {
        using var work = Work();
        var parentActive = obj.Parent == null || obj.Parent.ActiveInHierarchy;
        var changed = new List<SceneObject>();
        UpdateFlags(obj, parentActive, changed);
        // Hooks run after every flag is settled, so a hook sees a consistent hierarchy; each
        // behaviour is brought in line with the state current at its turn (hooks may change it).
        foreach (var o in changed)
            foreach (var b in o._behaviours.ToArray()) Sync(b);
    }

    private static void UpdateFlags(SceneObject o, bool parentActive, List<SceneObject> changed)
    {
        var active = parentActive && o._activeSelf && !o.IsDestroyed;
        if (active != o.ActiveInHierarchy) o.SetActiveInHierarchyFlag(active);
        changed.Add(o);
        foreach (var c in o.Children) UpdateFlags(c, active, changed);
    }

    internal void RefreshEnabled(Behaviour b)
    {
        using var work = Work();
        Sync(b);
    }

    private void Sync(Behaviour b)
    {
        if (!IsLoaded || b._owner == null || b._owner.IsDestroyed) return;
        var obj = b._owner;
        if (obj.ActiveInHierarchy && !b._created)
        {
            b._created = true;
            Guard(b, static x => x.RunCreated(), b);
        }
        var shouldBeEnabled = b._created && b.IsActiveAndEnabled;
        if (shouldBeEnabled && !b._enabledCalled)
        {
            b._enabledCalled = true;
            Guard(b, static x => x.RunEnabled(), b);
        }
        else if (!shouldBeEnabled && b._enabledCalled)
        {
            b._enabledCalled = false;
            Guard(b, static x => x.RunDisabled(), b);
        }
        if (!obj.ActiveInHierarchy)
        {
            Routines.StopAll(b);
            Triggers.Forget(b);
        }
    }

    // ---- roots ------------------------------------------------------------------------------

    internal void AddRoot(SceneObject o) => _roots.Add(o);
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    internal void SetRootIndex(SceneObject o, int index)
    {
        _roots.Remove(o);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    // ---- guarded calls ----------------------------------------------------------------------

    /// <summary>Runs a hook; an exception is logged with the object's name and disables the behaviour.</summary>
    internal void Guard(Behaviour b, Action<Behaviour> hook, Behaviour arg)
    {
        using var work = Work();
        try { hook(arg); }
        catch (Exception e) { Fail(b, e); }
    }

    internal void Guard(Behaviour b, Action action)
    {
        using var work = Work();
        try { action(); }
        catch (TargetInvocationException e) when (e.InnerException != null) { Fail(b, e.InnerException); }
        catch (Exception e) { Fail(b, e); }
    }

    internal void Guard(Behaviour b, MethodInfo method)
    {
        using var work = Work();
        try { method.Invoke(b, null); }
        catch (TargetInvocationException e) when (e.InnerException != null) { Fail(b, e.InnerException); }
        catch (Exception e) { Fail(b, e); }
    }

    private static void Fail(Behaviour b, Exception e)
    {
        Log.Error($"{b.GetType().Name} on '{b._owner?.Name}' failed and was disabled: {e}");
        b.Enabled = false;
    }

    internal List<Behaviour> AllBehaviours => _behaviours;
}
