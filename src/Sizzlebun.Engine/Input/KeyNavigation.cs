using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.Engine.Input;

/// <summary>
/// Playing without a pointer: keys and a game controller move a highlight over the controls of
/// the top layer and press them with a hand of their own, which moves and presses the pointer in
/// the frame's input before <see cref="InputLayers"/> routes it. So a press by key is a tap in
/// every way that counts (the same layer takes it, the same sound and motion follow), and a piece
/// dropped by key lands where the same drag would have put it.
/// <list type="bullet">
/// <item>The first key or pad input shows the highlight, on <see cref="Suggest"/>'s control when
/// it has one, else on the first control in reading order; the next input of the player's own
/// pointer hides it. While shown it follows the suggestion whenever that changes (a picker that
/// opens, a button that becomes the next step), and starts over when its control goes.</item>
/// <item>Tab / Shift+Tab (the shoulder buttons) go forward and back in reading order: rows from
/// the top, left to right within a row; the arrows, the D-pad and the left stick go to the
/// nearest control in their direction (within 45 degrees of it, else anywhere beyond the
/// control's own half that way; straight ahead counts more than off to the side), and stay when
/// there is none.</item>
/// <item>Enter, Space and the south button tap the control; Start taps the suggested one; the
/// east button is the back key.</item>
/// <item>On a <see cref="HandSpot"/> the arrows move the hand instead (leaving the spot past its
/// edge), and the press key taps under the hand. <see cref="Hold"/> puts the hand down and holds
/// the press, the arrows move it anywhere on the screen, and the press key lets go.</item>
/// <item>While a modal layer is open only its controls can be reached.</item>
/// </list>
/// Nothing here runs in a frame without key or pad input while the highlight is hidden; it
/// allocates only when it collects the controls, on a key press.
/// </summary>
public sealed class KeyNavigation
{
    /// <summary>How fast the hand moves at a full push, in virtual pixels (720 to the window's height) per second.</summary>
    public const float HandSpeed = 540;

    /// <summary>How far the stick must be pushed to step once, and let back to step again.</summary>
    public const float StickStep = 0.5f, StickRest = 0.3f;

    /// <summary>A push smaller than this moves nothing (a worn stick never rests at zero).</summary>
    public const float StickDeadZone = 0.2f;

    private struct Stop
    {
        public Behaviour Target;
        public Vector2 Min, Max;
        public int Row;
        public readonly Vector2 Centre => (Min + Max) / 2;
    }

    private readonly Scene _scene;
    private readonly List<HitArea> _areas = [];
    private readonly List<HandSpot> _spots = [];
    private readonly List<Stop> _stops = [];
    private readonly Comparison<Stop> _byTop = static (a, b) => b.Centre.Y.CompareTo(a.Centre.Y);
    private readonly Comparison<Stop> _byReading = static (a, b) => a.Row != b.Row ? a.Row.CompareTo(b.Row) : a.Centre.X.CompareTo(b.Centre.X);
    private Behaviour? _focus;
    private Behaviour? _lastSuggested;
    private bool _holdPending, _holding, _releaseNext;
    private int _holdFrames;
    private Vector2 _hand;
    private bool _stickArmed = true;

    internal KeyNavigation(Scene scene) => _scene = scene;

    /// <summary>What the screen points the player at now (a <see cref="HitArea"/> or a <see cref="HandSpot"/>), or null.</summary>
    public Func<Behaviour?>? Suggest { get; set; }

    /// <summary>Whether keys or a pad are in use: the highlight (or the hand) is on the screen.</summary>
    public bool IsShown { get; private set; }

    /// <summary>The control the highlight is on, while it is shown and no piece is held.</summary>
    public HitArea? Highlighted => IsShown && !_holding ? _focus as HitArea : null;

    /// <summary>The hand spot the highlight is on, while it is shown.</summary>
    public HandSpot? Spot => IsShown && !_holding ? _focus as HandSpot : null;

    /// <summary>The hand holds a press (a piece being placed).</summary>
    public bool IsHolding => _holding || _holdPending;

    /// <summary>The hand is shown: over a hand spot, or holding.</summary>
    public bool HandShown => IsShown && (IsHolding || _focus is HandSpot);

    /// <summary>Where the hand is, in screen pixels from the lower-left.</summary>
    public Vector2 HandPosition => _hand;

    /// <summary>
    /// Puts the hand down at a screen point in the next frame and holds the press there until the
    /// press key (or the player's pointer) lets go. Only while keys are in use.
    /// </summary>
    public void Hold(Vector2 screenPoint)
    {
        if (!IsShown) return;
        _hand = Clamp(screenPoint, Vector2.Zero, new Vector2(_scene.ScreenWidth, _scene.ScreenHeight));
        _holdPending = true;
    }

    /// <summary>Right after the input snapshot, before the layers route it.</summary>
    internal void Step()
    {
        var input = _scene.Input;
        var justReleased = _releaseNext;
        if (_releaseNext)
        {
            input.HandRelease();
            _releaseNext = false;
        }
        if (input.PlayerPointerMoved)
        {
            if (IsShown) Hide(input);
            return;
        }
        if (input.GetPadButtonDown(PadButton.East)) input.HandKeyDown(Key.Escape);

        var dir = DirectionPressed(input);
        var shift = input.GetKey(Key.Shift);
        var tab = input.GetKeyDown(Key.Tab) || input.GetPadButtonDown(PadButton.RightShoulder) || input.GetPadButtonDown(PadButton.LeftShoulder);
        var backwards = (input.GetKeyDown(Key.Tab) && shift) || input.GetPadButtonDown(PadButton.LeftShoulder);
        var press = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetPadButtonDown(PadButton.South);
        var main = input.GetPadButtonDown(PadButton.Start);
        var held = HeldPush(input);

        if (!IsShown)
        {
            if (dir == Vector2.Zero && !tab && !press && !main && held == Vector2.Zero) return;
            IsShown = true;
            _lastSuggested = Suggest?.Invoke();
            SetFocus(StartStop());
            // The first input only shows where the highlight is; Start presses at once.
            if (!main) return;
            press = true;
        }

        if (_holdPending)
        {
            _holdPending = false;
            _holding = true;
            _holdFrames = 0;
            input.HandMove(_hand);
            input.HandPress();
            return;
        }
        if (_holding)
        {
            _holdFrames++;
            // Dropped by the screen (a screen change, a modal layer opening): the hand lets go too.
            if (_holdFrames > 1 && !_scene.InputLayers.PointerHeld || _scene.InputLayers.TopModal != null) press = true;
            MoveHand(held, Vector2.Zero, new Vector2(_scene.ScreenWidth, _scene.ScreenHeight));
            input.HandMove(_hand);
            if (press)
            {
                input.HandRelease();
                _holding = false;
            }
            return;
        }

        var suggested = Suggest?.Invoke();
        if (suggested != _lastSuggested)
        {
            _lastSuggested = suggested;
            if (IsStop(suggested)) SetFocus(suggested);
        }
        if (!IsStop(_focus)) SetFocus(StartStop());
        if (main && !press)
        {
            SetFocus(IsStop(suggested) ? suggested : StartStop());
            press = true;
        }

        if (_focus is HandSpot spot)
        {
            var (min, max) = SpotBounds(spot);
            if (dir != Vector2.Zero && AtEdge(_hand, min, max, dir)) MoveFocus(dir);
            else MoveHand(held, min, max);
        }
        else if (dir != Vector2.Zero) MoveFocus(dir);
        if (tab) StepOrder(backwards ? -1 : 1);

        if (press && !justReleased && _focus != null) Tap(input);
    }

    private void Hide(InputState input)
    {
        IsShown = false;
        _holdPending = false;
        if (_holding) input.HandRelease();
        _holding = false;
    }

    private void SetFocus(Behaviour? target)
    {
        _focus = target;
        if (target is HandSpot spot)
        {
            var (min, max) = SpotBounds(spot);
            _hand = (min + max) / 2;
        }
    }

    private void Tap(InputState input)
    {
        if (_focus is HitArea area)
        {
            var (min, max) = Bounds(area);
            _hand = (min + max) / 2;
        }
        input.HandMove(_hand);
        input.HandPress();
        _releaseNext = true;
    }

    // ---- directions --------------------------------------------------------------------------

    private Vector2 DirectionPressed(InputState input)
    {
        var d = Vector2.Zero;
        if (input.GetKeyDown(Key.Left) || input.GetPadButtonDown(PadButton.DPadLeft)) d.X -= 1;
        if (input.GetKeyDown(Key.Right) || input.GetPadButtonDown(PadButton.DPadRight)) d.X += 1;
        if (input.GetKeyDown(Key.Up) || input.GetPadButtonDown(PadButton.DPadUp)) d.Y += 1;
        if (input.GetKeyDown(Key.Down) || input.GetPadButtonDown(PadButton.DPadDown)) d.Y -= 1;
        var stick = input.PadStick;
        var push = MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y));
        if (push < StickRest) _stickArmed = true;
        else if (push >= StickStep && _stickArmed)
        {
            _stickArmed = false;
            if (d == Vector2.Zero) d = MathF.Abs(stick.X) >= MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, MathF.Sign(stick.Y));
        }
        if (d.X != 0 && d.Y != 0) d.Y = 0;
        return d;
    }

    // Where the held arrows, D-pad and stick push the hand (each way −1..1).
    private static Vector2 HeldPush(InputState input)
    {
        var d = Vector2.Zero;
        if (input.GetKey(Key.Left) || input.GetPadButton(PadButton.DPadLeft)) d.X -= 1;
        if (input.GetKey(Key.Right) || input.GetPadButton(PadButton.DPadRight)) d.X += 1;
        if (input.GetKey(Key.Up) || input.GetPadButton(PadButton.DPadUp)) d.Y += 1;
        if (input.GetKey(Key.Down) || input.GetPadButton(PadButton.DPadDown)) d.Y -= 1;
        var stick = input.PadStick;
        if (stick.Length() >= StickDeadZone) d += stick;
        return Vector2.Clamp(d, new Vector2(-1), new Vector2(1));
    }

    private void MoveHand(Vector2 push, Vector2 min, Vector2 max)
    {
        var pixelsPerSecond = HandSpeed * _scene.ScreenHeight / UIRoot.VirtualHeight;
        _hand = Clamp(_hand + push * pixelsPerSecond * _scene.Clock.RealDeltaTime, min, max);
    }

    private static Vector2 Clamp(Vector2 p, Vector2 min, Vector2 max) => Vector2.Clamp(p, min, Vector2.Max(min, max - Vector2.One));

    private static bool AtEdge(Vector2 hand, Vector2 min, Vector2 max, Vector2 dir) =>
        (dir.X < 0 && hand.X <= min.X + 1) || (dir.X > 0 && hand.X >= max.X - 2)
        || (dir.Y < 0 && hand.Y <= min.Y + 1) || (dir.Y > 0 && hand.Y >= max.Y - 2);

    private void MoveFocus(Vector2 dir)
    {
        Collect();
        if (_focus == null) { SetFocus(First()); return; }
        var from = CentreOf(_focus);
        // Past the control's own half in that direction counts as "that way" for the wider search.
        var (min, max) = _focus is HitArea area ? Bounds(area) : (from, from);
        var half = MathF.Abs(Vector2.Dot(max - min, dir)) / 2;
        var best = Nearest(from, dir, cone: true, 1) ?? Nearest(from, dir, cone: false, MathF.Max(1, half));
        if (best != null) SetFocus(best);
    }

    // The nearest stop that way: within 45 degrees of it, or anywhere ahead of the half plane.
    private Behaviour? Nearest(Vector2 from, Vector2 dir, bool cone, float ahead)
    {
        Behaviour? best = null;
        var bestScore = float.MaxValue;
        foreach (var stop in _stops)
        {
            if (stop.Target == _focus) continue;
            var d = stop.Centre - from;
            var along = Vector2.Dot(d, dir);
            var across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            if (along <= ahead || (cone && across > along)) continue;
            // Straight ahead beats nearer but far to the side.
            var score = along + 2 * across;
            if (score < bestScore) (best, bestScore) = (stop.Target, score);
        }
        return best;
    }

    private void StepOrder(int by)
    {
        Collect();
        if (_stops.Count == 0) return;
        var at = -1;
        for (var i = 0; i < _stops.Count; i++)
            if (_stops[i].Target == _focus) { at = i; break; }
        var next = at < 0 ? (by > 0 ? 0 : _stops.Count - 1) : (at + by + _stops.Count) % _stops.Count;
        SetFocus(_stops[next].Target);
    }

    // ---- the stops ---------------------------------------------------------------------------

    private Behaviour? StartStop()
    {
        var s = Suggest?.Invoke();
        return IsStop(s) ? s : First();
    }

    private Behaviour? First()
    {
        Collect();
        return _stops.Count > 0 ? _stops[0].Target : null;
    }

    /// <summary>The controls the highlight can reach now, in reading order (for tests and the docs' screenshots).</summary>
    public void Reachable(List<Behaviour> into)
    {
        Collect();
        foreach (var s in _stops) into.Add(s.Target);
    }

    // Every control of the top layer that a tap at its centre would reach, in reading order.
    private void Collect()
    {
        _stops.Clear();
        var layers = _scene.InputLayers;
        var screen = new Vector2(_scene.ScreenWidth, _scene.ScreenHeight);
        foreach (var root in layers.Roots)
        {
            if (!root.IsActiveAndEnabled) continue;
            _areas.Clear();
            root.SceneObject.GetBehavioursInChildren(_areas);
            foreach (var area in _areas)
            {
                if (!IsStop(area)) continue;
                var (min, max) = root.ScreenBounds(area);
                var c = (min + max) / 2;
                if (c.X < 0 || c.Y < 0 || c.X >= screen.X || c.Y >= screen.Y) continue;
                if (layers.AreaAt(c) != area) continue;
                _stops.Add(new Stop { Target = area, Min = min, Max = max });
            }
            _spots.Clear();
            root.SceneObject.GetBehavioursInChildren(_spots);
            foreach (var spot in _spots)
            {
                if (!IsStop(spot)) continue;
                var (min, max) = root.ScreenBounds(spot.SceneObject, spot.Size);
                _stops.Add(new Stop { Target = spot, Min = min, Max = max });
            }
        }
        // Rows from the top: a control joins the row above when its centre lies within half the
        // smaller height of that row's first control.
        _stops.Sort(_byTop);
        var row = 0;
        for (var i = 0; i < _stops.Count; i++)
        {
            if (i > 0)
            {
                var first = _stops[RowStart(i)];
                var s = _stops[i];
                var tolerance = MathF.Min(first.Max.Y - first.Min.Y, s.Max.Y - s.Min.Y) / 2;
                if (first.Centre.Y - s.Centre.Y > tolerance) row++;
            }
            var stop = _stops[i];
            stop.Row = row;
            _stops[i] = stop;
        }
        _stops.Sort(_byReading);
    }

    private int RowStart(int i)
    {
        var row = _stops[i - 1].Row;
        var j = i - 1;
        while (j > 0 && _stops[j - 1].Row == row) j--;
        return j;
    }

    // A control the highlight may rest on: live, pressable, and on the top modal layer when one is open.
    private bool IsStop(Behaviour? target)
    {
        if (target is not { IsActiveAndEnabled: true }) return false;
        if (target is HitArea area && area.SceneObject.GetBehaviour<Button>() is not { IsEnabled: true, Enabled: true }) return false;
        if (target is not (HitArea or HandSpot)) return false;
        if (_scene.InputLayers.TopModal is { } top && !IsWithin(target.SceneObject, top.SceneObject)) return false;
        return target.SceneObject.GetBehaviourInParent<UIRoot>() != null;
    }

    private static bool IsWithin(SceneObject o, SceneObject ancestor)
    {
        for (var x = o; x != null; x = x.Parent)
            if (x == ancestor) return true;
        return false;
    }

    private Vector2 CentreOf(Behaviour target)
    {
        if (target is HandSpot) return _hand;
        var (min, max) = Bounds((HitArea)target);
        return (min + max) / 2;
    }

    /// <summary>Where a control lies on the screen (pixels from the lower-left, min and max corners).</summary>
    public static (Vector2 Min, Vector2 Max) Bounds(Behaviour target)
    {
        var root = target.SceneObject.GetBehaviourInParent<UIRoot>();
        if (root == null) return default;
        return target switch
        {
            HitArea area => root.ScreenBounds(area),
            HandSpot spot => OnScreen(root.ScreenBounds(spot.SceneObject, spot.Size), root.Scene),
            _ => default,
        };
    }

    // A picture larger than the window is reached only where it shows.
    private static (Vector2 Min, Vector2 Max) OnScreen((Vector2 Min, Vector2 Max) r, Scene scene) =>
        (Vector2.Max(r.Min, Vector2.Zero), Vector2.Min(r.Max, new Vector2(scene.ScreenWidth, scene.ScreenHeight)));

    private static (Vector2 Min, Vector2 Max) SpotBounds(HandSpot spot) => Bounds(spot);
}
