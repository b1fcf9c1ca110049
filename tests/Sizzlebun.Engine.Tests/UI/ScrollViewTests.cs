/*
 * Checks that dragging a ScrollView moves its panel while the clip window stays where it is on the
 * screen. The constructor builds a horizontal view with one button inside, and Drag plays a press,
 * a movement over several frames and a release.
 */
using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.Engine.Tests.UI;

public class ScrollViewTests
{
    private readonly UiScene _ui = new();
    private readonly SceneObject _view;
    private readonly ScrollView _scroll;
    private int _clicks;

    public ScrollViewTests()
    {
        // The window covers x -100..300 and y -100..100; the button is in its middle, at x
        // 50..150. The closing frame starts the behaviours before a test sends input.
        _view = _ui.Node("view", x: 100);
        _view.AddBehaviour(new UIPanel { Clip = true, ViewSize = new Vector2(400, 200) });
        _scroll = _view.AddBehaviour(new ScrollView { Movement = ScrollMovement.Horizontal });
        _ui.Button("item", _view, onClick: () => _clicks++);
        _ui.Host.RunFrame();
    }

    /// <summary>
    /// Runs one frame for the press, one for each step and one for the release, so the view sees
    /// the pointer travel while the button is down. The default of 4 steps makes 6 frames.
    /// </summary>
    private void Drag(Vector2 fromVirtual, Vector2 toVirtual, int steps = 4)
    {
        var input = _ui.Host.Input;
        input.MovePointer(UiScene.Screen(fromVirtual.X, fromVirtual.Y));
        input.PressButton(0);
        _ui.Host.RunFrame();
        for (var i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(fromVirtual, toVirtual, i / (float)steps);
            input.MovePointer(UiScene.Screen(p.X, p.Y));
            _ui.Host.RunFrame();
        }
        input.ReleaseButton(0);
        _ui.Host.RunFrame();
    }

    [Fact]
    public void A_drag_moves_the_panel_along_its_axis_and_the_clip_window_stays()
    {
        var clipBefore = _ui.Draw()[0].ClipRect;
        Drag(new Vector2(100, 0), new Vector2(20, 60));

        // The pointer went 80 to the left, so the panel moves from 100 to 20, and a clip offset of
        // +80 cancels that for the window.
        Assert.Equal(new Vector3(20, 0, 0), _view.LocalPosition); // y ignored: horizontal only
        Assert.Equal(new Vector2(80, 0), _view.GetBehaviour<UIPanel>()!.ClipOffset);
        Assert.Equal(clipBefore, _ui.Draw()[0].ClipRect);
        Assert.Equal(0, _clicks); // the press turned into a drag: no click
    }

    [Fact]
    public void A_spring_on_the_panel_keeps_the_window_in_place_and_a_drag_stops_it()
    {
        var clipBefore = _ui.Draw()[0].ClipRect;
        var spring = SpringPosition.Begin(_view, new Vector3(-200, 0, 0), 8);
        _ui.Host.RunSeconds(0.1);
        Assert.Equal(clipBefore, _ui.Draw()[0].ClipRect);

        // The press at 0 lies inside the window. After 0.1 s about 300 × e^(-0.8) ≈ 135 units are
        // still to go, so it is the drag that stops the spring, not its arrival.
        Drag(new Vector2(0, 0), new Vector2(40, 0));
        Assert.False(spring.IsRunning);
    }

    [Fact]
    public void A_press_outside_the_window_does_not_drag_and_a_short_one_still_clicks()
    {
        Drag(new Vector2(-300, 0), new Vector2(-200, 0)); // left of the window
        Assert.Equal(new Vector3(100, 0, 0), _view.LocalPosition);
        _ui.Click(100, 0);
        Assert.Equal(1, _clicks);
        Assert.False(_scroll.IsDragging);
    }
}
