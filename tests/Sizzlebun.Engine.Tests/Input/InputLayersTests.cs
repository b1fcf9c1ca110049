/*
 * Checks who hears a pointer press, a touch or the Escape key when input layers lie over a screen.
 * Tests build buttons and layers in a small UI scene, feed the host's input in virtual coordinates
 * and run frames, since a report takes effect in the frame run after it. Buttons and a probe
 * behaviour standing for the world write to one shared journal, so the order of its entries shows
 * who heard what and when. Several tests also cover taps ignored because they follow a change of
 * screen too closely in time and place.
 */
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Input;
using Sizzlebun.Engine.Tests.UI;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.Engine.Tests.Input;

/// <summary>Each press and key reaches one receiver: the top modal layer, an overlay, else the screen and the world.</summary>
public class InputLayersTests
{
    private readonly UiScene _ui = new();
    /// <summary>
    /// Shared by the button callbacks and the probe. Tests that care about one tap alone clear it
    /// first.
    /// </summary>
    private readonly List<string> _journal = [];
    private readonly WorldProbe _world;

    /// <summary>
    /// The initializer swaps the probe's own empty list for the shared journal before the probe
    /// joins the scene, so no update writes elsewhere.
    /// </summary>
    public InputLayersTests() => _world = _ui.Scene.CreateObject("World").AddBehaviour(new WorldProbe { Journal = _journal });

    private Button Make(string name, float x = 0, int depth = 0, SceneObject? parent = null) =>
        _ui.Button(name, parent, x, 0, depth, () => _journal.Add("click " + name));

    /// <summary>
    /// The panel's depth of 10 puts the layer above what Make creates at its default depth of 0.
    /// With back left null the layer has no action for the back key.
    /// </summary>
    private SceneObject Layer(string name, InputLayerKind kind, Action? back = null)
    {
        var o = _ui.Node(name);
        o.AddBehaviour(new UIPanel { Depth = 10 });
        o.AddBehaviour(new InputLayer { Kind = kind, Back = back });
        return o;
    }

    /// <summary>
    /// Runs one frame and leaves the button down, so a test can change the layers in mid-press. It
    /// needs a Release later to finish the press.
    /// </summary>
    private void Press(float vx, float vy)
    {
        _ui.Host.Input.MovePointer(UiScene.Screen(vx, vy));
        _ui.Host.Input.PressButton(0);
        _ui.Host.RunFrame();
    }

    private void Release()
    {
        _ui.Host.Input.ReleaseButton(0);
        _ui.Host.RunFrame();
    }

    /// <summary>
    /// The first two clicks leave no entry, and the third leaves only "click ok": under a modal
    /// layer the world misses even the presses that hit no button.
    /// </summary>
    [Fact]
    public void A_modal_layer_takes_every_press_and_only_its_own_buttons_click()
    {
        Make("screen", x: -200);
        var modal = Layer("modal", InputLayerKind.Modal);
        Make("ok", x: 200, parent: modal);
        _ui.Host.RunFrame();

        _ui.Click(-200, 0); // on the screen's button, under the modal
        _ui.Click(0, 0);    // on nothing but the modal
        _ui.Click(200, 0);
        modal.SetActive(false);
        // The last release was at x 200, 400 virtual pixels away, so the double-tap rule does not
        // swallow this click.
        _ui.Click(-200, 0);

        Assert.Equal(["click ok", "world down", "click screen", "world up"], _journal);
    }

    [Fact]
    public void An_overlay_takes_the_presses_on_its_hit_areas_and_nothing_beneath_hears_them_later()
    {
        Make("screen", x: -200);
        var overlay = Layer("banner", InputLayerKind.Overlay);
        var banner = Make("banner", x: 200, parent: overlay);
        _ui.Host.RunFrame();

        Press(200, 0);
        overlay.SetActive(false); // gone before the release: its release is still nobody else's
        // Two frames with the button still down and no overlay: a world that took over the hold
        // here would show up in the journal.
        _ui.Host.RunFrames(2);
        Release();
        Assert.Empty(_journal);

        overlay.SetActive(true);
        _ui.Click(-200, 0); // beside the overlay: the screen's button and the world share it
        Assert.Equal(["world down", "click screen", "world up"], _journal);
    }

    /// <summary>
    /// The world must get its "up" although the finger has not lifted, and the button under the
    /// finger must not click when it does.
    /// </summary>
    [Fact]
    public void A_modal_opening_while_the_screen_holds_a_press_ends_it_without_a_click()
    {
        Make("screen");
        var modal = Layer("modal", InputLayerKind.Modal);
        modal.SetActive(false);
        _ui.Host.RunFrame();

        Press(0, 0);
        modal.SetActive(true);
        _ui.Host.RunFrame();
        Release();

        Assert.Equal(["world down", "world up"], _journal);
        // The journal cannot show a hold that resumes after "world up", so the probe records that
        // separately.
        Assert.False(_world.HeldAfterUp);
    }

    /// <summary>
    /// Three Escapes are answered and one is swallowed. "back lower" must never appear, because a
    /// higher layer is open at each Escape that finds lower active.
    /// </summary>
    [Fact]
    public void The_back_key_goes_to_the_top_modal_layer_alone_and_to_the_screen_when_none_is_open()
    {
        var lower = Layer("lower", InputLayerKind.Modal, () => _journal.Add("back lower"));
        var upper = Layer("upper", InputLayerKind.Modal, () => _journal.Add("back upper"));
        var waiting = Layer("waiting", InputLayerKind.Modal); // no back: stays up, takes the key
        _ui.Host.RunFrame();

        // Taken by waiting, which has no action: neither upper nor the screen may hear it, so the
        // journal stays empty.
        _ui.Host.TapKey(Key.Escape);
        waiting.SetActive(false);
        _ui.Host.TapKey(Key.Escape);
        upper.SetActive(false);
        lower.SetActive(false);
        lower.SetActive(true); // opened again: on top now
        upper.SetActive(true);
        _ui.Host.TapKey(Key.Escape);
        upper.SetActive(false);
        lower.SetActive(false);
        _ui.Host.TapKey(Key.Escape);

        Assert.Equal(["back upper", "back upper", "screen back"], _journal);
    }

    /// <summary>
    /// A tap is dropped only when it is both soon and near. At 0.08 s, x 0 is dropped but x 200
    /// counts; at 0.6 s, x 0 counts as well.
    /// </summary>
    [Theory]
    [InlineData(0.08, 0, false)] // the second tap of a double tap on the same place
    [InlineData(0.08, 200, true)] // a quick tap elsewhere
    [InlineData(0.6, 0, true)]   // a later tap on the same place
    public void After_a_screen_change_the_second_tap_of_a_double_tap_reaches_nobody(double later, float dx, bool counts)
    {
        var next = Make("next");
        var second = Make("second", x: 200);
        second.SceneObject.SetActive(false);
        // Added beside the journal entry that Make registered, so the click is both recorded and
        // acted on.
        next.OnClick.Add(() =>
        {
            next.SceneObject.SetActive(false);
            second.SceneObject.SetActive(true);
            next.SceneObject.LocalPosition = default;
            _ui.Scene.InputLayers.DropPress();
        });
        // Its x is relative to its parent: 200 - 200 = 0, exactly where the first tap lands.
        var again = Make("again", parent: second.SceneObject, x: -200); // where next was, on the new screen
        _ui.Host.RunFrame();

        _ui.Click(0, 0);
        _ui.Host.RunSeconds(later);
        // The first tap wrote "world down" too, which would satisfy the last assertion by itself.
        _journal.Clear();
        _ui.Click(dx, 0);

        var expected = dx == 0 ? "click again" : "click second";
        Assert.Equal(counts, _journal.Contains(expected));
        Assert.Equal(counts, _journal.Contains("world down"));
    }

    // A next button that changes the screen at once, with the next screen's own button where it was.
    private Button NextOverAgain()
    {
        var next = Make("next");
        var second = _ui.Node("second");
        second.SetActive(false);
        next.OnClick.Add(() =>
        {
            next.SceneObject.SetActive(false);
            second.SetActive(true);
            // Hiding one node and showing another is plain scene work. This call is what tells the
            // layers that the screen has changed.
            _ui.Scene.InputLayers.DropPress();
        });
        // As a child of the inactive node it cannot be tapped until next has been clicked.
        Make("again", parent: second);
        _ui.Host.RunFrame();
        return next;
    }

    [Theory]
    [InlineData(0.25, 0, false)]
    [InlineData(0.25, 30, false)]
    [InlineData(0.25, 55, false)]
    [InlineData(0.45, 0, false)]
    [InlineData(0.25, 70, true)]  // beyond the 60-pixel radius
    [InlineData(0.6, 0, true)]    // beyond the half second
    [InlineData(0.6, 30, true)]
    public void The_double_tap_rule_is_half_a_second_and_sixty_virtual_pixels(double later, float dx, bool counts)
    {
        NextOverAgain();
        _ui.Click(0, 0);
        _ui.Host.RunSeconds(later);
        _journal.Clear();

        _ui.Click(dx, 0);

        Assert.Equal(counts, _journal.Contains("world down"));
        // A tap that counts need not hit the button. At x 70 the world hears it but "again" does
        // not; at x 30 after 0.6 s both do; at x 55 after 0.25 s neither does.
        Assert.Equal(counts && dx <= 50, _journal.Contains("click again"));
    }

    /// <summary>
    /// Each ignored tap starts the wait anew. With 3 taps 0.4 s apart, the third comes over 0.8 s
    /// after the change and must still be dropped, so half a second counted from the change alone
    /// would fail here.
    /// </summary>
    [Theory]
    [InlineData(3, 0.15)]
    [InlineData(3, 0.12)]
    [InlineData(3, 0.4)]
    [InlineData(5, 0.03)]
    [InlineData(6, 0.2)]
    public void A_mashing_childs_taps_after_a_screen_change_all_reach_nobody(int taps, double gap)
    {
        NextOverAgain();
        for (var i = 0; i < taps; i++)
        {
            // Gives x 0, 20, 0, 20 and so on: the first tap hits next, and the others stay well
            // within 60 pixels of it.
            _ui.Click(i % 2 * 20, 0); // a child's taps wander a little
            _ui.Host.RunSeconds(gap);
        }
        Assert.Equal(["world down", "click next", "world up"], _journal);

        _ui.Host.RunSeconds(0.6); // the mash is over: a tap counts again
        _journal.Clear();
        _ui.Click(0, 0);
        Assert.Equal(["world down", "click again", "world up"], _journal);
    }

    [Fact]
    public void A_modal_layer_closing_under_a_tap_counts_as_a_change_for_the_double_tap_rule()
    {
        Make("under");
        var modal = Layer("ad", InputLayerKind.Modal);
        var close = Make("close", x: 10, parent: modal);
        // No DropPress here: the layer going inactive must start the double-tap rule by itself.
        close.OnClick.Add(() => modal.SetActive(false));
        _ui.Host.RunFrame();

        _ui.Click(10, 0);
        _ui.Host.RunSeconds(0.1);
        _ui.Click(0, 0); // the second tap of the double tap on the close button
        // The world has no entry for either tap: the modal layer took the first, and the second
        // came 0.1 s later and 10 pixels away.
        Assert.Equal(["click close"], _journal);

        _ui.Host.RunSeconds(0.6);
        _ui.Click(0, 0);
        Assert.Equal(["click close", "world down", "click under", "world up"], _journal);
    }

    [Fact]
    public void A_modal_closing_long_after_the_last_release_leaves_the_next_tap_alone()
    {
        Make("under");
        var modal = Layer("ad", InputLayerKind.Modal);
        _ui.Host.RunFrame();
        // The modal layer takes this tap, but it still leaves a last release at the very place
        // tapped again below.
        _ui.Click(0, 0);
        // The rule looks back to the last release, not to the closing. After a full second the
        // next tap counts, even one frame after the layer has gone.
        _ui.Host.RunSeconds(1);
        _journal.Clear();
        modal.SetActive(false); // the ad ends by itself
        _ui.Host.RunFrame();
        _ui.Click(0, 0);
        Assert.Equal(["world down", "click under", "world up"], _journal);
    }

    /// <summary>
    /// Reads the layers after each frame as well as the journal, so a hold that flickers back for a
    /// single frame is caught.
    /// </summary>
    [Fact]
    public void A_modal_opening_ends_the_worlds_hold_for_every_frame_the_finger_stays_down()
    {
        var modal = Layer("check", InputLayerKind.Modal);
        modal.SetActive(false);
        _ui.Host.RunFrame();
        var layers = _ui.Scene.InputLayers;

        Press(0, 0);
        Assert.True(layers.PointerHeld);
        modal.SetActive(true);
        var held = 0;
        var ups = 0;
        for (var i = 0; i < 10; i++)
        {
            _ui.Host.RunFrame();
            if (layers.PointerHeld) held++;
            if (layers.PointerUp) ups++;
        }
        // The real release comes after the world has had its "up", and must not give it a second
        // one.
        Release();

        Assert.Equal(0, held);
        Assert.Equal(1, ups);
        Assert.Equal(["world down", "world up"], _journal);
    }

    [Fact]
    public void A_screen_change_drops_the_press_in_progress()
    {
        Make("button");
        _ui.Host.RunFrame();
        Press(0, 0);
        // The button stays active and under the pointer, so the click can be missing only because
        // the press was dropped.
        _ui.Scene.InputLayers.DropPress();
        _ui.Host.RunFrame();
        Release();
        Assert.Equal(["world down", "world up"], _journal);
    }

    [Fact]
    public void A_finger_that_lands_on_a_layer_of_ours_is_not_the_worlds()
    {
        var overlay = Layer("banner", InputLayerKind.Overlay);
        Make("banner", x: 200, parent: overlay);
        var modal = Layer("modal", InputLayerKind.Modal);
        modal.SetActive(false);
        _ui.Host.RunFrame();
        var layers = _ui.Scene.InputLayers;

        // Who owns a finger depends on where it lands: finger 1 on the overlay's button, finger 2
        // beside it.
        _ui.Host.Input.ReportTouch(1, UiScene.Screen(200, 0), TouchPhase.Began); // on the banner
        _ui.Host.Input.ReportTouch(2, UiScene.Screen(-200, 0), TouchPhase.Began); // on nothing
        _ui.Host.RunFrame();
        Assert.False(layers.IsScreenTouch(1));
        Assert.True(layers.IsScreenTouch(2));

        modal.SetActive(true); // ends the world's finger too
        _ui.Host.Input.ReportTouch(3, UiScene.Screen(-300, 0), TouchPhase.Began);
        _ui.Host.RunFrame();
        // Finger 2 was down before the modal layer opened and finger 3 landed afterwards; neither
        // may belong to the screen now.
        Assert.False(layers.IsScreenTouch(2));
        Assert.False(layers.IsScreenTouch(3));
    }

    /// <summary>
    /// Stands for game code: it asks the scene's input layers, not the raw input, so whatever a
    /// layer withholds is missing from the journal.
    /// </summary>
    private sealed class WorldProbe : Behaviour
    {
        public List<string> Journal = [];
        public bool HeldAfterUp;
        private bool _wasUp;

        protected override void OnUpdate()
        {
            var layers = Scene.InputLayers;
            // Tested before _wasUp is set below, so it looks only at updates after the one that
            // saw the release. Once true, HeldAfterUp stays true.
            if (_wasUp && layers.PointerHeld) HeldAfterUp = true;
            if (layers.PointerDown) Journal.Add("world down");
            if (layers.PointerUp) { Journal.Add("world up"); _wasUp = true; }
            if (layers.KeyDown(Key.Escape)) Journal.Add("screen back");
        }
    }
}
