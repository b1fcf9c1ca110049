using Sizzlebun.Engine.Core;
using Sizzlebun.Game.Layout;
using Sizzlebun.Game.Scenes;
using Sizzlebun.Game.UI;
using static Sizzlebun.Game.Shell.GameNavigationController;

namespace Sizzlebun.Game.Tests.Scenes;

/// <summary>The pointing hands that show a stuck child which button comes next.</summary>
public class ButtonHintTests : IDisposable
{
    private readonly HotdogGame _g = new();

    public void Dispose() => _g.Dispose();

    private SceneObject Hand<T>(string button) where T : Behaviour =>
        _g.Navigation.panels.OfType<T>().Single().SceneObject.FindChild(button + "/ButtonHint/Hand")
        ?? throw new InvalidOperationException("no hint on " + button);

    // Every hand hint in the scene that is on the screen now.
    private int HandsShown() => _g.Game.Scene.Objects.Count(o => o.Name == "Hand" && o.Parent?.Name == "ButtonHint" && o.ActiveInHierarchy);

    /// <summary>Runs <paramref name="seconds"/> of game time and says whether the hand was seen, checking that never more than one hint shows.</summary>
    private bool SeenWithin(SceneObject hand, double seconds)
    {
        var seen = false;
        var until = _g.Game.Scene.Clock.Time + seconds;
        while (_g.Game.Scene.Clock.Time < until)
        {
            _g.Host.RunFrame();
            seen |= hand.ActiveInHierarchy;
            Assert.True(HandsShown() <= 1);
        }
        return seen;
    }

    [Fact]
    public void The_first_screen_points_at_the_first_category_until_something_is_chosen_coming_and_going_by_itself()
    {
        _g.Play();
        var hand = Hand<ToppingsSceneOne_Sizzlebun>("PlatesButton");
        Assert.True(SeenWithin(hand, 1.5));
        // It goes away by itself and comes back while the child still has not found the way.
        Assert.True(_g.Host.RunUntil(() => !hand.ActiveInHierarchy, 60 * 4));
        Assert.True(_g.Host.RunUntil(() => hand.ActiveInHierarchy, 60 * 3));

        _g.Category(0);
        Assert.False(hand.ActiveInHierarchy); // the picker is open: the child found it
        _g.Slot(0, CatalogueSizes.Plates);
        Assert.False(SeenWithin(hand, 12));
    }

    [Fact]
    public void The_hand_comes_after_six_tenths_of_a_second_stays_three_seconds_and_rests_two()
    {
        _g.Click(HotdogGame.PlayButton); // the first screen shows in the frame of the release
        var clock = _g.Game.Scene.Clock;
        var t0 = clock.Time;
        var hand = Hand<ToppingsSceneOne_Sizzlebun>("PlatesButton");
        var shown = new List<(double From, double To)>();
        double? from = null;
        while (clock.Time - t0 < 9)
        {
            _g.Host.RunFrame();
            if (hand.ActiveInHierarchy && from == null) from = clock.Time - t0;
            if (!hand.ActiveInHierarchy && from is { } f) { shown.Add((f, clock.Time - t0)); from = null; }
        }
        Assert.Equal(2, shown.Count);
        // Each change comes within a frame or two of its time.
        Assert.Equal(0.6, shown[0].From, 0.04);
        Assert.Equal(3.0, shown[0].To - shown[0].From, 0.04);
        Assert.Equal(2.0, shown[1].From - shown[0].To, 0.04);
        Assert.Equal(3.0, shown[1].To - shown[1].From, 0.04);
    }

    [Fact]
    public void The_grill_points_at_the_fire_button_until_it_is_pressed()
    {
        _g.ToTheGrill();
        var hand = Hand<Cooking_Sizzlebun>("OnButton");
        Assert.True(SeenWithin(hand, 1.5));
        _g.Click(HotdogGame.OnButton);
        Assert.False(SeenWithin(hand, 8));
    }

    [Fact]
    public void The_final_screen_points_at_the_next_button_once_the_sauce_and_the_drink_are_chosen_and_never_into_the_picture()
    {
        _g.ToTheSecondScreen();
        // A tap on the same spot right after a screen change is a double tap's second half: wait.
        _g.Host.RunSeconds(0.6);
        _g.Click(HotdogGame.NextButton);
        _g.Host.RunSeconds(0.6);
        Assert.Equal(GameState.Decoration3, _g.Top);
        var hand = Hand<ToppingSceneThree_Sizzlebun>("NextBtn");
        Assert.False(SeenWithin(hand, 3));

        _g.Category(0);
        _g.Slot(0, CatalogueSizes.Sauces);
        Assert.False(SeenWithin(hand, 3)); // a sauce alone is not the end yet
        _g.Category(1);
        _g.Slot(0, CatalogueSizes.Drinks);
        Assert.True(SeenWithin(hand, 1.5));

        Assert.True(_g.Host.RunUntil(() => hand.ActiveInHierarchy));
        _g.Click(HotdogGame.NextButton); // the screen is captured at the end of this frame
        Assert.False(hand.ActiveInHierarchy);
        Assert.False(SeenWithin(hand, 5));
    }
}
