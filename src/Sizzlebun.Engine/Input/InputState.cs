using System.Numerics;

namespace Sizzlebun.Engine.Input;

/// <summary>
/// What the player does, as seen by the frame. Hosts report raw events at any time between
/// frames (<see cref="PressButton"/>, <see cref="MovePointer"/>, ...); the frame's input
/// snapshot applies them, so "down this frame" and "up this frame" last exactly one frame. A
/// press and release between two frames is seen as down in one frame and up in the next, so a
/// quick tap is never lost. Screen coordinates are pixels from the lower-left corner, y up.
/// While touches are present, the first one also drives mouse button 0 and the pointer position.
/// A button or key changes at most once a frame, the touch-driven button too: a change that
/// comes after another in the same frame waits for the next, and so does everything that
/// button or key reported after it, so every press keeps its release.
/// <para>Game controllers report their buttons and left stick the same way; every connected
/// controller feeds the one pad state, and one that is unplugged lets go of what it held. The
/// scene's <see cref="KeyNavigation"/> may move and press the pointer as a hand of its own: its
/// presses take the same path as the player's, but only the player's pointer events count as
/// <see cref="PlayerPointerMoved"/>.</para>
/// </summary>
public sealed class InputState
{
    private enum EventKind { Move, ButtonDown, ButtonUp, KeyDown, KeyUp, Touch, PadDown, PadUp, PadStick, PadGone }

    /// <summary>
    /// Code holds a button index, a key cast to int or a finger id, depending on Kind; Move leaves
    /// it 0.
    /// </summary>
    private readonly record struct Event(EventKind Kind, int Code, Vector2 Position, TouchPhase Phase);

    private const int Buttons = 3;
    private readonly bool[] _held = new bool[Buttons];
    private readonly bool[] _down = new bool[Buttons];
    private readonly bool[] _up = new bool[Buttons];
    private readonly HashSet<Key> _keysHeld = [];
    private readonly HashSet<Key> _keysDown = [];
    private readonly HashSet<Key> _keysUp = [];
    private readonly List<Event> _queued = [];
    private readonly List<Event> _deferred = [];
    private readonly List<Touch> _touches = [];
    private readonly Dictionary<int, Vector2> _activeTouches = [];
    private readonly List<int> _endedTouchIds = [];
    private readonly object _gate = new();
    private readonly HashSet<int> _touchedThisFrame = [];
    private int _primaryFinger = -1;
    // The touch-driven button's change that met another change of button 0 in its frame.
    private bool _touchPressWaits;
    private bool _touchReleaseWaits;
    private const int PadButtons = 15;
    private readonly int[] _padHeld = new int[PadButtons]; // how many controllers hold each button
    private readonly bool[] _padDown = new bool[PadButtons];
    private readonly bool[] _padUp = new bool[PadButtons];
    private readonly Dictionary<int, Vector2> _sticks = [];
    private readonly Dictionary<int, int> _padButtonsOf = []; // a bit per button, by controller

    public Vector2 MousePosition { get; private set; }
    /// <summary>
    /// The live list, refilled by the next BeginFrame; copy it to keep one frame's touches.
    /// </summary>
    public IReadOnlyList<Touch> Touches => _touches;
    public int TouchCount => _touches.Count;

    /// <summary>
    /// The cast turns a negative index into a huge one, so a single comparison rejects both ends:
    /// -1 becomes 4294967295 and reads as not pressed.
    /// </summary>
    public bool GetMouseButton(int button) => (uint)button < Buttons && _held[button];
    public bool GetMouseButtonDown(int button) => (uint)button < Buttons && _down[button];
    public bool GetMouseButtonUp(int button) => (uint)button < Buttons && _up[button];
    public bool GetKey(Key key) => _keysHeld.Contains(key);
    public bool GetKeyDown(Key key) => _keysDown.Contains(key);
    public bool GetKeyUp(Key key) => _keysUp.Contains(key);
    public Touch GetTouch(int index) => _touches[index];

    /// <summary>A controller button held (by any controller).</summary>
    public bool GetPadButton(PadButton button) => (uint)button < PadButtons && _padHeld[(int)button] > 0;
    public bool GetPadButtonDown(PadButton button) => (uint)button < PadButtons && _padDown[(int)button];
    public bool GetPadButtonUp(PadButton button) => (uint)button < PadButtons && _padUp[(int)button];

    /// <summary>The left stick, −1..1 each way, y up; the strongest push of any controller.</summary>
    public Vector2 PadStick { get; private set; }

    /// <summary>The player's own pointer (mouse or finger) moved or pressed this frame.</summary>
    public bool PlayerPointerMoved { get; private set; }

    // ---- raw events from the host (any thread) ----------------------------------------------

    public void MovePointer(Vector2 screenPosition) => Queue(new Event(EventKind.Move, 0, screenPosition, default));
    public void PressButton(int button) => Queue(new Event(EventKind.ButtonDown, button, default, default));
    public void ReleaseButton(int button) => Queue(new Event(EventKind.ButtonUp, button, default, default));
    public void PressKey(Key key) => Queue(new Event(EventKind.KeyDown, (int)key, default, default));
    public void ReleaseKey(Key key) => Queue(new Event(EventKind.KeyUp, (int)key, default, default));

    /// <summary>A button of controller <paramref name="pad"/> went down.</summary>
    public void PressPadButton(PadButton button, int pad = 0) => Queue(new Event(EventKind.PadDown, (int)button, new Vector2(pad, 0), default));
    public void ReleasePadButton(PadButton button, int pad = 0) => Queue(new Event(EventKind.PadUp, (int)button, new Vector2(pad, 0), default));

    /// <summary>Controller <paramref name="pad"/>'s left stick, −1..1 each way, y up.</summary>
    public void MovePadStick(Vector2 stick, int pad = 0) => Queue(new Event(EventKind.PadStick, pad, stick, default));

    /// <summary>Controller <paramref name="pad"/> was unplugged: its buttons are let go and its stick centred.</summary>
    public void RemovePad(int pad) => Queue(new Event(EventKind.PadGone, pad, default, default));

    /// <summary>A finger event: Began, Moved, or Ended/Canceled.</summary>
    public void ReportTouch(int fingerId, Vector2 screenPosition, TouchPhase phase) =>
        Queue(new Event(EventKind.Touch, fingerId, screenPosition, phase));

    private void Queue(Event e)
    {
        lock (_gate) _queued.Add(e);
    }

    /// <summary>The frame's input snapshot.</summary>
    internal void BeginFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        _keysDown.Clear();
        _keysUp.Clear();
        _touches.Clear();
        Array.Clear(_padDown);
        Array.Clear(_padUp);
        PlayerPointerMoved = false;
        foreach (var id in _endedTouchIds) _activeTouches.Remove(id);
        _endedTouchIds.Clear();
        ApplyWaitingTouchButton();

        lock (_gate)
        {
            var events = _queued;
            var touchedThisFrame = _touchedThisFrame;
            touchedThisFrame.Clear();
            _deferred.Clear();
            foreach (var e in events)
            {
                switch (e.Kind)
                {
                    case EventKind.Move:
                        MousePosition = e.Position;
                        PlayerPointerMoved = true;
                        break;
                    case EventKind.PadDown or EventKind.PadUp or EventKind.PadStick or EventKind.PadGone:
                        if (!ApplyPad(e)) _deferred.Add(e);
                        break;
                    case EventKind.ButtonDown or EventKind.ButtonUp when (uint)e.Code < Buttons:
                        if (e.Kind == EventKind.ButtonDown) PlayerPointerMoved = true;
                        // A button that changed this frame waits, a press or a release alike, so the
                        // events after it wait behind it in their order.
                        if (_up[e.Code] || _down[e.Code])
                        {
                            _deferred.Add(e);
                            break;
                        }
                        if (e.Kind == EventKind.ButtonDown && !_held[e.Code]) { _held[e.Code] = true; _down[e.Code] = true; }
                        else if (e.Kind == EventKind.ButtonUp && _held[e.Code]) { _held[e.Code] = false; _up[e.Code] = true; }
                        break;
                    case EventKind.KeyDown or EventKind.KeyUp:
                        var key = (Key)e.Code;
                        if (_keysDown.Contains(key) || _keysUp.Contains(key))
                        {
                            _deferred.Add(e);
                            break;
                        }
                        if (e.Kind == EventKind.KeyDown) { if (_keysHeld.Add(key)) _keysDown.Add(key); }
                        else if (_keysHeld.Remove(key)) _keysUp.Add(key);
                        break;
                    case EventKind.Touch:
                        PlayerPointerMoved = true;
                        if (touchedThisFrame.Contains(e.Code) && e.Phase is TouchPhase.Ended or TouchPhase.Canceled && IsBeganThisFrame(e.Code))
                        {
                            _deferred.Add(e);
                            break;
                        }
                        ApplyTouch(e);
                        touchedThisFrame.Add(e.Code);
                        break;
                }
            }
            _queued.Clear();
            _queued.AddRange(_deferred);
        }

        // Fingers that did not move this frame are still there.
        foreach (var (id, pos) in _activeTouches)
            if (!ContainsFinger(id)) _touches.Add(new Touch(id, pos, TouchPhase.Stationary));
        _touches.Sort(static (a, b) => a.FingerId.CompareTo(b.FingerId));
        DrivePrimaryButtonFromTouch();
    }

    // False when the event must wait a frame (a button that already changed in this one).
    private bool ApplyPad(Event e)
    {
        var pad = (int)e.Position.X;
        switch (e.Kind)
        {
            case EventKind.PadDown or EventKind.PadUp when (uint)e.Code < PadButtons:
                {
                    var bit = 1 << e.Code;
                    var bits = _padButtonsOf.GetValueOrDefault(pad);
                    var down = e.Kind == EventKind.PadDown;
                    if ((bits & bit) != 0 == down) return true; // already so
                    if (_padDown[e.Code] || _padUp[e.Code]) return false;
                    _padButtonsOf[pad] = down ? bits | bit : bits & ~bit;
                    var was = _padHeld[e.Code] > 0;
                    _padHeld[e.Code] += down ? 1 : -1;
                    var now = _padHeld[e.Code] > 0;
                    if (!was && now) _padDown[e.Code] = true;
                    if (was && !now) _padUp[e.Code] = true;
                    return true;
                }
            case EventKind.PadStick:
                _sticks[e.Code] = e.Position;
                UpdateStick();
                return true;
            case EventKind.PadGone:
                {
                    var bits = _padButtonsOf.GetValueOrDefault(e.Code);
                    for (var b = 0; b < PadButtons; b++)
                    {
                        if ((bits & (1 << b)) == 0) continue;
                        if (--_padHeld[b] == 0) _padUp[b] = true;
                    }
                    _padButtonsOf.Remove(e.Code);
                    _sticks.Remove(e.Code);
                    UpdateStick();
                    return true;
                }
        }
        return true;
    }

    private void UpdateStick()
    {
        var best = Vector2.Zero;
        foreach (var (_, s) in _sticks)
            if (s.LengthSquared() > best.LengthSquared()) best = s;
        PadStick = best;
    }

    // ---- the navigation's hand: applied to this frame's snapshot, before the layers route it ----

    internal void HandMove(Vector2 screenPosition) => MousePosition = screenPosition;

    internal void HandPress()
    {
        if (_held[0]) return;
        _held[0] = true;
        _down[0] = true;
    }

    internal void HandRelease()
    {
        if (!_held[0]) return;
        _held[0] = false;
        _up[0] = true;
    }

    /// <summary>A key seen as pressed this frame (the pad's back button is the back key).</summary>
    internal void HandKeyDown(Key key) => _keysDown.Add(key);

    private bool IsBeganThisFrame(int id)
    {
        foreach (var t in _touches)
            if (t.FingerId == id && t.Phase == TouchPhase.Began) return true;
        return false;
    }

    private bool ContainsFinger(int id)
    {
        foreach (var t in _touches)
            if (t.FingerId == id) return true;
        return false;
    }

    private void ApplyTouch(Event e)
    {
        // Keeps one entry per finger: a later event in the batch replaces the earlier one.
        for (var i = _touches.Count - 1; i >= 0; i--)
            if (_touches[i].FingerId == e.Code) _touches.RemoveAt(i);
        switch (e.Phase)
        {
            case TouchPhase.Began:
                _activeTouches[e.Code] = e.Position;
                _touches.Add(new Touch(e.Code, e.Position, TouchPhase.Began));
                break;
            case TouchPhase.Moved or TouchPhase.Stationary:
                // A move from a finger with no recorded start is ignored.
                if (!_activeTouches.ContainsKey(e.Code)) return;
                _activeTouches[e.Code] = e.Position;
                _touches.Add(new Touch(e.Code, e.Position, TouchPhase.Moved));
                break;
            default:
                if (!_activeTouches.ContainsKey(e.Code)) return;
                _touches.Add(new Touch(e.Code, e.Position, e.Phase));
                _endedTouchIds.Add(e.Code);
                break;
        }
    }

    private void DrivePrimaryButtonFromTouch()
    {
        if (_touches.Count == 0) { _primaryFinger = -1; return; }
        var first = _touches[0];
        if (_primaryFinger != -1 && !ContainsFinger(_primaryFinger)) _primaryFinger = -1;
        if (_primaryFinger == -1 && first.Phase == TouchPhase.Began) _primaryFinger = first.FingerId;
        if (_primaryFinger != first.FingerId) return;
        MousePosition = first.Position;
        switch (first.Phase)
        {
            case TouchPhase.Began:
                if (_held[0]) break;
                if (_up[0] || _down[0]) _touchPressWaits = true;
                else { _held[0] = true; _down[0] = true; }
                break;
            case TouchPhase.Ended or TouchPhase.Canceled:
                if (!_held[0] && !_touchPressWaits) { _primaryFinger = -1; break; }
                if (_touchPressWaits) _touchReleaseWaits = true; // its press waits: so does its release, after it
                else if (_up[0] || _down[0]) _touchReleaseWaits = true;
                else { _held[0] = false; _up[0] = true; }
                _primaryFinger = -1;
                break;
        }
    }

    // The touch-driven change held from the last frame comes first in this one, before the host's events.
    private void ApplyWaitingTouchButton()
    {
        if (_touchPressWaits)
        {
            _touchPressWaits = false;
            if (!_held[0]) { _held[0] = true; _down[0] = true; }
            return; // a release waiting behind it goes in the frame after
        }
        if (!_touchReleaseWaits) return;
        _touchReleaseWaits = false;
        if (_held[0]) { _held[0] = false; _up[0] = true; }
    }
}
