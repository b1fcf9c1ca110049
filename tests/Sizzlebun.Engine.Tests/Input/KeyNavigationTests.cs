/*
 * Checks moving a highlight between controls, and a hand within a spot, by keys and pad buttons
 * alone. Tests place named buttons, run a frame so that they are known, then tap keys and read the
 * highlighted name; clicks collect in a list to show what was really tapped. The first key only
 * shows the highlight, so tests spend one before they move it. The last test reads the merged
 * state of several controllers straight from the input.
 */
using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Input;
using Sizzlebun.Engine.Tests.UI;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.Engine.Tests.Input;

/// <summary>The highlight and its hand, fed keys and pad buttons as the hosts feed them.</summary>
public class KeyNavigationTests
{
    private readonly UiScene _ui = new();
    private readonly List<string> _clicks = [];

    private KeyNavigation Nav => _ui.Scene.Navigation;
    private InputState Input => _ui.Host.Input;
    private string? Highlighted => Nav.Highlighted?.SceneObject.Name;

    private Button Make(string name, float x, float y, SceneObject? parent = null) => _ui.Button(name, parent, x, y, 0, () => _clicks.Add(name));

    /// <summary>
    /// Press and release each get their own frame, so one call is one full step.
    /// </summary>
    private void Pad(PadButton b, int pad = 0)
    {
        Input.PressPadButton(b, pad);
        _ui.Host.RunFrame();
        Input.ReleasePadButton(b, pad);
        _ui.Host.RunFrame();
    }

    // Two rows of three, the second row a little uneven, and one far below on its own.
    private void Grid()
    {
        // Created out of reading order, so a walk in order of creation would fail. Larger y is
        // higher up, and d, e and f count as one row although they span 50 units.
        Make("c", 250, 200);
        Make("a", -250, 200);
        Make("b", 0, 215);
        Make("e", 0, 0);
        Make("d", -250, -30);
        Make("f", 250, 20);
        Make("g", 0, -250);
    }

    [Fact]
    public void Tab_walks_rows_from_the_top_left_to_right_and_Shift_Tab_walks_back()
    {
        Grid();
        _ui.Host.RunFrame();
        _ui.Host.TapKey(Key.Tab); // shows it on the first
        var seen = new List<string?> { Highlighted };
        // Seven steps from a pass the other six controls and wrap round to a.
        for (var i = 0; i < 7; i++)
        {
            _ui.Host.TapKey(Key.Tab);
            seen.Add(Highlighted);
        }
        Assert.Equal(["a", "b", "c", "d", "e", "f", "g", "a"], seen);
        // Held, not tapped, so that it is still down when Tab arrives. Going back from a wraps
        // round to g.
        Input.PressKey(Key.Shift);
        _ui.Host.TapKey(Key.Tab);
        Assert.Equal("g", Highlighted);
        Assert.Empty(_clicks);
    }

    /// <summary>
    /// From d, g is 250 across and 220 down, about 49 degrees off, yet it is chosen because nothing
    /// else lies below. The 45 degrees are thus a preference, not a limit.
    /// </summary>
    [Theory]
    [InlineData("e", Key.Up, "b")]
    [InlineData("e", Key.Left, "d")]
    [InlineData("e", Key.Right, "f")]
    [InlineData("e", Key.Down, "g")]
    [InlineData("a", Key.Right, "b")] // straight ahead, not the nearer one below
    [InlineData("a", Key.Up, "a")] // nothing above (b is a little higher, but off to the side): it stays
    [InlineData("d", Key.Down, "g")]
    [InlineData("g", Key.Up, "e")]
    public void An_arrow_goes_to_the_nearest_control_that_way(string from, Key arrow, string to)
    {
        Grid();
        _ui.Host.RunFrame();
        _ui.Host.TapKey(Key.Tab);
        // The cap of 8 ends the loop if the name never comes up; the assertion then fails instead
        // of the test hanging.
        for (var i = 0; i < 8 && Highlighted != from; i++) _ui.Host.TapKey(Key.Tab);
        _ui.Host.TapKey(arrow);
        Assert.Equal(to, Highlighted);
    }

    [Fact]
    public void An_arrow_prefers_a_control_within_45_degrees_to_a_nearer_one_further_to_the_side()
    {
        Make("x", -200, 0);
        Make("ahead", 250, 0);
        // From x it is 110 across and 130 up, some 170 units away against 450 for "ahead", but
        // more to the side than forward.
        Make("aside", -90, 130); // 55 degrees off, and nearer by the score alone
        _ui.Host.RunFrame();
        _ui.Host.TapKey(Key.Tab);
        for (var i = 0; i < 4 && Highlighted != "x"; i++) _ui.Host.TapKey(Key.Tab);
        _ui.Host.TapKey(Key.Right);
        Assert.Equal("ahead", Highlighted);
    }

    [Fact]
    public void Enter_taps_the_control_through_the_pointer_path_a_press_in_one_frame_its_click_in_the_next()
    {
        Make("a", -200, 0);
        var b = Make("b", 200, 0);
        _ui.Host.RunFrame();
        _ui.Host.TapKey(Key.Right); // shows it
        _ui.Host.TapKey(Key.Right);
        Assert.Equal("b", Highlighted);
        // PressKey and single frames rather than TapKey, so the state between press and click can
        // be checked.
        Input.PressKey(Key.Enter);
        _ui.Host.RunFrame();
        Assert.True(b.HitArea.IsPressed); // the dip a finger's press shows
        Assert.Empty(_clicks);
        _ui.Host.RunFrame();
        Assert.Equal(["b"], _clicks);
        Input.ReleaseKey(Key.Enter);
        _ui.Host.RunFrames(3);
        Assert.Equal(["b"], _clicks); // the key held down taps once
        Assert.True(Nav.IsShown);

        // The player's pointer hides it; the next key brings it back where the screen starts it.
        _ui.Host.Input.MovePointer(UiScene.Screen(0, 300));
        _ui.Host.RunFrame();
        Assert.False(Nav.IsShown);
        Assert.Null(Nav.Highlighted);
        // Space taps when something is shown, but here it is spent on bringing the highlight back:
        // no click of a is added.
        _ui.Host.TapKey(Key.Space);
        Assert.Equal("a", Highlighted);
        Assert.Equal(["b"], _clicks);
    }

    [Fact]
    public void The_suggestion_is_where_it_starts_and_a_new_one_takes_it_there()
    {
        var a = Make("a", -200, 0);
        var b = Make("b", 200, 0);
        HitArea? suggested = b.HitArea;
        // Read through a closure, so assigning suggested below changes the answer without setting
        // Suggest again.
        Nav.Suggest = () => suggested;
        _ui.Host.RunFrame();
        Pad(PadButton.DPadLeft);
        Assert.Equal("b", Highlighted);
        Pad(PadButton.DPadLeft);
        Assert.Equal("a", Highlighted);
        _ui.Host.RunFrames(3);
        Assert.Equal("a", Highlighted); // the same suggestion does not pull it back
        suggested = null;
        _ui.Host.RunFrame();
        Assert.Equal("a", Highlighted);
        // The same control as before, but the null in between makes it a new suggestion, so the
        // highlight moves.
        suggested = b.HitArea;
        _ui.Host.RunFrame();
        Assert.Equal("b", Highlighted);
        // The suggestion still names b's hit area, now inactive, so starting over must fall to a.
        b.SceneObject.SetActive(false);
        _ui.Host.RunFrame();
        Assert.Equal("a", Highlighted); // its control gone, it starts over
        _ = a;
    }

    [Fact]
    public void A_modal_layer_keeps_the_highlight_to_its_own_controls_until_it_closes()
    {
        Make("screen", -200, 0);
        var layer = _ui.Node("Layer");
        layer.AddBehaviour(new UIPanel { Depth = 10 });
        Make("ok", 100, 0, layer);
        Make("cancel", 300, 0, layer);
        layer.SetActive(false);
        _ui.Host.RunFrame();
        _ui.Host.TapKey(Key.Tab);
        Assert.Equal("screen", Highlighted);
        layer.AddBehaviour(new InputLayer { Back = () => layer.SetActive(false) });
        layer.SetActive(true);
        _ui.Host.RunFrame();
        // No key was tapped since the layer opened: the highlight moves to the layer's first
        // control by itself.
        Assert.Equal("ok", Highlighted);
        var seen = new HashSet<string?>();
        for (var i = 0; i < 4; i++)
        {
            // From ok, Tab goes to cancel and Left returns to ok, twice over. "screen" must not
            // turn up in between.
            _ui.Host.TapKey(i % 2 == 0 ? Key.Tab : Key.Left);
            seen.Add(Highlighted);
        }
        Assert.Equal(["cancel", "ok"], seen.Order());
        _ui.Host.TapKey(Key.Escape);
        Assert.False(layer.ActiveSelf);
        _ui.Host.RunFrame();
        Assert.Equal("screen", Highlighted);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void On_a_hand_spot_the_arrows_move_the_hand_within_it_and_past_its_edge_to_the_next_control()
    {
        var spot = _ui.Node("Spot", null, 0, 0);
        // Centred on 0, so its edges lie at x -200 and 200.
        spot.AddBehaviour(new HandSpot { Size = new Vector2(400, 200) });
        Make("right", 400, 0);
        var taps = 0;
        // A tap on the spot clicks no button, so a probe counts the presses that reach the world.
        _ui.Scene.CreateObject("Probe").AddBehaviour(new PressProbe { OnPress = () => taps++ });
        _ui.Host.RunFrame();
        _ui.Host.TapKey(Key.Tab);
        Assert.Same(spot.GetBehaviour<HandSpot>(), Nav.Spot);
        Assert.True(Nav.HandShown);
        Assert.Equal(UiScene.Screen(0, 0), Nav.HandPosition);
        // Held right: the hand travels at its speed and stops at the spot's edge.
        Input.PressKey(Key.Right);
        _ui.Host.RunFrames(20);
        // At 60 frames a second that is 540 * 20 / 60 = 180, still short of the edge at 200.
        Assert.Equal(UiScene.Screen(180, 0).X, Nav.HandPosition.X, 1f); // 540 virtual pixels a second, for 20 frames
        // Would carry the hand 540 further if nothing stopped it. It halts one screen pixel inside
        // the edge.
        _ui.Host.RunFrames(60);
        Input.ReleaseKey(Key.Right);
        _ui.Host.RunFrame();
        Assert.Equal(UiScene.Screen(200, 0).X - 1, Nav.HandPosition.X, 1f);
        _ui.Host.TapKey(Key.Space);
        Assert.Equal(1, taps);
        Assert.Empty(_clicks); // a tap under the hand, no control
        _ui.Host.TapKey(Key.Right); // past the edge
        Assert.Equal("right", Highlighted);
        Assert.False(Nav.HandShown);
    }

    /// <summary>
    /// A button counts as held while at least one controller holds it, so "up" comes only when the
    /// last lets go.
    /// </summary>
    [Fact]
    public void Controllers_share_one_pad_state_and_one_pulled_out_lets_go_of_what_it_held()
    {
        Input.PressPadButton(PadButton.South, pad: 1);
        Input.PressPadButton(PadButton.South, pad: 2);
        Input.MovePadStick(new Vector2(0.3f, 0), pad: 1);
        Input.MovePadStick(new Vector2(0, -0.8f), pad: 2);
        _ui.Host.RunFrame();
        Assert.True(Input.GetPadButtonDown(PadButton.South));
        // The lengths are compared, 0.8 against 0.3; the pushes are not added together.
        Assert.Equal(new Vector2(0, -0.8f), Input.PadStick); // the stronger push
        Input.ReleasePadButton(PadButton.South, pad: 1);
        _ui.Host.RunFrame();
        Assert.True(Input.GetPadButton(PadButton.South)); // still held by the other
        Assert.False(Input.GetPadButtonUp(PadButton.South));
        // No release was reported for pad 2: removing it must free South and its stick, which
        // leaves pad 1's 0.3.
        Input.RemovePad(2);
        _ui.Host.RunFrame();
        Assert.True(Input.GetPadButtonUp(PadButton.South));
        Assert.False(Input.GetPadButton(PadButton.South));
        Assert.Equal(new Vector2(0.3f, 0), Input.PadStick);
        // A press and release between two frames is seen in two.
        Input.PressPadButton(PadButton.East, pad: 1);
        Input.ReleasePadButton(PadButton.East, pad: 1);
        _ui.Host.RunFrame();
        Assert.True(Input.GetPadButtonDown(PadButton.East));
        _ui.Host.RunFrame();
        Assert.True(Input.GetPadButtonUp(PadButton.East));
    }

    /// <summary>
    /// Asks the input layers, so it counts only presses that no layer has kept from the world.
    /// </summary>
    private sealed class PressProbe : Behaviour
    {
        public Action? OnPress;

        protected override void OnUpdate()
        {
            if (Scene.InputLayers.PointerDown) OnPress?.Invoke();
        }
    }
}
