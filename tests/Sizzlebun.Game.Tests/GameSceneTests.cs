/*
 * Plays the built scene from the outside: pointer and key input goes in through the headless host,
 * and the results are read from the navigation stack, the quit flag and the opened links. The
 * constructor prepares services and preferences, builds the scene and runs a few frames, so the
 * test bodies begin at the main menu. Click positions are given in virtual pixels from the
 * screen's centre and pass through Screen first.
 */
using System.Numerics;
using Sizzlebun.Engine.Input;
using Sizzlebun.Engine.Resources;
using Sizzlebun.Game.Layout;
using Sizzlebun.Game.Shell;
using static Sizzlebun.Game.Shell.GameNavigationController;

namespace Sizzlebun.Game.Tests;

/// <summary>The whole scene with the game's real art, driven by pointer clicks as a child would.</summary>
public class GameSceneTests : IDisposable
{
    private readonly GameFixture _game = new();

    public GameSceneTests()
    {
        var resources = new ResourceLoader(ResourceLoader.FindDefaultRoot());
        _game.Scene.Services.Set(resources);
        // Stored before the scene is built, so that the consent question does not come up over the
        // menu and take the clicks.
        _game.Prefs.SetInt("USERCONSENT", 1); // a returning player: no consent question
        GameScene.Build(_game.Scene, resources, new SceneSettings());
        _game.Host.RunFrames(3);
    }

    public void Dispose() => _game.Dispose();

    // Screen 960x540 shows 720 virtual pixels high: 0.75 screen px each, origin lower-left.
    private static Vector2 Screen(float vx, float vy) => new(480 + vx * 0.75f, 270 + vy * 0.75f);

    private GameState Top => GameNavigationController.Instance!.NavigationStackPeek();

    [Fact]
    public void A_first_start_loads_every_sound_and_plays_the_menu_music()
    {
        var sound = Singleton<SoundManager>.Instance!;
        Assert.All(new[] { sound.buttonClickSound, sound.eatingSound, sound.sizzlingSound, sound.menuBGSound, sound.itemPlaceSound }, Assert.NotNull);
        Assert.Same(sound.menuBGSound, sound.SceneObject.GetBehaviour<Sizzlebun.Engine.Audio.AudioSource>()!.Clip);
        Assert.True(sound.SceneObject.GetBehaviour<Sizzlebun.Engine.Audio.AudioSource>()!.IsPlaying);
        // The first start also writes the hot dog entries to the preferences, 64 in all.
        Assert.Equal(64, _game.Prefs.Entries().Count(e => e.Key.Contains("_hotdog_")));
    }

    [Fact]
    public void Play_home_and_back_key_by_pointer_and_keyboard()
    {
        // Maps to screen pixel (480, 187.5): 480 + 0 x 0.75 and 270 - 110 x 0.75.
        _game.Host.Click(Screen(0, -110)); // the play button
        Assert.Equal(GameState.Decoration1, Top);

        _game.Host.Click(Screen(-560, 280)); // the corner menu slides out
        // The home button is clicked at its slid-out place, so the slide needs time to finish
        // first.
        _game.Host.RunSeconds(0.5);
        _game.Host.Click(Screen(-560, 150)); // home
        Assert.Equal(GameState.MainMenu, Top);

        _game.Host.Click(Screen(0, -110));
        _game.Host.TapKey(Key.Escape);
        Assert.Equal(GameState.MainMenu, Top);
        Assert.False(_game.Scene.QuitRequested);
        // The same key means back or quit depending on the stack: the first press left Decoration1
        // for the menu, and this one, with the menu on top, asks to quit.
        _game.Host.TapKey(Key.Escape);
        Assert.True(_game.Scene.QuitRequested);
    }

    [Fact]
    public void A_press_beside_every_button_does_nothing()
    {
        _game.Host.Click(Screen(300, 100));
        Assert.Equal(GameState.MainMenu, Top);
        Assert.Empty(_game.Opened);
        _game.Host.Click(Screen(-540, -270)); // rate: the grown-up check comes up
        Assert.True(_game.Scene.FindObjectOfType<ParentalGate>()!.IsAsking);
    }
}
