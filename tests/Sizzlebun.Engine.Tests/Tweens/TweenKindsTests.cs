/*
 * Checks the easing curves at their ends, then the rotation, alpha and position tweens through the
 * properties they drive. The host advances 0.125 s a frame, so expected values follow from the
 * frame count. Tweens either start by themselves when enabled or are rewound and played by the
 * test.
 */
using System.Numerics;
using Sizzlebun.Engine.Hosting;
using Sizzlebun.Engine.Tweens;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.Engine.Tests.Tweens;

public class TweenKindsTests
{
    private readonly HeadlessHost _host = new(timeStep: 0.125);

    [Theory]
    [InlineData(Easing.Linear)]
    [InlineData(Easing.EaseIn)]
    [InlineData(Easing.EaseOut)]
    [InlineData(Easing.EaseInOut)]
    [InlineData(Easing.BounceIn)]
    [InlineData(Easing.BounceOut)]
    [InlineData(Easing.SpringOut)]
    public void Every_easing_starts_at_0_and_ends_at_1(Easing easing)
    {
        // With these ends fixed, a tween starts at From and lands on To whichever of the listed
        // curves it uses.
        Assert.Equal(0f, Tween.Ease(easing, 0f), 4);
        Assert.Equal(1f, Tween.Ease(easing, 1f), 4);
    }

    [Fact]
    public void Rotation_and_alpha_tweens_drive_the_angle_and_the_widget_or_panel_alpha()
    {
        var o = _host.Scene.CreateObject("o");
        var widget = o.AddBehaviour(new TextureWidget());
        var turn = o.AddBehaviour(new RotationTween { From = 0, To = 90, Duration = 1 });
        var fade = o.AddBehaviour(new AlphaTween { From = 1, To = 0, Duration = 1 });
        var p = _host.Scene.CreateObject("p");
        var panel = p.AddBehaviour(new UIPanel());
        p.AddBehaviour(new AlphaTween { From = 0, To = 1, Duration = 1 });

        _host.RunFrames(4); // plays on enable (the scene loads at time 0): 0.5 s into the tween
        // Half of the one-second duration has passed: 90 * 0.5 = 45 degrees, and both fades meet
        // at 0.5 from opposite sides.
        Assert.Equal(45f, o.LocalAngle, 2);
        Assert.Equal(0.5f, widget.Alpha, 3);
        Assert.Equal(0.5f, panel.Alpha, 3);
        Assert.True(turn.IsPlaying && fade.IsPlaying);
    }

    [Fact]
    public void Replaying_rewinds_and_a_once_tween_finishes_once_per_play()
    {
        var o = _host.Scene.CreateObject("o");
        var t = o.AddBehaviour(new PositionTween { From = Vector3.Zero, To = new Vector3(8, 0, 0), Duration = 0.5f, PlayOnEnable = false });
        var finished = 0;
        t.OnFinished.Add(() => finished++);
        // With PlayOnEnable off, a frame in the scene must leave the tween idle.
        _host.RunFrame();
        Assert.False(t.IsPlaying);

        for (var round = 0; round < 3; round++)
        {
            // From the second round on, the object stands at x = 8 here, so the rewind has to
            // write the position at once, before a frame runs.
            t.ResetToBeginning();
            Assert.Equal(Vector3.Zero, o.LocalPosition);
            t.PlayForward();
            // The tween needs four frames; the two extra ones would expose a second finish in the
            // same play.
            _host.RunFrames(6);
        }
        Assert.Equal(3, finished);
        Assert.Equal(new Vector3(8, 0, 0), o.LocalPosition);

        t.PlayBackward();
        // Two frames are 0.25 s of the 0.5 s duration, so x falls from 8 to 4.
        _host.RunFrames(2);
        Assert.Equal(new Vector3(4, 0, 0), o.LocalPosition); // halfway back
        t.ResetToBeginning(); // the beginning of the backward direction is the end
        Assert.Equal(new Vector3(8, 0, 0), o.LocalPosition);
    }
}
