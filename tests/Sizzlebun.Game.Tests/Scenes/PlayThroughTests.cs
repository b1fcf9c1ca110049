/*
 * Plays part of the game, leaves by the back key or the corner menu's replay, and checks that the
 * next run carries nothing over. HotdogGame does the playing, while AssertFirstScreenAsLaidOut
 * holds the shared description of an untouched first screen. The hotdog passes between screens
 * through the GameManager, so the tests also follow old copies until they are destroyed.
 */
using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Input;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Layout;
using static Sizzlebun.Game.Shell.GameNavigationController;

namespace Sizzlebun.Game.Tests.Scenes;

/// <summary>A second play-through in the same run starts every hotdog screen fresh.</summary>
public class PlayThroughTests : IDisposable
{
    private readonly HotdogGame _g = new();

    public void Dispose() => _g.Dispose();

    /// <summary>
    /// Covers use as well as looks: the sausage and meat buttons must be dimmed and have their hit
    /// areas off, since a dimmed button could still take presses. Call it right after play or
    /// replay, before any choice is made.
    /// </summary>
    private void AssertFirstScreenAsLaidOut()
    {
        var one = _g.One;
        Assert.Same(_g.Picture("hotdog/plates/1"), HotdogGame.PictureOf(one.plateTxt!));
        Assert.False(one.bunTxt!.ActiveSelf);
        Assert.False(one.hotdogTxt!.ActiveSelf);
        foreach (var button in new[] { one.sausageBtn!, one.meatBtn! })
        {
            Assert.False(button.GetBehaviour<HitArea>()!.Enabled);
            Assert.Equal(0.5f, button.GetBehaviour<Widget>()!.Alpha);
        }
        Assert.False(one.deleteBtn!.ActiveSelf);
        Assert.False(one.nextBtn!.ActiveSelf);
        Assert.False(one.window!.ActiveSelf);
        Assert.Equal(0, one.shape!.ChildCount);
        Assert.Empty(one.Ingredients);
        Assert.DoesNotContain(one.SceneObject.Children, c => c.Name == "PointerHint(Clone)");
    }

    /// <summary>
    /// Needs the second screen on top, where category 0 holds the vegs. The drag then carries a
    /// piece from the tray up onto the hotdog.
    /// </summary>
    private void PlaceTopping()
    {
        _g.Category(0);
        _g.Slot(0, CatalogueSizes.Vegs);
        _g.Drag(new Vector2(0, -150), new Vector2(0, 20));
    }

    [Fact]
    public void A_copy_handed_on_but_never_taken_over_is_destroyed_by_the_next_play_through()
    {
        _g.ToTheSecondScreen();
        // As a screen's next button leaves it when the player goes home before the next screen takes it.
        var leftover = _g.Game.Scene.CreateObject("Hotdog");
        // Going home leaves this copy alive; it is the next Play that destroys it, hence the two
        // opposite assertions.
        _g.Manager.hotdog = leftover;
        _g.Host.TapKey(Key.Escape);
        Assert.Equal(GameState.MainMenu, _g.Top);
        Assert.False(leftover.IsDestroyed);
        _g.Play();
        _g.Host.RunFrame();
        Assert.True(leftover.IsDestroyed);
    }

    [Fact]
    public void Home_and_play_again_find_every_screen_fresh_and_the_new_hotdog_is_taken_over()
    {
        _g.ToTheSecondScreen(meatPieces: 2);
        PlaceTopping();
        var oldCopy = _g.Two.Hotdog!;
        // Kept to show that the counter survives the restart and that new pieces get depths no
        // lower than it.
        var depth = _g.Manager.depthIndex;

        _g.Host.TapKey(Key.Escape);
        Assert.Equal(GameState.MainMenu, _g.Top);
        _g.Play();
        Assert.Equal(GameState.Decoration1, _g.Top);
        AssertFirstScreenAsLaidOut();
        Assert.True(oldCopy.IsDestroyed);
        Assert.Null(_g.Two.Hotdog);
        Assert.Equal(depth, _g.Manager.depthIndex); // depths keep counting

        // Placing a piece before any sausage is impossible again: no meat chosen, the button unusable.
        _g.Drag(new Vector2(0, -150), new Vector2(0, -20));
        // The same drag places a piece further down, once a meat has been chosen.
        Assert.Equal(0, _g.One.shape!.ChildCount);

        _g.ToTheGrill(sausage: 1);
        _g.Host.RunFrame();
        // The grill was left with its cooking done, so it has to offer the on button again and
        // hide next.
        Assert.Equal((true, false), (_g.Cooking.onBtn!.ActiveSelf, _g.Cooking.nextBtn!.ActiveSelf));
        _g.CookAndReturn();
        _g.ChooseMeat(1);
        _g.Drag(new Vector2(0, -150), new Vector2(0, -20));
        Assert.True(_g.One.Ingredients[0].GetBehaviour<Widget>()!.Depth >= depth);
        _g.Click(HotdogGame.NextButton);
        _g.Host.RunFrames(2);

        var copy = _g.Two.Hotdog!;
        Assert.Equal("Hotdog", copy.Name);
        // Slots count from 0 and the sausage art from 1, so slot 1 is picture 2.
        Assert.Same(_g.Picture("hotdog/sausages/2"), HotdogGame.PictureOf(copy.FindChild("Sausage")!));
        // Children with zero alpha are not counted. The first run placed two pieces and this one a
        // single piece, so 1 means that none were kept.
        Assert.Equal(1, copy.FindChild("Shape")!.Children.Count(c => c.GetBehaviour<Widget>()!.Alpha > 0));
        Assert.Equal(0, copy.GetChild(0).ChildCount); // last time's topping is gone
        Assert.False(_g.Two.deleteBtn!.ActiveSelf);
        // The log covers both runs, with one such line from each arrival on the second screen.
        Assert.Equal(2, _g.Game.AllLines.Count(l => l == "IN SHOW INTERSTITIAL")); // set-up ran again
        // The copy in use is named "Hotdog", so one still bearing the clone name would be a copy
        // that no screen took over.
        Assert.Null(_g.Game.Scene.Find("Hotdog(Clone)"));
    }

    [Fact]
    public void The_corner_menus_replay_starts_fresh_from_the_first_screen()
    {
        _g.ToTheSecondScreen(meatPieces: 1);
        PlaceTopping();
        _g.Click(-560, 280); // the corner menu slides out
        // The replay button is pressed only after the menu has had half a second to slide out.
        _g.Host.RunSeconds(0.5);
        _g.Click(-560, 20); // replay
        _g.Host.RunFrame();

        // Replay must leave one first screen directly above the menu, not stack another on the
        // screens already played.
        Assert.Equal([GameState.MainMenu, GameState.Decoration1], _g.Navigation.StackBottomFirst);
        AssertFirstScreenAsLaidOut();
        Assert.Null(_g.Two.Hotdog);
    }
}
