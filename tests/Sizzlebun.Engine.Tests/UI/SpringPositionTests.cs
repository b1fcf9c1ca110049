/*
 * Checks the movement of SpringPosition: its speed at different frame rates, its arrival, a change
 * of target on the way, and its dependence on game time.
 */
using System.Numerics;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.Engine.Tests.UI;

public class SpringPositionTests
{
    /// <summary>
    /// Returns what is left of a 100-unit way, which makes the result a percentage. The scene is
    /// built here because the frame length must differ: 0.25 s is 10 frames of 1/40 s or 30 of
    /// 1/120 s.
    /// </summary>
    private static float DistanceAfter(double seconds, double step)
    {
        var ui = new UiScene(step);
        var o = ui.Node("o");
        SpringPosition.Begin(o, new Vector3(100, 0, 0), 8);
        ui.Host.RunSeconds(seconds);
        return 100 - o.LocalPosition.X;
    }

    [Fact]
    public void It_closes_the_gap_exponentially_the_same_at_any_frame_rate()
    {
        // After t seconds e^(-8t) of the way is left: 0.25 s → 13.5 %.
        Assert.Equal(13.53f, DistanceAfter(0.25, 1.0 / 40), 1);
        Assert.Equal(13.53f, DistanceAfter(0.25, 1.0 / 120), 1);
    }

    [Fact]
    public void It_arrives_exactly_finishes_once_and_can_be_retargeted()
    {
        var ui = new UiScene();
        var o = ui.Node("o");
        var spring = SpringPosition.Begin(o, new Vector3(100, 0, 0), 8);
        var finished = 0;
        spring.OnFinished.Add(() => finished++);
        ui.Host.RunSeconds(0.2);

        // After 0.2 s about 20 % of the way is left, so the spring is still running. Begin reuses
        // it, and the handler added above stays and must fire once, for the new target only.
        var again = SpringPosition.Begin(o, new Vector3(-50, 20, 0), 8); // a press during the movement
        Assert.Same(spring, again);
        Assert.Equal(0, finished);
        ui.Host.RunSeconds(3);

        Assert.False(spring.IsRunning);
        // An exact comparison: the spring has to set the target itself at the end, as the
        // exponential only comes near it.
        Assert.Equal(new Vector3(-50, 20, 0), o.LocalPosition);
        Assert.Equal(1, finished);
        Assert.Single(o.Behaviours.OfType<SpringPosition>());
    }

    [Fact]
    public void It_runs_on_game_time()
    {
        var ui = new UiScene();
        var o = ui.Node("o");
        SpringPosition.Begin(o, new Vector3(100, 0, 0), 8);
        ui.Scene.Clock.TimeScale = 0;
        ui.Host.RunSeconds(1);
        Assert.Equal(Vector3.Zero, o.LocalPosition);
    }
}
