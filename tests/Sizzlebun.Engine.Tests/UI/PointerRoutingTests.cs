/*
 * Checks which button receives a press when buttons overlap, are hidden, clipped or disabled, and
 * how buttons react to it. The buttons made here add their name to one shared list when clicked,
 * so a test compares that list with the names it expects, in order. Input goes in through the
 * headless host and is handled as frames run, which is why a frame comes before the first click
 * and between the steps of a press.
 */
using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.Engine.Tests.UI;

public class PointerRoutingTests
{
    private readonly UiScene _ui = new();
    private readonly List<string> _clicks = [];

    private Button Make(string name, float x = 0, int depth = 0, SceneObject? parent = null) =>
        _ui.Button(name, parent, x, 0, depth, () => _clicks.Add(name));

    [Fact]
    public void A_click_goes_to_the_topmost_enabled_hit_area_only()
    {
        var low = Make("low", depth: 1);
        var high = Make("high", depth: 2);
        _ui.Host.RunFrame();

        // The four clicks find, in turn, the deeper button, the one beneath it, no active button,
        // and a spot outside both 100×100 squares. Only the first two leave a name.
        _ui.Click(10, 10);
        high.HitArea.Enabled = false; // switched off: the press falls through
        _ui.Click(10, 10);
        low.SceneObject.SetActive(false);
        _ui.Click(10, 10);
        _ui.Click(300, 0); // nothing there

        Assert.Equal(["high", "low"], _clicks);
    }

    [Fact]
    public void Panel_depth_beats_widget_depth_when_buttons_overlap()
    {
        var front = _ui.Node("front");
        front.AddBehaviour(new UIPanel { Depth = 5 });
        // This widget has the lower depth, 0 against 100, but its panel's depth of 5 is compared
        // first. The other button has no panel.
        Make("in-front-panel", depth: 0, parent: front);
        Make("deep-widget", depth: 100);
        _ui.Host.RunFrame();
        _ui.Click(0, 0);
        Assert.Equal(["in-front-panel"], _clicks);
    }

    [Fact]
    public void Press_and_release_must_be_on_the_same_hit_area_and_raw_input_is_untouched()
    {
        Make("a", x: -100);
        Make("b", x: 100);
        var raw = _ui.Node("raw").AddBehaviour<RawPointerProbe>();
        _ui.Host.RunFrame();

        _ui.Host.Input.MovePointer(UiScene.Screen(-100, 0));
        _ui.Host.Input.PressButton(0);
        // The frame between press and move lets the press land on "a" (x -150..-50) before the
        // pointer goes to "b" (x 50..150). Without it both steps would fall into one frame.
        _ui.Host.RunFrame();
        _ui.Host.Input.MovePointer(UiScene.Screen(100, 0));
        _ui.Host.Input.ReleaseButton(0);
        _ui.Host.RunFrame();

        Assert.Empty(_clicks);
        // The probe reads the input directly, so it still sees one press and one release although
        // the routing made no click of them.
        Assert.Equal((1, 1), (raw.Downs, raw.Ups));
    }

    [Fact]
    public void Buttons_show_their_state_sprites_and_a_disabled_one_ignores_clicks()
    {
        var b = Make("b");
        var sprite = b.SceneObject.AddBehaviour(new SpriteWidget { Width = 0 }); // the button's target
        b.NormalSprite = "n";
        b.HoverSprite = "h";
        b.PressedSprite = "p";
        b.DisabledSprite = "d";
        _ui.Host.RunFrame();

        _ui.Host.Input.MovePointer(UiScene.Screen(0, 0));
        _ui.Host.RunFrame();
        Assert.Equal("h", sprite.SpriteName);
        _ui.Host.Input.PressButton(0);
        _ui.Host.RunFrame();
        Assert.Equal("p", sprite.SpriteName);
        _ui.Host.Input.ReleaseButton(0);
        _ui.Host.RunFrame();
        // After the release the pointer is still over the button, so it returns to the hover
        // sprite; the normal one comes back only once the pointer has left.
        Assert.Equal("h", sprite.SpriteName);
        _ui.Host.Input.MovePointer(UiScene.Screen(400, 0));
        _ui.Host.RunFrame();
        Assert.Equal("n", sprite.SpriteName);

        b.IsEnabled = false;
        // No frame runs between the switch and this check: the disabled sprite must appear at
        // once. The single "b" in the list below comes from the press and release made earlier.
        Assert.Equal("d", sprite.SpriteName);
        _ui.Click(0, 0);
        Assert.Equal(["b"], _clicks);

        b.SetSprites("all");
        // The button is still disabled here, so SetSprites must replace the disabled sprite too,
        // and at once.
        Assert.Equal("all", sprite.SpriteName);
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(60f, 0f, true)]    // an explicit hit area size beats the widget's
    [InlineData(80f, 0f, false)]
    [InlineData(-60f, 0f, false)]  // offset to the right
    public void Hit_areas_use_their_own_size_and_offset(float x, float y, bool hit)
    {
        var b = Make("b");
        var area = b.HitArea;
        // The area spans x -30..70 and y -20..20. A click at 60 hits although the widget itself
        // ends at 50, while 80 and -60 lie outside.
        area.Size = new Vector2(100, 40);
        area.Offset = new Vector2(20, 0);
        _ui.Host.RunFrame();
        _ui.Click(x, y);
        Assert.Equal(hit, _clicks.Count == 1);
    }

    [Fact]
    public void A_button_scrolled_out_of_its_clip_window_cannot_be_pressed()
    {
        var view = _ui.Node("view");
        // The window reaches from -100 to 100, and the second button covers 250..350, wholly
        // outside it.
        view.AddBehaviour(new UIPanel { Clip = true, ViewSize = new Vector2(200, 200) });
        Make("inside", x: 0, parent: view);
        Make("outside", x: 300, parent: view);
        _ui.Host.RunFrame();
        _ui.Click(0, 0);
        _ui.Click(300, 0);
        Assert.Equal(["inside"], _clicks);
    }

    [Fact]
    public void A_throwing_click_handler_is_logged_and_the_others_still_run()
    {
        var b = Make("b");
        // Inserted in front of the recording handler: only a handler that comes after the throwing
        // one can show that the rest still run.
        b.OnClick.Insert(0, () => throw new InvalidOperationException("bad handler"));
        var errors = new List<string>();
        using var log = _ui.Scene.AttachLog(new ErrorSink(errors));
        _ui.Host.RunFrame();
        _ui.Click(0, 0);
        _ui.Click(0, 0);
        Assert.Equal(["b", "b"], _clicks); // the other handler ran, and routing kept working
        Assert.Equal(2, errors.Count(e => e.Contains("a click handler of 'b' failed") && e.Contains("bad handler")));
    }

    /// <summary>
    /// Keeps only error entries, in the list that the test passes in and reads afterwards.
    /// </summary>
    private sealed class ErrorSink(List<string> errors) : Diagnostics.ILogSink
    {
        public void Write(Diagnostics.LogLevel level, string text)
        {
            if (level == Diagnostics.LogLevel.Error) errors.Add(text);
        }
    }

    /// <summary>
    /// Counts the frames in which button 0 went down or up, as seen by any behaviour that reads the
    /// input itself.
    /// </summary>
    private sealed class RawPointerProbe : Behaviour
    {
        public int Downs, Ups;

        protected override void OnUpdate()
        {
            if (Input.GetMouseButtonDown(0)) Downs++;
            if (Input.GetMouseButtonUp(0)) Ups++;
        }
    }
}
