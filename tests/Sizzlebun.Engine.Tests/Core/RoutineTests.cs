/*
 * Checks when routines and delayed calls run, on a headless host whose clock moves by a fixed step
 * per frame, so due times can be counted in frames. The constructor loads the scene by running
 * frame 1, and tests then read the order of events from the list that _probe and the routines
 * share. A routine runs inside StartRoutine up to its first wait; after a null wait it resumes
 * between update and late update. Tests that need another step size build their own host with a
 * Caller.
 */
using System.Collections;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Hosting;

namespace Sizzlebun.Engine.Tests.Core;

public class RoutineTests
{
    private readonly HeadlessHost _host = new(timeStep: 0.1);
    private readonly List<string> _journal = [];
    private readonly Probe _probe;

    public RoutineTests()
    {
        _probe = _host.Scene.CreateObject("owner").AddBehaviour<Probe>();
        _probe.Journal = _journal;
        _probe.Label = "p";
        _host.RunFrame();
        _journal.Clear();
    }

    /// <summary>
    /// Logs the frame number at each step, then waits. With count 0 it reaches done without
    /// yielding, so it ends inside StartRoutine.
    /// </summary>
    private IEnumerator Steps(object? wait, int count)
    {
        for (var i = 0; i < count; i++)
        {
            _journal.Add($"step{i}@{_host.Scene.Clock.FrameCount}");
            yield return wait;
        }
        _journal.Add("done");
    }

    [Fact]
    public void First_step_runs_at_once_then_once_per_frame_after_updates()
    {
        _probe.StartRoutine(Steps(null, 2));
        Assert.Equal(["step0@1"], _journal);
        _host.RunFrame();
        Assert.Equal(["step0@1", "p.update", "step1@2", "p.late"], _journal);
        _host.RunFrame();
        // The last entry is p.late, so the one before it shows that the routine finished between
        // update and late update of frame 3.
        Assert.Equal("done", _journal[^2]);
    }

    [Fact]
    public void Game_time_waits_freeze_at_time_scale_zero_while_real_time_waits_go_on()
    {
        _probe.StartRoutine(Steps(new WaitSeconds(0.35f), 1));
        _probe.StartRoutine(Real());
        _host.Scene.Clock.TimeScale = 0;
        // Twenty frames are 2 s of real time, enough for the 0.5 s real wait, while game time
        // stands still.
        _host.RunFrames(20);
        Assert.DoesNotContain("done", _journal);
        Assert.Contains("real", _journal);

        _host.Scene.Clock.TimeScale = 1;
        // Three frames add 0.3 s, short of 0.35 s; the fourth makes 0.4 s and ends the wait.
        _host.RunFrames(3);
        Assert.DoesNotContain("done", _journal);
        _host.RunFrame();
        Assert.Contains("done", _journal);

        IEnumerator Real()
        {
            yield return new WaitRealSeconds(0.5f);
            _journal.Add("real");
        }
    }

    [Fact]
    public void Deactivation_stops_routines_but_delayed_calls_keep_firing_until_destruction()
    {
        _probe.StartRoutine(Steps(null, 100));
        _probe.CallLater(nameof(Probe.Ping), 0.25f);
        _probe.CallLater("Secret", 0.25f); // private methods are reachable by name
        _probe.SceneObject.SetActive(false);
        // Five frames are 0.5 s, past the 0.25 s at which both calls are due, and the owner is
        // inactive throughout.
        _host.RunFrames(5);
        Assert.Equal(0, _host.Scene.RoutineCount);
        Assert.Contains("p.ping", _journal);
        Assert.Contains("p.secret", _journal);

        _probe.SceneObject.SetActive(true);
        _probe.CallLater(nameof(Probe.Ping), 0.25f);
        // Destruction takes effect at the end of the next frame, 0.1 s from now, so the call due
        // at 0.25 s is dropped with its owner.
        _probe.SceneObject.Destroy();
        _journal.Clear();
        _host.RunFrames(5);
        Assert.DoesNotContain("p.ping", _journal);
        Assert.Equal(0, _host.Scene.DelayedCallCount);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_drawing_in_the_same_frame()
    {
        _host.Draw = () => _journal.Add("draw");
        // The constructor ran frame 1, so this starts the routine during the update phase of the
        // one frame the test runs.
        _probe.WhenUpdated = p => { if (_host.Scene.Clock.FrameCount == 2) p.StartRoutine(AtEnd()); };
        _host.RunFrame();
        Assert.Equal(["p.update", "p.late", "draw", "eof"], _journal);

        IEnumerator AtEnd()
        {
            yield return WaitEndOfFrame.Instance;
            _journal.Add("eof");
        }
    }

    [Fact]
    public void Nested_routines_conditions_and_handles()
    {
        var gate = new Gate();
        var inner = _probe.StartRoutine(Inner());
        _probe.StartRoutine(Outer());
        _host.RunFrames(3);
        // The probe's own entries start with "p." and are filtered out, which leaves the routines'
        // lines.
        Assert.Equal(["outer waits"], _journal.Where(j => !j.StartsWith("p.")));
        gate.IsComplete = true;
        _host.RunFrames(3);
        Assert.Equal(["outer waits", "inner", "nested", "outer done"], _journal.Where(j => !j.StartsWith("p.")));
        Assert.False(_host.Scene.RoutineCount > 0);

        IEnumerator Inner()
        {
            yield return gate;
            _journal.Add("inner");
        }

        IEnumerator Outer()
        {
            _journal.Add("outer waits");
            // Yielding a handle waits for a routine that runs on its own, while yielding an
            // enumerator runs it as part of this one. Hence "inner" has to appear before "nested".
            yield return inner;
            yield return Nested();
            _journal.Add("outer done");
        }

        IEnumerator Nested()
        {
            _journal.Add("nested");
            yield break;
        }
    }

    [Fact]
    public void A_stale_handle_cannot_stop_the_routine_that_reuses_its_slot()
    {
        var first = _probe.StartRoutine(Steps(null, 0)); // ends at once
        var second = _probe.StartRoutine(Steps(null, 10));
        // The first routine has ended and freed its slot. Equal slots are the precondition here: a
        // handle must be told apart by more than its slot number, or stopping the old one would
        // end the second routine.
        Assert.Equal(first.Slot, second.Slot);
        _probe.StopRoutine(first);
        Assert.Equal(1, _host.Scene.RoutineCount);
        _probe.StopRoutine(second);
        Assert.Equal(0, _host.Scene.RoutineCount);
    }

    [Fact]
    public void A_throwing_routine_ends_alone()
    {
        using var log = new RecordingLog();
        _probe.StartRoutine(Throws());
        _host.RunFrames(2);
        // A failing hook disables its behaviour, but a failing routine ends by itself and leaves
        // its owner enabled.
        Assert.True(_probe.Enabled);
        Assert.Contains(log.Errors, e => e.Contains("'owner'") && e.Contains("bad reply"));

        static IEnumerator Throws()
        {
            yield return null;
            throw new FormatException("bad reply");
        }
    }

    [Fact]
    public void Delayed_calls_run_in_due_order_and_can_repeat_and_be_cancelled()
    {
        // Binary-exact steps keep the due times free of rounding.
        var host = new HeadlessHost(timeStep: 0.125);
        var order = new List<string>();
        var a = host.Scene.CreateObject("a").AddBehaviour<Caller>();
        a.Sink = order;
        a.CallLater(nameof(Caller.Second), 0.5f);
        a.CallLater(nameof(Caller.First), 0.25f);
        a.CallRepeating(nameof(Caller.Tick), 0.125f, 0.25f);
        // Tick is due at 0.125, 0.375 and 0.625 s, First at 0.25 and Second at 0.5, so five frames
        // give the order below. Without the cancel the next tick would fall at 0.875 s, within the
        // last three frames.
        host.RunFrames(5);
        a.CancelCalls(nameof(Caller.Tick));
        host.RunFrames(3);
        Assert.Equal(["tick", "first", "tick", "second", "tick"], order.Take(5));
        Assert.Equal(3, order.Count(o => o == "tick"));
    }

    [Fact]
    public void A_due_call_cancelled_by_an_earlier_call_of_the_same_frame_does_not_run()
    {
        var host = new HeadlessHost(timeStep: 0.125);
        var order = new List<string>();
        var a = host.Scene.CreateObject("a").AddBehaviour<Caller>();
        a.Sink = order;
        // First cancels Second when both are already due, so a cancel has to reach calls that are
        // due but have not yet run.
        a.CancelOnFirst = nameof(Caller.Second);
        a.CallLater(nameof(Caller.First), 0.125f);
        a.CallLater(nameof(Caller.Second), 0.125f); // due in the same frame, after First
        host.RunFrames(3);
        Assert.Equal(["first"], order);
    }

    [Fact]
    public void A_stalled_frame_advances_game_time_by_a_quarter_second_at_most()
    {
        var host = new HeadlessHost(timeStep: 5);
        var order = new List<string>();
        var a = host.Scene.CreateObject("a").AddBehaviour<Caller>();
        a.Sink = order;
        a.CallLater(nameof(Caller.First), 0.3f);
        host.RunFrame();
        // The 5 s step counts in full for real time but adds only 0.25 s of game time, so the call
        // due at 0.3 s waits for the second frame, at 0.5 s.
        Assert.Equal(0.25, host.Scene.Clock.Time, 9);
        Assert.Equal(0.25f, host.Scene.Clock.DeltaTime, 6);
        Assert.Equal(5, host.Scene.Clock.RealTime, 9);
        Assert.Empty(order); // 0.3 s of game time has not passed
        host.RunFrame();
        Assert.Equal(["first"], order);
    }

    [Fact]
    public void Unknown_method_name_is_an_error_not_a_crash()
    {
        using var log = new RecordingLog();
        _probe.CallLater("NoSuchMethod", 0);
        _host.RunFrame();
        // The method is named by a string, which the compiler cannot check, so this log line is
        // how a wrong name shows up.
        Assert.Contains(log.Errors, e => e.Contains("NoSuchMethod"));
    }

    private sealed class Gate : IWaitCondition
    {
        public bool IsComplete { get; set; }
    }

    private sealed class Caller : Behaviour
    {
        public List<string> Sink = [];
        public string? CancelOnFirst;

        public void First()
        {
            Sink.Add("first");
            // Null, the default, cancels nothing, so tests that check only the order can use First
            // as well.
            if (CancelOnFirst != null) CancelCalls(CancelOnFirst);
        }

        public void Second() => Sink.Add("second");
        public void Tick() => Sink.Add("tick");
    }
}
