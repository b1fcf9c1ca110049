using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Graphics;

namespace Sizzlebun.Engine.UI;

/// <summary>
/// The root of the UI. Its children are laid out in virtual pixels: the visible height is
/// always 720 of them, centred on the screen, x growing right and y up; the root scales itself
/// so that this matches the scene camera's world units, so a widget's world position is where
/// the camera shows it. It also clicks: a press that the scene's <see cref="Input.InputLayers"/>
/// gave to a hit area, released on that same area, is a click on that object's <see cref="Button"/>.
/// Raw input stays untouched for every behaviour that reads it.
/// <para>The width in virtual pixels follows the window; <see cref="UIAnchor"/> and
/// <see cref="UICover"/> keep widgets at the window's edges and backgrounds covering it. The
/// root keeps its camera and its own placement between frames and redoes them (and those
/// anchors) only when the window's size or the camera changes: a camera that is destroyed,
/// switched off, moved or zoomed is noticed; a new camera replacing a working one is picked up
/// after <see cref="Refit"/>.</para>
/// </summary>
public sealed class UIRoot : Behaviour
{
    public const float VirtualHeight = 720;

    private readonly List<HitArea> _areas = [];
    private readonly List<IRootLayout> _layouts = [];
    private HitArea? _pressed;
    private HitArea? _hovered;
    private Camera? _camera;
    private bool _fitted;
    private int _fitWidth;
    private int _fitHeight;
    private float _fitHalfHeight;
    private Vector3 _fitCameraPosition;
    private Camera? _fitCamera;

    public float VirtualWidth => VirtualHeight * Scene.ScreenWidth / Math.Max(1, Scene.ScreenHeight);

    /// <summary>A screen point (pixels from the lower-left) in virtual pixels around the screen centre.</summary>
    public Vector2 ScreenToVirtual(Vector2 screen)
    {
        var scale = VirtualHeight / Math.Max(1, Scene.ScreenHeight);
        return new Vector2((screen.X - Scene.ScreenWidth / 2f) * scale, (screen.Y - Scene.ScreenHeight / 2f) * scale);
    }

    public Vector2 VirtualToScreen(Vector2 v)
    {
        var scale = Scene.ScreenHeight / VirtualHeight;
        return new Vector2(v.X * scale + Scene.ScreenWidth / 2f, v.Y * scale + Scene.ScreenHeight / 2f);
    }

    protected override void OnCreated() => Fit();

    protected override void OnEnabled() => Scene.InputLayers.Register(this);

    protected override void OnDisabled() => Scene.InputLayers.Unregister(this);

    protected override void OnUpdate()
    {
        Fit();
        Route();
    }

    /// <summary>Looks the camera up again and redoes the placement and every anchor, even if nothing seems changed.</summary>
    public void Refit()
    {
        _camera = null;
        _fitted = false;
        Fit();
    }

    /// <summary>The scene camera, kept until it is destroyed or switched off.</summary>
    private Camera? SceneCamera()
    {
        if (_camera is { IsActiveAndEnabled: true }) return _camera;
        _camera = DrawListBuilder.SceneCamera(Scene);
        return _camera;
    }

    private void Fit()
    {
        var camera = SceneCamera();
        var half = camera?.HalfHeight ?? 1f;
        var c = camera?.SceneObject.Position ?? default;
        if (_fitted && camera == _fitCamera && _fitWidth == Scene.ScreenWidth && _fitHeight == Scene.ScreenHeight
            && _fitHalfHeight == half && _fitCameraPosition == c) return;
        _fitted = true;
        _fitCamera = camera;
        _fitWidth = Scene.ScreenWidth;
        _fitHeight = Scene.ScreenHeight;
        _fitHalfHeight = half;
        _fitCameraPosition = c;

        var s = 2f * half / VirtualHeight;
        SceneObject.LocalScale = new Vector3(s, s, 1);
        if (camera != null) SceneObject.Position = new Vector3(c.X, c.Y, SceneObject.Position.Z);
        // An anchor may enable or disable others while placing itself: walk a snapshot.
        foreach (var layout in _layouts.ToArray()) layout.ApplyLayout(this);
    }

    internal void Register(IRootLayout layout)
    {
        if (!_layouts.Contains(layout)) _layouts.Add(layout);
    }

    internal void Unregister(IRootLayout layout) => _layouts.Remove(layout);

    private void Route()
    {
        var input = Input;
        var layers = Scene.InputLayers;
        var pointer = input.MousePosition;
        var top = layers.AreaAt(pointer);
        if (top != _hovered)
        {
            if (_hovered != null) { _hovered.IsHovered = false; Show(_hovered); }
            _hovered = top;
            if (top != null) { top.IsHovered = true; Show(top); }
        }
        if (input.GetMouseButtonDown(0) && layers.PressedArea is { } area && IsMine(area))
        {
            _pressed = area;
            area.IsPressed = true;
            Show(area);
        }
        if (input.GetMouseButtonUp(0) && _pressed != null)
        {
            var pressed = _pressed;
            _pressed = null;
            pressed.IsPressed = false;
            Show(pressed);
            if (pressed == top && pressed.IsActiveAndEnabled) pressed.SceneObject.GetBehaviour<Button>()?.Click();
        }
    }

    /// <summary>
    /// Forgets the press in progress, so its release is no click (a scroll view calls this when
    /// a press turns into a drag).
    /// </summary>
    public void CancelPress()
    {
        if (_pressed == null) return;
        var pressed = _pressed;
        _pressed = null;
        pressed.IsPressed = false;
        Show(pressed);
    }

    // The layers dropped the press in progress (a screen change, a modal layer opening).
    internal void ForgetPress() => CancelPress();

    private bool IsMine(HitArea area) => IsMine(area.SceneObject);

    private bool IsMine(SceneObject x)
    {
        for (var o = x; o != null; o = o.Parent)
            if (o == SceneObject) return true;
        return false;
    }

    /// <summary>The hit area a press is held on, or null.</summary>
    public HitArea? PressedArea => _pressed;

    private static void Show(HitArea area)
    {
        if (area.SceneObject.IsDestroyed) return;
        area.SceneObject.GetBehaviour<Button>()?.ShowState(area.IsHovered, area.IsPressed);
    }

    /// <summary>
    /// The topmost active, enabled hit area under a screen point (pixels from the lower-left), by
    /// draw order; with <paramref name="within"/>, only among that object's and its children's.
    /// </summary>
    public HitArea? TopmostAt(Vector2 screenPoint, SceneObject? within = null) => TopmostAt(screenPoint, within, out _);

    // The draw-order key lets the input layers compare the tops of several roots.
    internal HitArea? TopmostAt(Vector2 screenPoint, SceneObject? within, out (int, int, long) bestKey)
    {
        _areas.Clear();
        bestKey = default;
        if (within != null && !IsMine(within)) return null;
        (within ?? SceneObject).GetBehavioursInChildren(_areas);
        var camera = SceneCamera();
        var worldToScreen = DrawListBuilder.WorldToScreen(camera, Scene);
        var p = new Vector2(screenPoint.X, Scene.ScreenHeight - screenPoint.Y);
        HitArea? best = null;
        foreach (var area in _areas)
        {
            if (!area.IsActiveAndEnabled) continue;
            if (!Corners(area, worldToScreen, out var a, out var b, out var c, out var d)) continue;
            if (!InsideQuad(p, a, b, c, d)) continue;
            var o = area.SceneObject;
            if (!InsideClipWindows(screenPoint, o, camera)) continue;
            var widget = o.GetBehaviour<Widget>();
            var key = (PanelDepthOf(o), widget?.Depth ?? 0, (long)(widget?._order ?? area._order));
            if (best == null || key.CompareTo(bestKey) > 0)
            {
                best = area;
                bestKey = key;
            }
        }
        return best;
    }

    /// <summary>
    /// The screen rectangle (pixels from the lower-left, as min and max corners) that encloses a
    /// hit area as it is placed now; empty (both zero) for an area without a size.
    /// </summary>
    public (Vector2 Min, Vector2 Max) ScreenBounds(HitArea area)
    {
        var worldToScreen = DrawListBuilder.WorldToScreen(SceneCamera(), Scene);
        if (!Corners(area, worldToScreen, out var a, out var b, out var c, out var d)) return default;
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        // Corners are from the top-left; flip to the engine's lower-left convention.
        return (new Vector2(min.X, Scene.ScreenHeight - max.Y), new Vector2(max.X, Scene.ScreenHeight - min.Y));
    }

    /// <summary>
    /// The screen rectangle (pixels from the lower-left, min and max corners) of a rectangle of
    /// <paramref name="size"/> virtual pixels centred on an object, as it is placed now.
    /// </summary>
    public (Vector2 Min, Vector2 Max) ScreenBounds(SceneObject o, Vector2 size)
    {
        var m = o.LocalToWorld * DrawListBuilder.WorldToScreen(SceneCamera(), Scene);
        var half = size / 2;
        Vector2 a = Corner(-half.X, -half.Y, m), c = Corner(half.X, half.Y, m);
        Vector2 min = Vector2.Min(a, c), max = Vector2.Max(a, c);
        return (new Vector2(min.X, Scene.ScreenHeight - max.Y), new Vector2(max.X, Scene.ScreenHeight - min.Y));
    }

    // The area's four corners on the screen, in pixels from the top-left.
    private static bool Corners(HitArea area, in Matrix4x4 worldToScreen, out Vector2 a, out Vector2 b, out Vector2 c, out Vector2 d)
    {
        var o = area.SceneObject;
        var widget = o.GetBehaviour<Widget>();
        var size = area.Size != Vector2.Zero ? area.Size : widget != null ? new Vector2(widget.Width, widget.Height) : Vector2.Zero;
        if (size.X <= 0 || size.Y <= 0)
        {
            a = b = c = d = default;
            return false;
        }
        var pivot = area.Size == Vector2.Zero && widget != null ? widget.Pivot : new Vector2(0.5f, 0.5f);
        var min = -pivot * size + area.Offset;
        var max = min + size;
        var m = o.LocalToWorld * worldToScreen;
        a = Corner(min.X, min.Y, m);
        b = Corner(max.X, min.Y, m);
        c = Corner(max.X, max.Y, m);
        d = Corner(min.X, max.Y, m);
        return true;
    }

    private static Vector2 Corner(float x, float y, in Matrix4x4 m) =>
        new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);

    private static int PanelDepthOf(SceneObject o) => UIPanel.Of(o)?.Depth ?? 0;

    // A button scrolled out of its panel's window cannot be pressed.
    private bool InsideClipWindows(Vector2 screenPoint, SceneObject o, Camera? camera)
    {
        for (var x = o; x != null; x = x.Parent)
        {
            if (x.GetBehaviour<UIPanel>() is not { Enabled: true, Clip: true } panel) continue;
            var local = ScreenToLocal(screenPoint, x, camera) - panel.ClipOffset;
            var half = panel.ViewSize / 2;
            if (MathF.Abs(local.X) > half.X || MathF.Abs(local.Y) > half.Y) return false;
        }
        return true;
    }

    private Vector2 ScreenToLocal(Vector2 screen, SceneObject o, Camera? camera)
    {
        Vector3 world;
        if (camera != null) world = camera.ScreenToWorldPoint(new Vector3(screen, 0));
        else
        {
            var unitsPerPixel = 2f / Math.Max(1, Scene.ScreenHeight);
            world = new Vector3((screen.X - Scene.ScreenWidth / 2f) * unitsPerPixel, (screen.Y - Scene.ScreenHeight / 2f) * unitsPerPixel, 0);
        }
        var local = o.InverseTransformPoint(world with { Z = o.Position.Z });
        return new Vector2(local.X, local.Y);
    }

    private static bool InsideQuad(Vector2 p, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        static float Cross(Vector2 o, Vector2 u, Vector2 v) => (u.X - o.X) * (v.Y - o.Y) - (u.Y - o.Y) * (v.X - o.X);
        float c1 = Cross(a, b, p), c2 = Cross(b, c, p), c3 = Cross(c, d, p), c4 = Cross(d, a, p);
        return (c1 >= 0 && c2 >= 0 && c3 >= 0 && c4 >= 0) || (c1 <= 0 && c2 <= 0 && c3 <= 0 && c4 <= 0);
    }
}
