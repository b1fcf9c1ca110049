/*
 * Builds the real game scene without a window, gives it different screen sizes and measures where
 * buttons and backgrounds end up. The constructor prepares the scene and takes the navigation
 * controller; Resize and Show then change the window or the screen and run frames, so that layout
 * and animations have settled before the Assert helpers measure. The helpers read the current
 * scene only, and their where text names the situation in a failure.
 */
using System.Numerics;
using Sizzlebun.Engine.Resources;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Layout;
using Sizzlebun.Game.Shell;
using static Sizzlebun.Game.Shell.GameNavigationController;

namespace Sizzlebun.Game.Tests;

/// <summary>The game's screens laid out in windows of every shape the game supports, from 1:1 to 21:9.</summary>
public class WindowShapeLayoutTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly GameNavigationController _nav;

    public WindowShapeLayoutTests()
    {
        var resources = new ResourceLoader(ResourceLoader.FindDefaultRoot());
        _game.Scene.Services.Set(resources);
        // This and the resource service are set before the scene is built, so they are in place
        // for anything that reads them during the build.
        _game.Prefs.SetInt("USERCONSENT", 1); // a returning player: no consent question
        GameScene.Build(_game.Scene, resources, new SceneSettings());
        _game.Host.RunFrames(3);
        _nav = GameNavigationController.Instance!;
    }

    public void Dispose() => _game.Dispose();

    public static TheoryData<int, int> Shapes => new() { { 800, 600 }, { 600, 600 }, { 960, 540 }, { 1260, 540 } };

    private UIRoot Root => _game.Scene.FindObjectOfType<UIRoot>()!;

    private void Resize(int width, int height)
    {
        _game.Scene.ScreenWidth = width;
        _game.Scene.ScreenHeight = height;
        _game.Host.RunFrame();
    }

    private void Show(GameState state)
    {
        // Going back to the main menu first means each screen is pushed onto the same base,
        // whatever was open before.
        _nav.PopMenuToState(GameState.MainMenu);
        if (state != GameState.MainMenu) _nav.PushPanel(state);
        _game.Host.RunSeconds(0.5); // popups grow, slides end
    }

    private void AssertEveryButtonInside(string where)
    {
        // Only buttons that can be used now are measured. The check for an empty list keeps the
        // loop from passing with nothing to test.
        var areas = _game.Scene.FindObjectsOfType<HitArea>().Where(a => a.IsActiveAndEnabled).ToList();
        Assert.NotEmpty(areas);
        foreach (var area in areas)
        {
            var (min, max) = Root.ScreenBounds(area);
            var inside = min.X >= -0.5f && min.Y >= -0.5f && max.X <= _game.Scene.ScreenWidth + 0.5f && max.Y <= _game.Scene.ScreenHeight + 0.5f;
            Assert.True(inside, $"{where}: '{area.SceneObject.Name}' at {min}..{max} leaves the {_game.Scene.ScreenWidth}x{_game.Scene.ScreenHeight} window");
        }
    }

    private void AssertBackgroundsCover(string where)
    {
        var toScreen = DrawListBuilder.WorldToScreen(DrawListBuilder.SceneCamera(_game.Scene), _game.Scene);
        var covers = _game.Scene.FindObjectsOfType<UICover>();
        Assert.NotEmpty(covers);
        foreach (var cover in covers)
        {
            var (lo, hi) = cover.GetBehaviour<Widget>()!.LocalRect;
            // Row-vector order: local to world first, then world to screen. Two opposite corners
            // describe the whole rectangle only while a cover is not turned at an angle; Min and
            // Max then sort them, since a flipped axis can swap which corner is the lower one.
            var m = cover.SceneObject.LocalToWorld * toScreen;
            var a = Vector2.Transform(lo, m);
            var b = Vector2.Transform(hi, m);
            var min = Vector2.Min(a, b);
            var max = Vector2.Max(a, b);
            var covered = min.X <= 0.5f && min.Y <= 0.5f && max.X >= _game.Scene.ScreenWidth - 0.5f && max.Y >= _game.Scene.ScreenHeight - 0.5f;
            Assert.True(covered, $"{where}: '{cover.SceneObject.Name}' spans {min}..{max}, not the whole window");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_button_of_every_screen_stays_inside_the_window_and_backgrounds_cover_it(int width, int height)
    {
        Resize(width, height); // the main menu is showing while the window changes
        AssertEveryButtonInside("main menu after the resize");
        AssertBackgroundsCover("main menu after the resize");

        foreach (var state in new[] { GameState.MainMenu, GameState.Decoration1, GameState.Cooking, GameState.Decoration2, GameState.Decoration3 })
        {
            Show(state);
            AssertEveryButtonInside(state.ToString());
            AssertBackgroundsCover(state.ToString());
            if (state == GameState.MainMenu) continue;

            // Single also fails the test if a screen has no corner menu or more than one.
            var menu = _game.Scene.FindObjectsOfType<BaseButtonsMenu>().Single();
            menu.showNextButton();
            menu.OnMenuButtonClicked(); // home, replay and sound slide out
            _game.Host.RunSeconds(0.5);
            Assert.True(menu.isMenuExpanded);
            AssertEveryButtonInside(state + " with its corner menu open");
        }

        // Pushed on top of the last screen of the loop, Decoration3, with its corner menu still
        // open.
        _nav.PushPanel(GameState.TryLaterPopUp);
        _game.Host.RunSeconds(0.5);
        AssertEveryButtonInside("try-later popup");
    }

    [Fact]
    public void Corner_buttons_follow_the_window_when_it_is_resized_while_shown()
    {
        Show(GameState.Decoration1);
        var corner = _game.Scene.Find("MenuButton")!.GetBehaviour<HitArea>()!;
        var before = Root.ScreenBounds(corner);
        Resize(600, 600);
        var after = Root.ScreenBounds(corner);
        Assert.NotEqual(before.Min.X, after.Min.X, 0.5f); // the corner moved in with the left edge...
        // The first term relies on the fixture's window being 540 high, as no Resize comes before
        // it. With 720 virtual pixels to the window's height, a gap of 40 is 30 pixels at 540 and
        // 33.3 at 600, so the gaps are compared in virtual pixels.
        Assert.Equal((540 - before.Max.Y) * 720 / 540, (600 - after.Max.Y) * 720 / 600, 0.5f); // ... and kept its distance from the top (in virtual pixels)
    }
}
