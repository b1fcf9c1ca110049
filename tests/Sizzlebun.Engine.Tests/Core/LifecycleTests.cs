/*
 * Pins down the order in which a scene calls its behaviours' hooks, by running frames on a
 * headless host and comparing what Probe objects wrote to a shared list. The first RunFrame loads
 * the scene: behaviours added before it stay silent until then, while those added later to an
 * active object are created inside AddBehaviour. Tests that need a loaded scene therefore run a
 * frame first, and clear the list if that frame wrote to it. The second class applies the same
 * idea to objects made in different phases of a frame.
 */
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Hosting;

namespace Sizzlebun.Engine.Tests.Core;

public class LifecycleTests
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = [];
    private Scene Scene => _host.Scene;

    private Probe Add(SceneObject o, string label)
    {
        // Journal and label are set before AddBehaviour because on a loaded scene that call runs
        // OnCreated and OnEnabled at once; set afterwards, those two entries would go to the
        // probe's own default list.
        return o.AddBehaviour(new Probe { Journal = _journal, Label = label });
    }

    [Fact]
    public void Load_creates_every_behaviour_before_any_start_and_starts_before_the_first_update()
    {
        var a = Add(Scene.CreateObject("a"), "a");
        var b = Add(Scene.CreateObject("b"), "b");
        Assert.Empty(_journal); // nothing lives before the scene loads

        _host.RunFrame();
        // A phase covers both objects before the next one begins, so b.created comes before
        // a.started and b.update before a.late.
        Assert.Equal(
            ["a.created", "a.enabled", "b.created", "b.enabled", "a.started", "b.started", "a.update", "b.update", "a.late", "b.late"],
            _journal);

        _journal.Clear();
        _host.RunFrame();
        Assert.Equal(["a.update", "b.update", "a.late", "b.late"], _journal);
    }

    [Fact]
    public void Brief_activation_runs_creation_but_never_start()
    {
        _host.RunFrame();
        var panel = Scene.CreateObject("panel");
        panel.SetActive(false);
        var p = Add(panel, "p");
        Assert.Empty(_journal); // inactive: not created yet

        panel.SetActive(true);
        panel.SetActive(false);
        _host.RunFrames(2);
        // The panel was active only between frames, so it was created but no frame found it active
        // to start it. The activation below adds no second p.created, and the start comes then.
        Assert.Equal(["p.created", "p.enabled", "p.disabled"], _journal);

        _journal.Clear();
        panel.SetActive(true);
        _host.RunFrame();
        Assert.Equal(["p.enabled", "p.started", "p.update", "p.late"], _journal);
    }

    [Fact]
    public void Objects_activated_during_a_frame_start_on_the_next_frame()
    {
        var late = Scene.CreateObject("late");
        late.SetActive(false);
        Add(late, "late");
        var trigger = Add(Scene.CreateObject("trigger"), "trigger");
        trigger.WhenUpdated = _ => late.SetActive(true);
        _host.RunFrame();
        Assert.DoesNotContain("late.started", _journal);
        Assert.Contains("late.created", _journal);

        _journal.Clear();
        trigger.WhenUpdated = null;
        _host.RunFrame();
        // The frame before created late in the middle of the update phase and left it unstarted;
        // this one starts it ahead of both updates. Within a phase late precedes trigger, as it
        // was made first.
        Assert.Equal(["late.started", "late.update", "trigger.update", "late.late", "trigger.late"], _journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_subtree_and_reactivation_enables_it_again()
    {
        var parent = Scene.CreateObject("parent");
        var child = Scene.CreateObject("child", parent);
        Add(child, "child");
        _host.RunFrame();
        _journal.Clear();

        parent.SetActive(false);
        // Only the parent's own flag changed. The child keeps ActiveSelf but is no longer active
        // in the hierarchy, and that is what disables its behaviour.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        _host.RunFrame();
        parent.SetActive(true);
        // The frame run between the two calls leaves no child.update, and coming back adds no
        // second child.created.
        Assert.Equal(["child.disabled", "child.enabled"], _journal);
    }

    [Fact]
    public void Destruction_takes_effect_at_the_end_of_the_frame()
    {
        var o = Scene.CreateObject("doomed");
        Add(o, "d");
        var killer = Add(Scene.CreateObject("killer"), "k");
        _host.RunFrame();
        _journal.Clear();
        // d updates ahead of k, so Destroy is called after d.update; d.late is the entry that
        // shows the object living on for the rest of the frame.
        killer.WhenUpdated = _ => o.Destroy();

        _host.RunFrame();
        // Its own update in the same frame still runs; the end of the frame removes it.
        Assert.Equal(["d.update", "k.update", "d.late", "k.late", "d.disabled", "d.destroyed"], _journal);
        Assert.True(o.IsDestroyed);
        Assert.Null(Scene.Find("doomed"));
        _journal.Clear();
        killer.WhenUpdated = null;
        _host.RunFrame();
        Assert.Equal(["k.update", "k.late"], _journal);
    }

    [Fact]
    public void Behaviour_added_to_an_active_object_after_load_is_created_at_once()
    {
        _host.RunFrame();
        var o = Scene.CreateObject("o");
        Add(o, "x");
        Assert.Equal(["x.created", "x.enabled"], _journal);
    }

    [Fact]
    public void A_failing_hook_is_logged_and_disables_only_its_behaviour()
    {
        using var log = new RecordingLog();
        var bad = Add(Scene.CreateObject("bad"), "bad");
        bad.WhenUpdated = _ => throw new InvalidOperationException("boom");
        Add(Scene.CreateObject("good"), "good");
        _host.RunFrames(2);
        Assert.False(bad.Enabled);
        Assert.Contains(log.Errors, e => e.Contains("'bad'") && e.Contains("boom"));
        // Two entries mean that the frame in which bad threw still went on to the next object, and
        // that the frame after it ran as usual.
        Assert.Equal(2, _journal.Count(j => j == "good.update"));
    }

    [Fact]
    public void Application_pause_reaches_active_behaviours_only()
    {
        Add(Scene.CreateObject("on"), "on");
        var off = Scene.CreateObject("off");
        Add(off, "off");
        _host.RunFrame();
        off.SetActive(false);
        _journal.Clear();
        // Hooks run on a change of state, so the repeated true adds nothing and two calls give one
        // on.paused.
        Scene.SetApplicationPaused(true);
        Scene.SetApplicationPaused(true);
        Scene.SetApplicationPaused(false);
        Assert.Equal(["on.paused", "on.resumed"], _journal);
    }
}

public class CreatedDuringPhaseTests
{
    /// <summary>
    /// An object made in any phase is created at once. Made before the update phase (a delayed
    /// call), it starts and updates in the same frame; made later, from the next frame on.
    /// </summary>
    [Theory]
    [InlineData("delayed", true)]
    [InlineData("update", false)]
    [InlineData("routine", false)]
    [InlineData("late", false)]
    [InlineData("endOfFrame", false)]
    public void Object_made_in_a_phase_is_created_at_once_and_starts_before_its_first_update(string phase, bool startsThisFrame)
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var maker = host.Scene.CreateObject("maker").AddBehaviour(new Maker { Phase = phase, Journal = journal });
        // This frame loads the scene and starts the maker while Armed is false, so its OnUpdate or
        // OnLateUpdate cannot make the child too early.
        host.RunFrame();
        maker.Armed = true;
        // The delayed call has zero delay, so it fires in the coming frame, before updates. A
        // routine runs to its first yield right here, so it is already waiting when that frame
        // begins.
        if (phase == "delayed") maker.CallLater(nameof(Maker.Make), 0);
        if (phase == "routine") maker.StartRoutine(maker.MakeNextFrame());
        if (phase == "endOfFrame") maker.StartRoutine(maker.MakeAtEnd());
        host.RunFrame();
        if (!startsThisFrame)
        {
            // A child made in or after the update phase has missed this frame's start, and not
            // even child.late appears. One more frame brings start, update and late.
            Assert.Equal(["child.created", "child.enabled"], journal);
            host.RunFrame();
        }
        Assert.Equal(["child.created", "child.enabled", "child.started", "child.update", "child.late"], journal);
    }

    private sealed class Maker : Behaviour
    {
        public string Phase = "";
        public List<string> Journal = [];
        public bool Armed;

        public void Make()
        {
            if (!Armed) return;
            // Disarming limits the maker to one child. In the update and late cases the hook calls
            // Make again in the extra frame, and a second child would add its own entries to the
            // journal.
            Armed = false;
            Scene.CreateObject("child").AddBehaviour(new Probe { Journal = Journal, Label = "child" });
        }

        protected override void OnUpdate()
        {
            if (Phase == "update") Make();
        }

        protected override void OnLateUpdate()
        {
            if (Phase == "late") Make();
        }

        public System.Collections.IEnumerator MakeNextFrame()
        {
            yield return null;
            Make();
        }

        public System.Collections.IEnumerator MakeAtEnd()
        {
            yield return WaitEndOfFrame.Instance;
            Make();
        }
    }
}
