/*
 * Drives TableTween.ScaleTo, whose options arrive as an untyped Hashtable, on a headless host that
 * advances 0.125 s a frame, so eight frames make one second. Pulse is the receiver: the tween
 * finds its Done method by name, and Done counts the calls and can start the next leg. The tests
 * read scale and count after a known number of frames.
 */
using System.Collections;
using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Hosting;
using Sizzlebun.Engine.Tweens;

namespace Sizzlebun.Engine.Tests.Tweens;

public class TableTweenTests
{
    private readonly HeadlessHost _host = new(timeStep: 0.125);

    [Fact]
    public void It_scales_over_the_time_and_calls_the_completion_by_name()
    {
        var o = _host.Scene.CreateObject("o");
        var probe = o.AddBehaviour<Pulse>();
        _host.RunFrame();
        TableTween.ScaleTo(o, new Hashtable { ["scale"] = new Vector3(3), ["time"] = 1f, ["easetype"] = "linear", ["oncomplete"] = "Done" });

        // Four frames are half of the one second: from 1 towards 3 gives 1 + 2 * 0.5 = 2.
        _host.RunFrames(4);
        Assert.Equal(2f, o.LocalScale.X, 3);
        Assert.Equal(0, probe.Calls);
        _host.RunFrames(4);
        Assert.Equal(new Vector3(3), o.LocalScale);
        Assert.Equal(1, probe.Calls);
        // Another second past the end must not call the completion again.
        _host.RunFrames(8);
        Assert.Equal(1, probe.Calls);
    }

    [Fact]
    public void A_new_table_tween_replaces_the_running_one_and_delay_and_target_are_honoured()
    {
        var o = _host.Scene.CreateObject("o");
        var other = _host.Scene.CreateObject("other");
        var receiver = other.AddBehaviour<Pulse>();
        var replaced = o.AddBehaviour<Pulse>();
        _host.RunFrame();
        TableTween.ScaleTo(o, new Hashtable { ["scale"] = new Vector3(5), ["time"] = 1.0, ["oncomplete"] = "Done" });
        _host.RunFrames(2);
        // Replaces the first tween after 0.25 s of its second. The delay takes two frames and the
        // scaling four, so the twelve frames run below are more than enough.
        TableTween.ScaleTo(o, new Hashtable
        {
            ["scale"] = Vector3.Zero,
            ["time"] = 0.5f,
            ["delay"] = 0.25f,
            ["easetype"] = Easing.EaseIn,
            ["oncomplete"] = "Done",
            ["oncompletetarget"] = other,
        });
        var heldAt = o.LocalScale;
        _host.RunFrames(2);
        Assert.Equal(heldAt, o.LocalScale); // the delay: nothing moves yet
        _host.RunFrames(10);

        Assert.Equal(Vector3.Zero, o.LocalScale);
        // The replaced tween never completes, and the new one reports to "other" instead of the
        // object it scales.
        Assert.Equal((0, 1), (replaced.Calls, receiver.Calls));
        Assert.Single(o.Behaviours.OfType<TableTween>());
    }

    [Fact]
    public void An_endless_pulse_chain_reuses_one_tween_and_a_one_second_cycle()
    {
        var o = _host.Scene.CreateObject("o");
        var pulse = o.AddBehaviour<Pulse>();
        pulse.Chain = true;
        _host.RunFrame();
        pulse.ToBig();
        _host.RunSeconds(10);

        // Ten seconds hold 20 legs of four frames. If each restart lost a frame, a leg would take
        // five and only 16 would fit, outside the range.
        Assert.InRange(pulse.Calls, 19, 21); // two half-second legs a second
        Assert.Single(o.Behaviours.OfType<TableTween>());
    }

    [Fact]
    public void Bad_values_fall_back_to_defaults()
    {
        var o = _host.Scene.CreateObject("o");
        _host.RunFrame();
        // Two values of the wrong type and an unknown easing name: none may throw, and each option
        // gets its own default.
        var t = TableTween.ScaleTo(o, new Hashtable { ["scale"] = "big", ["time"] = "soon", ["easetype"] = "wobbly" });
        Assert.Equal((Vector3.One, 1f, Easing.Linear), (t.Target, t.Time, t.Easing));
    }

    private sealed class Pulse : Behaviour
    {
        public int Calls;
        public bool Chain;
        private bool _big;

        public void ToBig()
        {
            _big = !_big;
            // When chained, this runs inside the completion call of the tween that is just ending,
            // so ScaleTo must be able to restart that same tween.
            TableTween.ScaleTo(SceneObject, new Hashtable { ["scale"] = new Vector3(_big ? 0.9f : 1f), ["time"] = 0.5f, ["easetype"] = "linear", ["oncomplete"] = nameof(Done) });
        }

        // Reached by name from the table tween.
        private void Done()
        {
            Calls++;
            if (Chain) ToBig();
        }
    }
}
