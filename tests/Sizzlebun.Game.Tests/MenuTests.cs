/*
 * Drives the menus of the game's own scene through their public handlers and checks what follows
 * in the navigation stack, the widgets and the addresses opened. The constructor builds the scene
 * and runs its start-up frames, so a test begins with MainMenu alone on the stack. A test then
 * pushes the panel it needs, presses buttons on it and lets the host run frames or seconds,
 * because slides, scaling and the delayed closing move on only as the host runs. Panels that may
 * be hidden are looked up by object name.
 */
using System.Numerics;
using Sizzlebun.Engine.Resources;
using Sizzlebun.Engine.Tweens;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Layout;
using Sizzlebun.Game.Shell;
using static Sizzlebun.Game.Shell.GameNavigationController;

namespace Sizzlebun.Game.Tests;

/// <summary>The main menu, corner menu and try-later popup in the game's own scene.</summary>
public class MenuTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly Sizzlebun.Engine.Tests.Platform.TempFolder _noAssets = new();
    private readonly GameNavigationController _nav;

    public MenuTests()
    {
        var resources = new ResourceLoader(_noAssets.Path);
        _game.Prefs.SetInt("USERCONSENT", 1); // a returning player: no consent question
        // The grown-up check before links has its own tests; here the store addresses are what counts.
        GameScene.Build(_game.Scene, resources, new SceneSettings { ParentalGate = false });
        // The controller is read only after these frames, and the tests count on start-up having
        // put MainMenu at the bottom of the stack.
        _game.Host.RunFrames(2);
        _nav = GameNavigationController.Instance!;
    }

    public void Dispose()
    {
        // The game goes before the folder, so the folder outlasts the scene whose resource loader
        // points at it.
        _game.Dispose();
        _noAssets.Dispose();
    }

    /// <summary>
    /// Goes through the scene's object list by name, which also finds a panel that is not showing:
    /// the sound test fetches Decoration2's menu before that screen is pushed.
    /// </summary>
    private BaseButtonsMenu CornerMenuOf(string panel) => _game.Scene.Objects.First(o => o.Name == panel).FindChild("CornerMenu")!.GetBehaviour<BaseButtonsMenu>()!;

    [Fact]
    public void Play_pushes_the_first_screen_and_hides_the_menu()
    {
        _game.Scene.FindObjectOfType<MainMenuPanel>()!.PlayBtnClicked();
        Assert.Equal([GameState.MainMenu, GameState.Decoration1], _nav.StackBottomFirst);
        // The type lookup passes over a hidden panel, so null here goes together with MainMenu
        // still being on the stack.
        Assert.Null(_game.Scene.FindObjectOfType<MainMenuPanel>());
    }

    [Fact]
    public void Rate_and_more_games_open_the_store_pages()
    {
        var menu = _game.Scene.FindObjectOfType<MainMenuPanel>()!;
        menu.RateUsBtnClicked();
        menu.MorefunBtnClicked();
        // The whole list is compared, so one address per press is expected, in the order of the
        // presses.
        Assert.Equal(
        [
            "https://play.google.com/store/apps/details?id=com.halvorn.sizzlebun",
            "https://play.google.com/store/search?q=pub:Halvorn+Games&c=apps",
        ], _game.Opened);
    }

    [Fact]
    public void Corner_menu_needs_toogleEnable_between_presses_and_collapses_when_hidden()
    {
        _nav.PushPanel(GameState.Decoration1);
        _game.Host.RunFrame();
        var menu = CornerMenuOf("Decoration1Panel");
        var home = menu.HomeButton!.GetBehaviour<PositionTween>()!;
        menu.OnMenuButtonClicked();
        menu.OnMenuButtonClicked(); // ignored: still disabled
        // Still expanded after two presses: the second neither collapsed the menu nor turned the
        // Home button's slide round.
        Assert.True(menu.isMenuExpanded);
        Assert.True(home.PlaysForward);

        // No frame has run since the press, so the slide has not ended and re-enabled the button.
        // Doing it by hand gives the expanded and enabled state that hiding is to collapse.
        menu.toogleEnable();
        _nav.PopMenu(); // hiding an expanded, enabled menu collapses it
        Assert.False(menu.isMenuExpanded);
        Assert.False(home.PlaysForward);
        Assert.False(menu.isEnable);
        Assert.False(menu.nextButton!.ActiveSelf);
    }

    [Fact]
    public void Slide_finishing_re_enables_the_menu_button()
    {
        _nav.PushPanel(GameState.Decoration1);
        _game.Host.RunFrame();
        var menu = CornerMenuOf("Decoration1Panel");
        menu.OnMenuButtonClicked();
        // Half a second is enough for the slide to end. The Home button must then rest exactly 130
        // units below its parent's origin.
        _game.Host.RunSeconds(0.5);
        Assert.True(menu.isEnable);
        Assert.Equal(new Vector3(0, -130, 0), menu.HomeButton!.LocalPosition);
    }

    [Fact]
    public void Sound_button_toggles_the_shared_picture_on_every_screen()
    {
        _nav.PushPanel(GameState.Decoration1);
        _game.Host.RunFrame();
        var menu = CornerMenuOf("Decoration1Panel");
        var sprite = menu.SoundButton!.GetBehaviour<SpriteWidget>()!;
        menu.OnSoundButtonClicked();
        Assert.Equal("button_mute", sprite.SpriteName);
        Assert.True(Singleton<GameManager>.Instance!.isSoundPaused);
        menu.OnSoundButtonClicked();
        Assert.Equal("button_sound", sprite.SpriteName);

        // A third press leaves the sound muted before the second screen is ever shown, so its
        // picture has to come from the shared state and not from a press on its own button.
        menu.OnSoundButtonClicked();
        var other = CornerMenuOf("Decoration2Panel");
        var otherSprite = other.SoundButton!.GetBehaviour<SpriteWidget>()!;
        _nav.PushPanel(GameState.Decoration2);
        _game.Host.RunFrame();
        Assert.Equal("button_mute", otherSprite.SpriteName); // its first frame already shows mute
    }

    [Fact]
    public void Try_later_popup_pops_itself_0_7_seconds_after_one_press()
    {
        _nav.PushPanel(GameState.Decoration1);
        _nav.PushPanel(GameState.TryLaterPopUp);
        _game.Host.RunFrames(30); // the window has grown
        var popup = _game.Scene.FindObjectOfType<TryLaterPopUp>()!;
        popup.BackBtnClicked();
        popup.BackBtnClicked(); // ignored while closing
        // The pop is due at 0.7 seconds. At 0.6 the popup is still on top with its window
        // shrinking; the further 0.2 makes 0.8 and passes the mark. Decoration1 remaining on the
        // stack shows that the two presses led to a single pop.
        _game.Host.RunSeconds(0.6);
        Assert.Equal(GameState.TryLaterPopUp, _nav.NavigationStackPeek());
        Assert.True(popup.baseWindow!.SceneObject.LocalScale.X < 1f);
        _game.Host.RunSeconds(0.2);
        Assert.Equal([GameState.MainMenu, GameState.Decoration1], _nav.StackBottomFirst);
    }

    [Fact]
    public void Try_later_popup_grows_every_time_it_is_shown_and_shrinks_when_closed()
    {
        var popup = _game.Scene.Objects.First(o => o.Name == "TryLaterPopUp").GetBehaviour<TryLaterPopUp>()!;
        var window = popup.baseWindow!.SceneObject;
        // Repeated showings of the same popup object prove that the growing starts afresh: scale
        // below 0.5 after one frame, 1 after half a second. Closing reaches 0.01 by 0.5 seconds,
        // and the pop has happened by 0.8.
        for (var showing = 1; showing <= 3; showing++)
        {
            _nav.PushPanel(GameState.TryLaterPopUp);
            _game.Host.RunFrame();
            Assert.True(window.LocalScale.X < 0.5f, $"showing {showing} starts small");
            _game.Host.RunSeconds(0.5);
            Assert.Equal(Vector3.One, window.LocalScale);

            popup.BackBtnClicked();
            _game.Host.RunSeconds(0.5);
            Assert.Equal(0.01f, window.LocalScale.X, 4);
            _game.Host.RunSeconds(0.3);
            Assert.Equal([GameState.MainMenu], _nav.StackBottomFirst);
        }
    }
}
