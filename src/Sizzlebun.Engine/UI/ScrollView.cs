using System.Numerics;
using Sizzlebun.Engine.Core;

namespace Sizzlebun.Engine.UI;

/// <summary>
/// Scrolls the content of the clipping panel on its object: a press inside the panel's clip
/// window followed by a drag moves the panel's object (its local position, along
/// <see cref="Movement"/>), and the panel's <see cref="UIPanel.ClipOffset"/> is kept at the
/// opposite of that movement so the window stays where the scene put it. Whatever moves the
/// object (a drag, a <see cref="SpringPosition"/>) the window stays put. A drag longer than
/// <see cref="DragThreshold"/> screen pixels cancels the press on any button below it, and stops
/// a running spring movement of the object. No momentum, no bounds: paging is done by springs.
/// </summary>
public sealed class ScrollView : Behaviour
{
    private Vector3 _origin;
    private bool _dragging;
    private bool _dragMoved;
    private Vector2 _pressPoint;
    private Vector2 _lastPointer;

    public ScrollMovement Movement { get; set; } = ScrollMovement.Horizontal;
    public bool DragEnabled { get; set; } = true;
    public float DragThreshold { get; set; } = 8f;

    /// <summary>The panel on the same object (the thing that moves), or null.</summary>
    public UIPanel? Panel => SceneObject.GetBehaviour<UIPanel>();

    /// <summary>True while the pointer drags the content.</summary>
    public bool IsDragging => _dragging && _dragMoved;

    protected override void OnCreated() => _origin = SceneObject.LocalPosition;

    /// <summary>Takes the object's current local position as the unscrolled one (clip offset zero there).</summary>
    public void ResetOrigin()
    {
        _origin = SceneObject.LocalPosition;
        Compensate();
    }

    protected override void OnUpdate()
    {
        var input = Input;
        var panel = Panel;
        if (!DragEnabled || panel == null) { _dragging = false; return; }
        var pointer = input.MousePosition;
        var layers = Scene.InputLayers;
        if (layers.PointerDown && ContainsScreenPoint(panel, pointer))
        {
            _dragging = true;
            _dragMoved = false;
            _pressPoint = _lastPointer = pointer;
        }
        if (_dragging && layers.PointerHeld)
        {
            if (!_dragMoved && Vector2.Distance(pointer, _pressPoint) >= DragThreshold)
            {
                _dragMoved = true;
                SceneObject.GetBehaviour<SpringPosition>()?.Stop();
                Scene.FindObjectOfType<UIRoot>()?.CancelPress();
                _lastPointer = _pressPoint;
            }
            if (_dragMoved) MoveBy(pointer - _lastPointer);
            _lastPointer = pointer;
        }
        else
        {
            _dragging = false;
        }
    }

    protected override void OnLateUpdate() => Compensate();

    private void MoveBy(Vector2 screenDelta)
    {
        var o = SceneObject;
        var camera = DrawListBuilder.SceneCamera(Scene);
        var unitsPerPixel = camera?.UnitsPerPixel ?? 2f / Math.Max(1, Scene.ScreenHeight);
        var parentScale = o.Parent?.LossyScale ?? Vector3.One;
        var d = new Vector2(screenDelta.X * unitsPerPixel / NonZero(parentScale.X), screenDelta.Y * unitsPerPixel / NonZero(parentScale.Y));
        if (Movement == ScrollMovement.Horizontal) d.Y = 0;
        else if (Movement == ScrollMovement.Vertical) d.X = 0;
        o.LocalPosition += new Vector3(d, 0);
        Compensate();
    }

    private void Compensate()
    {
        var panel = Panel;
        if (panel == null) return;
        var o = SceneObject;
        var moved = o.LocalPosition - _origin;
        var s = o.LocalScale;
        panel.ClipOffset = new Vector2(-moved.X / NonZero(s.X), -moved.Y / NonZero(s.Y));
    }

    private bool ContainsScreenPoint(UIPanel panel, Vector2 screen)
    {
        if (!panel.Clip) return true;
        var local = DrawListBuilder.ScreenToLocal(screen, SceneObject, Scene);
        var half = panel.ViewSize / 2;
        var d = local - panel.ClipOffset;
        return MathF.Abs(d.X) <= half.X && MathF.Abs(d.Y) <= half.Y;
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-12f ? 1f : v;
}
