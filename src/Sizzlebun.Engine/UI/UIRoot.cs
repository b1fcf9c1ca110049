using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Graphics;

namespace Sizzlebun.Engine.UI;

/// <summary>
/// The root of the UI. Its children are laid out in virtual pixels: the visible height is
/// always 720 of them, centred on the screen, x growing right and y up; the root scales itself
/// so that this matches the scene camera's world units, so a widget's world position is where
/// the camera shows it. It also routes the pointer: a press and a release on the same topmost
/// active, enabled <see cref="HitArea"/> is a click on that object's <see cref="Button"/>.
/// Raw input stays untouched for every behaviour that reads it.
/// </summary>
public sealed class UIRoot : Behaviour
{
    public const float VirtualHeight = 720;

    private readonly List<HitArea> _areas = [];
    private HitArea? _pressed;
    private HitArea? _hovered;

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

    protected override void OnUpdate()
    {
        Fit();
        Route();
    }

    private void Fit()
    {
        var camera = DrawListBuilder.SceneCamera(Scene);
        var half = camera?.HalfHeight ?? 1f;
        var s = 2f * half / VirtualHeight;
        SceneObject.LocalScale = new Vector3(s, s, 1);
        if (camera != null)
        {
            var c = camera.SceneObject.Position;
            SceneObject.Position = new Vector3(c.X, c.Y, SceneObject.Position.Z);
        }
    }

    private void Route()
    {
        var input = Input;
        var pointer = input.MousePosition;
        var top = TopmostAt(pointer);
        if (top != _hovered)
        {
            if (_hovered != null) { _hovered.IsHovered = false; Show(_hovered); }
            _hovered = top;
            if (top != null) { top.IsHovered = true; Show(top); }
        }
        if (input.GetMouseButtonDown(0))
        {
            _pressed = top;
            if (top != null) { top.IsPressed = true; Show(top); }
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

    /// <summary>The hit area a press is held on, or null.</summary>
    public HitArea? PressedArea => _pressed;

    private static void Show(HitArea area)
    {
        if (area.SceneObject.IsDestroyed) return;
        area.SceneObject.GetBehaviour<Button>()?.ShowState(area.IsHovered, area.IsPressed);
    }

    /// <summary>The topmost active, enabled hit area under a screen point (pixels from the lower-left), by draw order.</summary>
    public HitArea? TopmostAt(Vector2 screenPoint)
    {
        _areas.Clear();
        SceneObject.GetBehavioursInChildren(_areas);
        var camera = DrawListBuilder.SceneCamera(Scene);
        var p = new Vector2(screenPoint.X, Scene.ScreenHeight - screenPoint.Y);
        HitArea? best = null;
        (int, int, long) bestKey = default;
        foreach (var area in _areas)
        {
            if (!area.IsActiveAndEnabled) continue;
            var o = area.SceneObject;
            var widget = o.GetBehaviour<Widget>();
            var size = area.Size != Vector2.Zero ? area.Size : widget != null ? new Vector2(widget.Width, widget.Height) : Vector2.Zero;
            if (size.X <= 0 || size.Y <= 0) continue;
            var pivot = area.Size == Vector2.Zero && widget != null ? widget.Pivot : new Vector2(0.5f, 0.5f);
            var min = -pivot * size + area.Offset;
            var max = min + size;
            var world = o.LocalToWorld;
            var a = DrawListBuilder.ToScreen(new Vector3(min.X, min.Y, 0), world, camera, Scene);
            var b = DrawListBuilder.ToScreen(new Vector3(max.X, min.Y, 0), world, camera, Scene);
            var c = DrawListBuilder.ToScreen(new Vector3(max.X, max.Y, 0), world, camera, Scene);
            var d = DrawListBuilder.ToScreen(new Vector3(min.X, max.Y, 0), world, camera, Scene);
            if (!InsideQuad(p, a, b, c, d)) continue;
            if (!InsideClipWindows(screenPoint, o)) continue;
            var key = (PanelDepthOf(o), widget?.Depth ?? 0, (long)(widget?._order ?? area._order));
            if (best == null || key.CompareTo(bestKey) > 0)
            {
                best = area;
                bestKey = key;
            }
        }
        return best;
    }

    private static int PanelDepthOf(SceneObject o) => UIPanel.Of(o)?.Depth ?? 0;

    // A button scrolled out of its panel's window cannot be pressed.
    private bool InsideClipWindows(Vector2 screenPoint, SceneObject o)
    {
        for (var x = o; x != null; x = x.Parent)
        {
            if (x.GetBehaviour<UIPanel>() is not { Enabled: true, Clip: true } panel) continue;
            var local = DrawListBuilder.ScreenToLocal(screenPoint, x, Scene) - panel.ClipOffset;
            var half = panel.ViewSize / 2;
            if (MathF.Abs(local.X) > half.X || MathF.Abs(local.Y) > half.Y) return false;
        }
        return true;
    }

    private static bool InsideQuad(Vector2 p, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        static float Cross(Vector2 o, Vector2 u, Vector2 v) => (u.X - o.X) * (v.Y - o.Y) - (u.Y - o.Y) * (v.X - o.X);
        float c1 = Cross(a, b, p), c2 = Cross(b, c, p), c3 = Cross(c, d, p), c4 = Cross(d, a, p);
        return (c1 >= 0 && c2 >= 0 && c3 >= 0 && c4 >= 0) || (c1 <= 0 && c2 <= 0 && c3 <= 0 && c4 <= 0);
    }
}
