using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Diagnostics;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.Engine.Input;

/// <summary>
/// The one input path. Right after the frame's input snapshot every new pointer press, and
/// every key press, is given to exactly one receiver, asked top first:
/// <list type="number">
/// <item>the top open modal <see cref="InputLayer"/> (the last one opened): it takes the press
/// wherever it lands (its own hit areas click) and every key; the back key runs its
/// <see cref="InputLayer.Back"/>;</item>
/// <item>an overlay layer whose hit area is under the pointer: a click there, nothing else;</item>
/// <item>the screen: a click on the topmost hit area under the pointer, if any, and the world
/// beneath the screen's controls (a canvas, dragged pieces) sees the same press, as the game's
/// screens have always worked; keys go to the screen too.</item>
/// </list>
/// A press belongs to its receiver until it is released: its hold and release never reach a
/// layer beneath, in that frame or later. A modal layer that opens while the screen holds a
/// press ends that press (the world sees it released, no button clicks).
/// <para>A screen change calls <see cref="DropPress"/>: the press in progress is dropped (no
/// click, the world sees it released), and the taps of a double tap or a mash that follow are
/// dropped with it. After a change that came right after a release (a screen change, or a modal
/// layer closed in the frame of a release: its close button), every press within
/// <see cref="DoubleTapRadius"/> virtual pixels of that release reaches nobody while it begins
/// within <see cref="DoubleTapSeconds"/> of real time of the change or of the last press dropped
/// so, until a press lands elsewhere. So a double tap, or a child's five quick taps, on a button
/// moves one screen.</para>
/// Behaviours that read the pointer or keys for the screen or the world ask here
/// (<see cref="PointerDown"/>, <see cref="KeyDown"/>, ...) instead of reading raw input.
/// </summary>
public sealed class InputLayers
{
    /// <summary>How long after a screen change a tap on the same place counts as a double tap's second tap.</summary>
    public const double DoubleTapSeconds = 0.5;

    /// <summary>How near (virtual pixels, 720 to the window's height) the second tap must be.</summary>
    public const float DoubleTapRadius = 60;

    private enum Owner { None, Modal, Overlay, Screen }

    private readonly Scene _scene;
    private readonly List<InputLayer> _modals = [];
    private readonly List<UIRoot> _roots = [];
    private readonly HashSet<int> _screenFingers = [];
    private Owner _owner;
    private InputLayer? _ownerLayer;
    private HitArea? _pressedArea;
    private bool _down;
    private bool _held;
    private bool _up;
    private bool _keysToScreen = true;
    // Between the frame's updates and the next routing a dropped press is told in the next frame.
    private bool _updatesDone = true;
    private bool _pendingUp;
    private double _lastReleaseTime = double.NegativeInfinity;
    private Vector2 _lastReleasePoint;
    private long _lastReleaseFrame = -1;
    private double _guardUntil = double.NegativeInfinity;
    private Vector2 _guardPoint;

    internal InputLayers(Scene scene) => _scene = scene;

    /// <summary>The open modal layer on top, or null.</summary>
    public InputLayer? TopModal
    {
        get
        {
            for (var i = _modals.Count - 1; i >= 0; i--)
            {
                var layer = _modals[i];
                if (layer.IsOpen) return layer;
                _modals.RemoveAt(i);
            }
            return null;
        }
    }

    /// <summary>A press for the screen and the world began this frame.</summary>
    public bool PointerDown => _down;

    /// <summary>The screen and the world hold a press (from its first frame to the frame before its release).</summary>
    public bool PointerHeld => _held;

    /// <summary>The press the screen and the world held ended this frame (released or dropped).</summary>
    public bool PointerUp => _up;

    /// <summary>The hit area the press in progress began on (on any layer), until it is released or dropped.</summary>
    public HitArea? PressedArea => _pressedArea;

    /// <summary>A key pressed this frame with no modal layer open to take it.</summary>
    public bool KeyDown(Key key) => _keysToScreen && _scene.Input.GetKeyDown(key);

    /// <summary>Whether a finger is the screen's and the world's (it began where no layer of ours took it).</summary>
    public bool IsScreenTouch(int fingerId) => _screenFingers.Contains(fingerId);

    /// <summary>
    /// The screen changed: the press in progress counts for nobody, and the next tap on the same
    /// place within the double-tap time is dropped too.
    /// </summary>
    public void DropPress()
    {
        EndPress();
        _screenFingers.Clear();
        GuardDoubleTap();
    }

    // A change right after a release: the taps that follow it on the same place are the same tap's.
    private void GuardDoubleTap()
    {
        var now = _scene.Clock.RealTime;
        if (now - _lastReleaseTime > DoubleTapSeconds) return;
        _guardUntil = now + DoubleTapSeconds;
        _guardPoint = _lastReleasePoint;
    }

    private bool IsDoubleTap(Vector2 pointer) =>
        _scene.Clock.RealTime <= _guardUntil && VirtualDistance(pointer, _guardPoint) <= DoubleTapRadius;

    /// <summary>The topmost hit area under a screen point that a press there would reach: within the top modal layer while one is open.</summary>
    public HitArea? AreaAt(Vector2 screenPoint)
    {
        var modal = TopModal;
        var within = modal?.SceneObject;
        // Every root asks for the pointer each frame: one search a frame serves them all.
        var frame = _scene.Clock.FrameCount;
        if (_cachedFrame == frame && _cachedPoint == screenPoint && _cachedModal == modal && _cachedRoots == _roots.Count
            && (_cachedArea == null || _cachedArea.IsActiveAndEnabled))
            return _cachedArea;
        HitArea? best = null;
        (int, int, long) bestKey = default;
        foreach (var root in _roots)
        {
            if (!root.IsActiveAndEnabled) continue;
            if (root.TopmostAt(screenPoint, within, out var key) is not { } area) continue;
            if (best == null || key.CompareTo(bestKey) > 0) (best, bestKey) = (area, key);
        }
        (_cachedFrame, _cachedPoint, _cachedModal, _cachedRoots, _cachedArea) = (frame, screenPoint, modal, _roots.Count, best);
        return best;
    }

    internal void Opened(InputLayer layer)
    {
        if (layer.Kind != InputLayerKind.Modal) return;
        _modals.Remove(layer);
        _modals.Add(layer);
        _screenFingers.Clear();
        if (_owner == Owner.Screen) EndPress();
    }

    // A modal layer closed by a tap (its close button, in the release's frame) changes what a second tap would reach.
    internal void Closed(InputLayer layer)
    {
        if (layer.Kind == InputLayerKind.Modal && _lastReleaseFrame == _scene.Clock.FrameCount) GuardDoubleTap();
    }

    internal void UpdatesDone() => _updatesDone = true;

    internal void Register(UIRoot root)
    {
        if (!_roots.Contains(root)) _roots.Add(root);
    }

    internal void Unregister(UIRoot root) => _roots.Remove(root);

    // The roots whose controls the key navigation may highlight.
    internal IReadOnlyList<UIRoot> Roots => _roots;

    /// <summary>Right after the input snapshot: who receives this frame's presses and keys.</summary>
    internal void Route()
    {
        var input = _scene.Input;
        _down = false;
        _up = _pendingUp;
        _pendingUp = false;
        _updatesDone = false;
        var top = TopModal;
        _keysToScreen = top == null;
        if (top != null && input.GetKeyDown(Key.Escape) && top.Back is { } back)
        {
            try { back(); }
            catch (Exception e) { Log.Error($"the back key of '{top.SceneObject.Name}' failed: {e}"); }
            top = TopModal;
        }

        var pointer = input.MousePosition;
        if (_owner != Owner.None && (input.GetMouseButtonUp(0) || !input.GetMouseButton(0)))
        {
            if (_owner == Owner.Screen) _up = true;
            _owner = Owner.None;
            _ownerLayer = null;
            _pressedArea = null;
            _held = false;
        }
        if (input.GetMouseButtonUp(0))
        {
            _lastReleaseTime = _scene.Clock.RealTime;
            _lastReleasePoint = pointer;
            _lastReleaseFrame = _scene.Clock.FrameCount;
        }
        // A modal layer that closed while it held the press takes the rest of it with it.
        if (_owner == Owner.Modal && _ownerLayer is { IsOpen: false }) _ownerLayer = null;

        if (input.GetMouseButtonDown(0)) Press(pointer, top);
        RouteTouches(input, top);
    }

    private void Press(Vector2 pointer, InputLayer? top)
    {
        EndPress();
        if (IsDoubleTap(pointer))
        {
            // A mashing child's taps keep coming: each dropped one holds the guard a while longer.
            _guardUntil = _scene.Clock.RealTime + DoubleTapSeconds;
            return;
        }
        _guardUntil = double.NegativeInfinity; // a tap elsewhere: the mash is over
        var area = AreaAt(pointer);
        _pressedArea = area;
        if (top != null)
        {
            _owner = Owner.Modal;
            _ownerLayer = top;
            return;
        }
        if (area != null && OverlayOf(area) is { } overlay)
        {
            _owner = Owner.Overlay;
            _ownerLayer = overlay;
            return;
        }
        _owner = Owner.Screen;
        _down = true;
        _held = true;
    }

    private void RouteTouches(InputState input, InputLayer? top)
    {
        for (var i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.Phase == TouchPhase.Began)
            {
                var area = top == null ? AreaAt(t.Position) : null;
                if (top == null && (area == null || OverlayOf(area) == null)) _screenFingers.Add(t.FingerId);
                else _screenFingers.Remove(t.FingerId);
            }
        }
        // Fingers lifted in an earlier frame are forgotten; this frame's end still counts.
        if (_screenFingers.Count == 0) return;
        _stale.Clear();
        foreach (var id in _screenFingers)
        {
            var present = false;
            for (var i = 0; i < input.TouchCount; i++)
                if (input.GetTouch(i).FingerId == id) { present = true; break; }
            if (!present) _stale.Add(id);
        }
        foreach (var id in _stale) _screenFingers.Remove(id);
    }

    private readonly List<int> _stale = [];
    private long _cachedFrame = -1;
    private Vector2 _cachedPoint;
    private InputLayer? _cachedModal;
    private int _cachedRoots;
    private HitArea? _cachedArea;

    // The press in progress ends for everyone: the screen's buttons forget it, the world sees it released.
    private void EndPress()
    {
        if (_owner == Owner.Screen && _held)
        {
            if (_updatesDone) _pendingUp = true;
            else _up = true;
        }
        _down = false;
        _held = false;
        _owner = Owner.None;
        _ownerLayer = null;
        _pressedArea = null;
        foreach (var root in _roots) root.ForgetPress();
    }

    private static InputLayer? OverlayOf(HitArea area)
    {
        for (var o = area.SceneObject; o != null; o = o.Parent)
            if (o.GetBehaviour<InputLayer>() is { IsOpen: true, Kind: InputLayerKind.Overlay } layer) return layer;
        return null;
    }

    private float VirtualDistance(Vector2 a, Vector2 b) =>
        Vector2.Distance(a, b) * UIRoot.VirtualHeight / Math.Max(1, _scene.ScreenHeight);
}
