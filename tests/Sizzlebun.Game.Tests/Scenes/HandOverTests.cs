using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Layout;
using static Sizzlebun.Game.Shell.GameNavigationController;

namespace Sizzlebun.Game.Tests.Scenes;

/// <summary>The hotdog handed from the first decoration screen to the second and on, and the second screen's toppings.</summary>
public class HandOverTests : IDisposable
{
    private readonly HotdogGame _g = new();

    public void Dispose() => _g.Dispose();

    // The press on the next button itself leaves an invisible piece in the container: count what shows.
    private static int Pieces(SceneObject hotdog) => hotdog.FindChild("Shape")!.Children.Count(c => c.GetBehaviour<Widget>()!.Alpha > 0);

    [Fact]
    public void Next_hands_a_free_copy_on_and_the_second_screen_takes_it_over_under_its_own_name()
    {
        _g.ToTheGrill();
        _g.CookAndReturn();
        _g.ChooseMeat();
        _g.Drag(new Vector2(-60, -150), new Vector2(-60, -20));
        _g.Drag(new Vector2(60, -150), new Vector2(60, -20));
        _g.Host.Input.MovePointer(HotdogGame.Screen(HotdogGame.NextButton));
        _g.Host.Input.PressButton(0);
        _g.Host.RunFrame();
        _g.Host.Input.ReleaseButton(0);
        _g.Host.RunFrame(); // the click: the copy is made and the second screen pushed

        var handed = _g.Manager.hotdog!;
        Assert.Equal("Hotdog(Clone)", handed.Name);
        Assert.Null(handed.Parent);
        Assert.Equal(GameState.Decoration2, _g.Top);
        Assert.Equal("Hotdog", _g.One.plateTxt!.Name);
        Assert.Equal(2, Pieces(_g.One.plateTxt));

        _g.Host.RunFrame(); // the second screen's set-up
        var own = _g.Two.Hotdog!;
        Assert.Equal("Hotdog", own.Name);
        Assert.Same(_g.Two.SceneObject, own.Parent);
        Assert.Equal(Decoration1Layout.HotdogPosition, own.LocalPosition);
        Assert.True(handed.IsDestroyed);
        Assert.Null(_g.Game.Scene.Find("Hotdog(Clone)"));
        Assert.Equal(2, Pieces(own));
        Assert.Same(HotdogGame.PictureOf(_g.One.plateTxt), HotdogGame.PictureOf(own));
        // The same hotdog in the same place: the copy's pieces lie where the originals lie.
        Assert.Equal(_g.One.Ingredients[1].Position.X, own.FindChild("Shape")!.GetChild(1).Position.X, 1e-5f);
        Assert.Equal([false], _g.Network.HotdogPresentAtInterstitial); // asked for before the take-over, once
        Assert.Single(_g.Game.AllLines, l => l == "IN SHOW INTERSTITIAL");
    }

    [Fact]
    public void Toppings_of_every_kind_go_into_the_first_container_and_deletes_never_reach_the_first_screens_pieces()
    {
        _g.ToTheSecondScreen(meatPieces: 2);
        var two = _g.Two;
        var container = two.Hotdog!.GetChild(0);
        var firstScreenDepths = two.Hotdog.FindChild("Shape")!.Children.Select(c => c.GetBehaviour<Widget>()!.Depth).ToArray();

        _g.Category(0);
        _g.Slot(0, CatalogueSizes.Vegs);
        Assert.False(two.deleteBtn!.ActiveSelf); // choosing does not show delete; the first piece does
        _g.Drag(new Vector2(-80, -150), new Vector2(-80, 30));
        Assert.True(two.deleteBtn.ActiveSelf);
        _g.Category(2);
        _g.Slot(0, CatalogueSizes.Cheese);
        _g.Drag(new Vector2(0, -150), new Vector2(0, -10));
        _g.Category(1);
        _g.Slot(1, CatalogueSizes.Adons);
        _g.Drag(new Vector2(80, -150), new Vector2(80, 30));
        _g.Category(3);
        _g.Slot(0, CatalogueSizes.Fries);
        _g.Drag(new Vector2(150, -150), new Vector2(150, -100));

        Assert.Equal(4, two.Ingredients.Count);
        Assert.Equal(two.Ingredients, container.Children);
        Assert.Equal(["hotdog/vegs/1", "hotdog/cheese/1", "hotdog/adons/2", "hotdog/fries/1"],
            two.Ingredients.Select(p => HotdogGame.PictureOf(p)!.Name));
        Assert.All(two.Ingredients, p => Assert.True(p.GetBehaviour<Widget>()!.Depth > firstScreenDepths.Max()));

        for (var i = 0; i < 6; i++) _g.Click(HotdogGame.DeleteButton);
        _g.Host.RunFrame();
        Assert.Equal(0, container.ChildCount);
        Assert.Equal(2, Pieces(two.Hotdog));

        _g.Click(HotdogGame.NextButton);
        Assert.Equal(GameState.Decoration3, _g.Top);
        Assert.Equal("Hotdog(Clone)", _g.Manager.hotdog!.Name);
        Assert.Equal(2, Pieces(_g.Manager.hotdog));
    }
}
