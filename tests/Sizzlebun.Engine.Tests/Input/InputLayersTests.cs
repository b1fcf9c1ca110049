/*
 * Checks who hears a press, a finger or the back key when layers lie over the screen. Buttons,
 * layer back actions and a WorldProbe behaviour all write to one journal, so a test compares a
 * single list that shows both who was reached and in what order. Tests open and close layers by
 * activating their objects, feed input through the host, and run frames to have it delivered.
 * Press and Release are split so that a test can change the layers while the button is down.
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
    private readonly List<string> _journal = [];
    private readonly WorldProbe _world;

    /// <summary>
    /// The probe gets the same list the buttons write to; with a list of its own, the order between
    /// world and clicks would be lost.
    /// </summary>
    public InputLayersTests() => _world = _ui.Scene.CreateObject("World").AddBehaviour(new WorldProbe { Journal = _journal });

    private Button Make(string name, float x = 0, int depth = 0, SceneObject? parent = null) =>
        _ui.Button(name, parent, x, 0, depth, () => _journal.Add("click " + name));

    /// <summary>
    /// Layers share panel depth 10, above the screen's buttons at 0, so between open layers the
    /// order of opening decides which is on top.
    /// </summary>
    private SceneObject Layer(string name, InputLayerKind kind, Action? back = null)
    {
        var o = _ui.Node(name);
        o.AddBehaviour(new UIPanel { Depth = 10 });
        o.AddBehaviour(new InputLayer { Kind = kind, Back = back });
        return o;
    }

    /// <summary>
    /// The button stays down after this, and each test that presses must call Release itself.
    /// Positions are virtual and converted to screen points first.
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
        _ui.Click(-200, 0);

        // The first two clicks leave no trace, not even for the world. In the last one the click
        // comes before "world up", as buttons are served in the release frame before the probe's
        // update.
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
        _ui.Host.RunFrames(2);
        Release();
        // The press belonged to the overlay, so although the overlay is gone, the world must not
        // get a release for a press it never heard.
        Assert.Empty(_journal);

        overlay.SetActive(true);
        _ui.Click(-200, 0); // beside the overlay: the screen's button and the world share it
        Assert.Equal(["world down", "click screen", "world up"], _journal);
    }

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

        // The opening modal gives the world its "up" early, while the button is still down. The
        // real release then adds neither a second "up" nor a click.
        Assert.Equal(["world down", "world up"], _journal);
        Assert.False(_world.HeldAfterUp);
    }

    [Fact]
    public void The_back_key_goes_to_the_top_modal_layer_alone_and_to_the_screen_when_none_is_open()
    {
        var lower = Layer("lower", InputLayerKind.Modal, () => _journal.Add("back lower"));
        var upper = Layer("upper", InputLayerKind.Modal, () => _journal.Add("back upper"));
        var waiting = Layer("waiting", InputLayerKind.Modal); // no back: stays up, takes the key
        _ui.Host.RunFrame();

        // The waiting layer is on top and has no back action, so this key is used up silently and
        // does not fall through to the layers below or the screen.
        _ui.Host.TapKey(Key.Escape);
        waiting.SetActive(false);
        _ui.Host.TapKey(Key.Escape);
        upper.SetActive(false);
        lower.SetActive(false);
        lower.SetActive(true); // opened again: on top now
        // Opened after the lower layer, so it is on top again and takes the next key.
        upper.SetActive(true);
        _ui.Host.TapKey(Key.Escape);
        upper.SetActive(false);
        lower.SetActive(false);
        _ui.Host.TapKey(Key.Escape);

        Assert.Equal(["back upper", "back upper", "screen back"], _journal);
    }

    [Theory]
    [InlineData(0.08, 0, false)] // the second tap of a double tap on the same place
    [InlineData(0.08, 200, true)] // a quick tap elsewhere
    [InlineData(0.6, 0, true)]   // a later tap on the same place
    public void After_a_screen_change_the_second_tap_of_a_double_tap_reaches_nobody(double later, float dx, bool counts)
    {
        var next = Make("next");
        var second = Make("second", x: 200);
        second.SceneObject.SetActive(false);
        next.OnClick.Add(() =>
        {
            next.SceneObject.SetActive(false);
            second.SceneObject.SetActive(true);
            next.SceneObject.LocalPosition = default;
            _ui.Scene.InputLayers.DropPress();
        });
        // Its offset of -200 from a parent at 200 puts it at 0, exactly under the first tap.
        var again = Make("again", parent: second.SceneObject, x: -200); // where next was, on the new screen
        _ui.Host.RunFrame();

        _ui.Click(0, 0);
        _ui.Host.RunSeconds(later);
        // The first tap has written its own entries, which would hide whether the second one was
        // heard.
        _journal.Clear();
        _ui.Click(dx, 0);

        var expected = dx == 0 ? "click again" : "click second";
        Assert.Equal(counts, _journal.Contains(expected));
        // A dropped tap must miss the world as well as the button, so both checks follow the same
        // flag.
        Assert.Equal(counts, _journal.Contains("world down"));
    }

    [Fact]
    public void A_screen_change_drops_the_press_in_progress()
    {
        Make("button");
        _ui.Host.RunFrame();
        Press(0, 0);
        _ui.Scene.InputLayers.DropPress();
        _ui.Host.RunFrame();
        Release();
        // Dropping ends the press for the world in the next frame, and the button gets no click
        // although it is still under the pointer at the release.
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

        _ui.Host.Input.ReportTouch(1, UiScene.Screen(200, 0), TouchPhase.Began); // on the banner
        _ui.Host.Input.ReportTouch(2, UiScene.Screen(-200, 0), TouchPhase.Began); // on nothing
        _ui.Host.RunFrame();
        // A finger is judged by where it lands: the first began on the banner's button and belongs
        // to the overlay, the second began beside it and is left to the screen.
        Assert.False(layers.IsScreenTouch(1));
        Assert.True(layers.IsScreenTouch(2));

        modal.SetActive(true); // ends the world's finger too
        _ui.Host.Input.ReportTouch(3, UiScene.Screen(-300, 0), TouchPhase.Began);
        _ui.Host.RunFrame();
        Assert.False(layers.IsScreenTouch(2));
        Assert.False(layers.IsScreenTouch(3));
    }

    /// <summary>
    /// Stands for game code in the world: it asks the scene's input layers, not the raw input, and
    /// notes what they let through each frame.
    /// </summary>
    private sealed class WorldProbe : Behaviour
    {
        public List<string> Journal = [];
        public bool HeldAfterUp;
        private bool _wasUp;

        protected override void OnUpdate()
        {
            var layers = Scene.InputLayers;
            // Tested before _wasUp is set below, so only a frame after the "up" counts. _wasUp is
            // not reset, so HeldAfterUp tells something only in a test with a single press.
            if (_wasUp && layers.PointerHeld) HeldAfterUp = true;
            if (layers.PointerDown) Journal.Add("world down");
            if (layers.PointerUp) { Journal.Add("world up"); _wasUp = true; }
            if (layers.KeyDown(Key.Escape)) Journal.Add("screen back");
        }
    }
}
