/*
 * Tests the grill screen inside the whole game and, in a second class, the dough trigger in a
 * small scene of its own. The grill tests press the fire button, let game time pass and read which
 * parts are active, what the sound loop plays and where the navigation stands. Lighting the fire
 * schedules the next button seven seconds later, and leaving the screen must undo that along with
 * the sound. The dough tests move a collider in and out of a trigger and watch its scale and the
 * report to a receiver.
 */
using System.Numerics;
using Sizzlebun.Engine.Audio;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Hosting;
using Sizzlebun.Engine.Physics;
using Sizzlebun.Engine.Tweens;
using Sizzlebun.Game.Scenes;
using Sizzlebun.Game.Shell;
using static Sizzlebun.Game.Shell.GameNavigationController;

namespace Sizzlebun.Game.Tests.Scenes;

/// <summary>The grill screen through the real layout, and the dough trigger on its own.</summary>
public class CookingTests : IDisposable
{
    private readonly HotdogGame _g = new();

    public void Dispose() => _g.Dispose();

    private AudioSource Loop => Singleton<SoundManager>.Instance!.inGameLoopAudioSource!;

    /// <summary>
    /// Gathers the five active flags in a fixed order, on button, fire, smoke, particles and next
    /// button, so one comparison shows the whole stage of cooking.
    /// </summary>
    private (bool On, bool Fire, bool Smoke, bool Particles, bool Next) Grill
    {
        get
        {
            var c = _g.Cooking;
            return (c.onBtn!.ActiveSelf, c.fire!.ActiveSelf, c.smoke!.ActiveSelf, c.particles!.ActiveSelf, c.nextBtn!.ActiveSelf);
        }
    }

    [Fact]
    public void The_next_button_comes_after_seven_seconds_and_leaving_stops_the_sizzle_and_the_cross_promotion()
    {
        // The services' own banner canvas, which their start-up finds by name.
        var banner = _g.Services.SceneObject.FindChild("HVCrossPromoBannerCanvas")!;
        _g.Services.bannerCanvas = banner;
        _g.ToTheGrill(sausage: 1);
        _g.Host.RunFrame();
        Assert.Same(_g.Picture("hotdog/sausages/2"), HotdogGame.PictureOf(_g.Cooking.hotdogTxt!));
        Assert.Equal((true, false, false, false, false), Grill);
        Assert.False(Loop.IsPlaying);

        _g.Click(HotdogGame.OnButton);
        var litAt = _g.Game.Scene.Clock.Time;
        Assert.Equal((false, true, true, false, false), Grill);
        Assert.True(Loop.IsPlaying);
        Assert.Same(Singleton<SoundManager>.Instance!.sizzlingSound, Loop.Clip);
        Assert.True(_g.Cooking.hotdogTxt!.GetBehaviour<Tween>()!.IsPlaying);
        _g.Click(HotdogGame.OnButton); // hidden at once: a second press does nothing
        // The one pending call is the next button's; a second press that got through would have
        // scheduled another.
        Assert.Equal(1, _g.Game.Scene.DelayedCallCount);

        _g.Host.RunUntil(() => _g.Game.Scene.Clock.Time >= litAt + 6.9);
        Assert.False(_g.Cooking.nextBtn!.ActiveSelf);
        // Hidden by hand just before the end, so that finding it active afterwards proves the end
        // of cooking switched it on.
        banner.SetActive(false);
        _g.Host.RunUntil(() => _g.Cooking.nextBtn!.ActiveSelf, 60);
        // The lower bound forbids an early button, and the upper one leaves a few frames for the
        // call to run.
        Assert.InRange(_g.Game.Scene.Clock.Time - litAt, 7.0, 7.05);
        Assert.Equal((false, true, true, true, true), Grill);
        Assert.True(banner.ActiveSelf);
        Assert.True(Loop.IsPlaying); // it keeps sizzling until next

        _g.Click(HotdogGame.NextButton);
        Assert.False(Loop.IsPlaying);
        Assert.False(banner.ActiveSelf);
        Assert.Equal(GameState.Decoration1, _g.Top);
    }

    [Fact]
    public void Every_frame_drawn_on_the_first_visit_shows_the_chosen_sausage()
    {
        var drawn = new List<Sizzlebun.Engine.Graphics.Texture?>();
        // The hook looks at the state each time a frame is drawn, so it catches a wrong picture
        // that shows for a single frame and is gone before the test could look.
        _g.Host.Draw = () =>
        {
            if (_g.Cooking.SceneObject.ActiveInHierarchy) drawn.Add(HotdogGame.PictureOf(_g.Cooking.hotdogTxt!));
        };
        _g.ToTheGrill(sausage: 1);
        _g.Host.RunFrame();
        Assert.NotEmpty(drawn);
        Assert.All(drawn, picture => Assert.Same(_g.Picture("hotdog/sausages/2"), picture));
    }

    [Fact]
    public void Time_stopped_holds_the_cooking_back()
    {
        _g.ToTheGrill();
        _g.Click(HotdogGame.OnButton);
        // With the scale at 0 game time stands still, so ten seconds of frames bring the button no
        // closer. Once time runs again the full seven seconds are still due, hence 7.1.
        _g.Game.Scene.Clock.TimeScale = 0;
        _g.Host.RunSeconds(10);
        Assert.False(_g.Cooking.nextBtn!.ActiveSelf);
        _g.Game.Scene.Clock.TimeScale = 1;
        _g.Host.RunSeconds(7.1);
        Assert.True(_g.Cooking.nextBtn!.ActiveSelf);
    }

    [Fact]
    public void A_second_visit_grills_the_new_sausage_from_a_cold_start()
    {
        _g.ToTheGrill(sausage: 0);
        _g.CookAndReturn();
        _g.ChooseSausage(1);
        _g.Host.RunFrame();
        Assert.Equal(GameState.Cooking, _g.Top);
        Assert.Same(_g.Picture("hotdog/sausages/2"), HotdogGame.PictureOf(_g.Cooking.hotdogTxt!));
        Assert.Equal((true, false, false, false, false), Grill);
        Assert.False(Loop.IsPlaying);
        // The tween from the first visit must be off again, or the new sausage would move before
        // its fire is lit.
        Assert.False(_g.Cooking.hotdogTxt!.GetBehaviour<Tween>()!.Enabled);

        _g.CookAndReturn();
        Assert.Equal(GameState.Decoration1, _g.Top);
        Assert.Same(_g.Picture("hotdog/sausages/2"), HotdogGame.PictureOf(_g.One.hotdogTxt!));
    }

    [Fact]
    public void Leaving_the_grill_by_the_back_key_stops_the_sizzle_and_the_pending_next_button()
    {
        _g.ToTheGrill();
        _g.Click(HotdogGame.OnButton);
        _g.Host.TapKey(Sizzlebun.Engine.Input.Key.Escape);
        Assert.Equal(GameState.MainMenu, _g.Top);
        Assert.False(Loop.IsPlaying);
        // Longer than the seven seconds, so a call that had survived the departure would have
        // shown the button by now.
        _g.Host.RunSeconds(8);
        Assert.False(_g.Cooking.nextBtn!.ActiveSelf);
    }
}

/// <summary>
/// Tests DoughController in a bare scene: a dough that enters the trigger grows a little each time,
/// and once its width has reached 1.5 the next entry notifies another object instead.
/// </summary>
public class DoughControllerTests
{
    private readonly HeadlessHost _host = new();
    private readonly SceneObject _dough;
    private readonly BoxCollider2D _doughCollider;
    private readonly Receiver _receiver;

    public DoughControllerTests()
    {
        var scene = _host.Scene;
        var trigger = scene.CreateObject("Trigger");
        trigger.AddBehaviour(new BoxCollider2D { IsTrigger = true, Size = new Vector2(1, 1) });
        var notify = scene.CreateObject("Notify");
        _receiver = notify.AddBehaviour<Receiver>();
        // The object given as colName is not the dough that moves; it only shares its name. The
        // controller compares names, so this second object is enough to recognise the first.
        trigger.AddBehaviour(new DoughController { colName = scene.CreateObject("Dough"), objToNotify = notify });
        _dough = scene.CreateObject("Dough");
        // Five units away lies well outside the unit-sized trigger, so the scene starts with no
        // contact and the first Enter counts as a real entry.
        _dough.LocalPosition = new Vector3(5, 0, 0);
        _doughCollider = _dough.AddBehaviour(new BoxCollider2D { Size = new Vector2(0.2f, 0.2f) });
        scene.Load();
        _host.RunFrame();
    }

    /// <summary>
    /// One complete visit. Each move needs its own frame for the physics to notice it, and without
    /// the way out the next call would be no new entry.
    /// </summary>
    private void Enter()
    {
        _dough.LocalPosition = Vector3.Zero;
        _host.RunFrame();
        _dough.LocalPosition = new Vector3(5, 0, 0);
        _host.RunFrame();
    }

    [Fact]
    public void Each_entry_below_one_and_a_half_grows_the_dough_then_the_first_entry_at_it_reports_once()
    {
        _dough.LocalScale = new Vector3(1.3f, 1.2f, 1);
        Enter();
        _host.RunSeconds(1.1);
        // One entry adds 0.1 to x and y, from 1.3 and 1.2 to 1.4 and 1.3, and sets z to 0. The 1.1
        // seconds let the tween finish.
        Assert.Equal(new Vector3(1.4f, 1.3f, 0), _dough.LocalScale, new Vector3Comparer());
        Enter();
        _host.RunSeconds(0.5); // an entry during the tween reads the scale reached so far
        // The first of these entries heads for 1.5. The second starts from the width reached half
        // a second in and adds 0.1 to that, so the dough ends at 1.5 or more without having
        // reported.
        Enter();
        _host.RunSeconds(1.1);
        Assert.True(_dough.LocalScale.X >= 1.5f);
        Assert.Equal(0, _receiver.Done);

        Enter();
        Assert.Equal(1, _receiver.Done);
        // The report switches the dough's collider off, which is why the last entry can't report a
        // second time.
        Assert.False(_doughCollider.Enabled);
        Enter();
        Assert.Equal(1, _receiver.Done);
    }

    [Fact]
    public void Only_an_object_named_like_the_setting_counts()
    {
        _dough.Name = "Other";
        // A width of 2 is past the limit, so a matching name would have reported at once; the
        // unchanged scale also rules out growth.
        _dough.LocalScale = new Vector3(2, 2, 1);
        Enter();
        Assert.Equal(0, _receiver.Done);
        Assert.True(_doughCollider.Enabled);
        Assert.Equal(new Vector3(2, 2, 1), _dough.LocalScale);
    }

    private sealed class Receiver : Behaviour
    {
        public int Done;

        /// <summary>
        /// The controller's report ends up here on the object to notify; counting the calls tells
        /// one report from several.
        /// </summary>
        public void ToolApplyDone() => Done++;
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// Allows for the rounding that builds up while a tween adds small steps.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Values that count as equal must share a hash code, and with a tolerance only a constant
        /// can guarantee that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
