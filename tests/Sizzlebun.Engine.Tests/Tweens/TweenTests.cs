/*
 * Follows one ScaleTween's Factor through direction changes, delay, pause and looping styles. Make
 * builds an idle one-second tween from zero to one, and the host advances 0.125 s a frame, so a
 * full play takes eight frames. Tests start the tween themselves, run a number of frames and read
 * the result.
 */
using System.Numerics;
using Sizzlebun.Engine.Hosting;
using Sizzlebun.Engine.Tweens;

namespace Sizzlebun.Engine.Tests.Tweens;

public class TweenTests
{
    private readonly HeadlessHost _host = new(timeStep: 0.125);

    private ScaleTween Make(float delay = 0, TweenStyle style = TweenStyle.Once)
    {
        var t = _host.Scene.CreateObject("t").AddBehaviour(new ScaleTween
        {
            From = Vector3.Zero,
            To = Vector3.One,
            Duration = 1,
            Delay = delay,
            Style = style,
            PlayOnEnable = false,
        });
        // Brings the object into the running scene while the tween is still idle. The host is
        // shared, so a second Make also moves the clock for tweens made earlier.
        _host.RunFrame();
        return t;
    }

    [Fact]
    public void A_tween_playing_on_enable_plays_forward_even_after_it_last_played_backward()
    {
        var t = Make();
        // Set only after the first enable, so it takes effect when the object is switched off and
        // on below.
        t.PlayOnEnable = true;
        t.PlayForward();
        _host.RunFrames(9);
        t.PlayBackward();
        _host.RunFrames(9);
        Assert.Equal(0f, t.Factor);

        t.SceneObject.SetActive(false);
        t.SceneObject.SetActive(true);
        Assert.True(t.PlaysForward);
        _host.RunFrames(9);
        Assert.Equal(1f, t.Factor);
    }

    [Fact]
    public void Forward_backward_and_rewind_follow_the_clock()
    {
        var t = Make();
        var finished = 0;
        t.OnFinished.Add(() => finished++);
        t.PlayForward();
        _host.RunFrames(4);
        Assert.Equal(0.5f, t.Factor, 3);
        t.PlayBackward(); // turns round from where it is
        // From 0.5, two frames back give 0.25. The four after that need only two to arrive, so the
        // factor must stop at 0.
        _host.RunFrames(2);
        Assert.Equal(0.25f, t.Factor, 3);
        _host.RunFrames(4);
        Assert.Equal(0f, t.Factor);
        // Turning round midway is no finish; only arriving at an end counts.
        Assert.Equal(1, finished);

        t.PlayForward();
        _host.RunFrames(10);
        Assert.Equal(Vector3.One, t.SceneObject.LocalScale);
        t.ResetToBeginning();
        Assert.Equal(Vector3.Zero, t.SceneObject.LocalScale);
        Assert.Equal(2, finished);
    }

    [Fact]
    public void Delay_and_time_scale_hold_the_tween_back()
    {
        var t = Make(delay: 0.5f);
        t.PlayForward();
        _host.RunFrames(4);
        Assert.Equal(0f, t.Factor);
        _host.Scene.Clock.TimeScale = 0;
        // The delay is already used up, so twenty frames at time scale 0 must add nothing; four
        // normal ones then reach 0.5.
        _host.RunFrames(20);
        Assert.Equal(0f, t.Factor);
        _host.Scene.Clock.TimeScale = 1;
        _host.RunFrames(4);
        Assert.Equal(0.5f, t.Factor, 3);
    }

    [Fact]
    public void Loops_and_ping_pong_never_finish()
    {
        var loop = Make(style: TweenStyle.Loop);
        var pingPong = Make(style: TweenStyle.PingPong);
        // Both start after both were made, so they share the same 1.25 s.
        loop.PlayForward();
        pingPong.PlayForward();
        _host.RunFrames(10); // 1.25 s
        // The loop wraps to 1.25 - 1 = 0.25, while ping-pong is on its way back at 2 - 1.25 =
        // 0.75.
        Assert.Equal(0.25f, loop.Factor, 3);
        Assert.Equal(0.75f, pingPong.Factor, 3);
        Assert.True(loop.IsPlaying && pingPong.IsPlaying);
    }
}
