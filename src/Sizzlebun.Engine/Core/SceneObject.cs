using System.Numerics;

namespace Sizzlebun.Engine.Core;

/// <summary>
/// A node of the scene: name, tag, layer, an own active flag, a transform relative to its
/// parent and the behaviours attached to it. Objects are made by <see cref="Scene.CreateObject"/>
/// or by copying a template (<see cref="Scene.Copy"/>); <see cref="Destroy"/> takes effect at the
/// end of the frame, after which the object reads as destroyed and is gone from every lookup.
/// <para>Transforms: world = scale, then rotation, then translation, then the parent's world.
/// Rotations are about any axis, but the game turns things about the screen axis (z).</para>
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = [];
    internal readonly List<Behaviour> _behaviours = [];
    private SceneObject? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _worldDirty = true;
    private int _layer;
    internal bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal bool _pendingDestroy;
    internal long _serial;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
    }

    public Scene Scene { get; }
    public string Name { get; set; }

    /// <summary>Tag for <see cref="Scene.FindWithTag"/>; "Untagged" unless set.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer 0..31, tested by ray casts against a layer mask.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), "layers are 0 to 31");
    }

    /// <summary>When set, the object is kept when another scene is loaded. The game has one scene, so this is only recorded.</summary>
    public bool SurvivesSceneLoads { get; set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>True once the destruction took effect (end of the frame of <see cref="Destroy"/>).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from <see cref="Destroy"/> until it takes effect.</summary>
    public bool IsBeingDestroyed => _pendingDestroy;

    public SceneObject? Parent => _parent;
    public IReadOnlyList<SceneObject> Children => _children;
    public int ChildCount => _children.Count;
    public SceneObject GetChild(int index) => _children[index];
    public int SiblingIndex => _parent?._children.IndexOf(this) ?? Scene.RootIndexOf(this);
    public IReadOnlyList<Behaviour> Behaviours => _behaviours;

    public void SetActive(bool active)
    {
        if (IsDestroyed || _activeSelf == active) return;
        _activeSelf = active;
        Scene.RefreshActivation(this);
    }

    /// <summary>Marks the object (and its subtree) for destruction at the end of the frame.</summary>
    public void Destroy() => Scene.Destroy(this);

    /// <summary>
    /// Moves the object under <paramref name="parent"/> (null: a root), appended as last child.
    /// With <paramref name="keepWorld"/> the world position, rotation and scale stay; otherwise
    /// the local values stay.
    /// </summary>
    public void SetParent(SceneObject? parent, bool keepWorld = true)
    {
        if (parent == _parent) return;
        if (parent != null && (parent.Scene != Scene)) throw new ArgumentException("parent belongs to another scene", nameof(parent));
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new ArgumentException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'", nameof(parent));

        Matrix4x4 world = default;
        if (keepWorld) world = LocalToWorld;
        if (_parent != null) _parent._children.Remove(this);
        else Scene.RemoveRoot(this);
        _parent = parent;
        if (parent != null) parent._children.Add(this);
        else Scene.AddRoot(this);
        if (keepWorld)
        {
            var local = parent == null ? world : world * Inverse(parent.LocalToWorld);
            if (Matrix4x4.Decompose(local, out var s, out var r, out var t))
            {
                _localScale = s;
                _localRotation = r;
                _localPosition = t;
            }
            else
            {
                _localPosition = local.Translation;
            }
        }
        MarkDirty();
        Scene.RefreshActivation(this);
    }

    /// <summary>Moves the object to position <paramref name="index"/> among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        var list = _parent?._children;
        if (list == null) { Scene.SetRootIndex(this, index); return; }
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    /// <summary>Local turn about the screen axis, in degrees.</summary>
    public float LocalAngle
    {
        get => AngleOf(_localRotation);
        set => LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathF.PI / 180f);
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = _parent == null ? value : Vector3.Transform(value, Inverse(_parent.LocalToWorld));
    }

    public Quaternion Rotation
    {
        get => _parent == null ? _localRotation : Quaternion.Concatenate(_localRotation, _parent.Rotation);
        set => LocalRotation = _parent == null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(_parent.Rotation));
    }

    /// <summary>World turn about the screen axis, in degrees.</summary>
    public float Angle
    {
        get => AngleOf(Rotation);
        set => Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathF.PI / 180f);
    }

    /// <summary>The world scale, ignoring shear.</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _localScale * _parent.LossyScale;

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_worldDirty)
            {
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _world = _parent == null ? local : local * _parent.LocalToWorld;
                _worldDirty = false;
            }
            return _world;
        }
    }

    public Matrix4x4 WorldToLocal => Inverse(LocalToWorld);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>Attaches a new behaviour. On an active object it is created and enabled at once.</summary>
    public T AddBehaviour<T>() where T : Behaviour, new() => (T)Scene.Attach(this, new T());

    /// <summary>Attaches the given, not yet attached, behaviour.</summary>
    public T AddBehaviour<T>(T behaviour) where T : Behaviour => (T)Scene.Attach(this, behaviour);

    /// <summary>The first attached behaviour assignable to <typeparamref name="T"/>, or null.</summary>
    public T? GetBehaviour<T>() where T : class
    {
        foreach (var b in _behaviours)
            if (b is T t) return t;
        return null;
    }

    /// <summary>Adds every attached behaviour assignable to <typeparamref name="T"/> to <paramref name="into"/>.</summary>
    public void GetBehaviours<T>(List<T> into) where T : class
    {
        foreach (var b in _behaviours)
            if (b is T t) into.Add(t);
    }

    /// <summary>Depth-first search of this object and its descendants (active ones unless <paramref name="includeInactive"/>).</summary>
    public T? GetBehaviourInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetBehaviour<T>();
        if (own != null) return own;
        foreach (var c in _children)
        {
            var found = c.GetBehaviourInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetBehavioursInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetBehaviours(into);
        foreach (var c in _children) c.GetBehavioursInChildren(into, includeInactive);
    }

    public T? GetBehaviourInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o._parent)
        {
            var b = o.GetBehaviour<T>();
            if (b != null) return b;
        }
        return null;
    }

    /// <summary>A child by name; "a/b" walks down several levels. Inactive children count.</summary>
    public SceneObject? FindChild(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var c in current._children)
                if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>
    /// Calls the public or private method <paramref name="methodName"/> without arguments on every
    /// behaviour of this object that has one. With no receiver nothing happens, unless
    /// <paramref name="requireReceiver"/>, which logs an error.
    /// </summary>
    public void Send(string methodName, bool requireReceiver = false)
    {
        var any = false;
        foreach (var b in _behaviours.ToArray())
        {
            var m = MethodCache.Find(b.GetType(), methodName);
            if (m == null) continue;
            any = true;
            Scene.Guard(b, () => m.Invoke(b, null));
        }
        if (!any && requireReceiver) Diagnostics.Log.Error($"'{Name}' has no receiver for {methodName}");
    }

    public override string ToString() => Name;

    internal void SetActiveInHierarchyFlag(bool value) => _activeInHierarchy = value;

    internal void DetachFromParentForDestroy()
    {
        if (_parent != null) _parent._children.Remove(this);
        else Scene.RemoveRoot(this);
        _parent = null;
    }

    internal void AttachCopyTo(SceneObject? parent)
    {
        _parent = parent;
        if (parent != null) parent._children.Add(this);
        else Scene.AddRoot(this);
    }

    internal List<SceneObject> ChildList => _children;

    internal void CopyTransformFrom(SceneObject other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }

    private void MarkDirty()
    {
        // A clean child implies a clean parent, so a dirty node's subtree is already dirty.
        if (_worldDirty) return;
        _worldDirty = true;
        foreach (var c in _children) c.MarkDirty();
    }

    private static float AngleOf(Quaternion q)
    {
        // Angle about z of a rotation that turns only about z (the game's case).
        var angle = 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
        if (angle > 180f) angle -= 360f;
        if (angle <= -180f) angle += 360f;
        return angle;
    }

    private static Matrix4x4 Inverse(Matrix4x4 m) => Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
}
