/*
 * Runs two complete games in one process and checks that the static lookups find the objects of
 * whichever scene is current. StartGame leaves its new scene current, so the second game is the
 * one that plain static calls reach, and In enters the other scene for a single read. Clicks and
 * frames go through each game's own host and must reach that game whatever the test has current.
 * The last test covers the lookups with no scene at all.
 */
using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Resources;
using Sizzlebun.Game.Layout;
using Sizzlebun.Game.Services;
using Sizzlebun.Game.Shell;
using static Sizzlebun.Game.Shell.GameNavigationController;

namespace Sizzlebun.Game.Tests;

/// <summary>Two games in one process, each with its own single objects, navigation and preferences.</summary>
public class SceneIndependenceTests
{
    /// <summary>
    /// The consent preference must be stored before Build, and three frames are run so that
    /// start-up has settled before a test clicks or looks anything up.
    /// </summary>
    private static GameFixture StartGame()
    {
        var game = new GameFixture();
        var resources = new ResourceLoader(ResourceLoader.FindDefaultRoot());
        game.Prefs.SetInt("USERCONSENT", 1); // a returning player: no consent question
        GameScene.Build(game.Scene, resources, new SceneSettings());
        game.Host.RunFrames(3);
        return game;
    }

    private static T In<T>(Scene scene, Func<T> read)
    {
        // The value is read before the scope closes, so read must finish its lookups inside; one
        // deferred until later would run against the scene that was current before.
        using (scene.Enter()) return read();
    }

    [Fact]
    public void Two_scenes_side_by_side_keep_their_own_game_manager_navigation_and_preferences()
    {
        using var a = StartGame();
        using var b = StartGame(); // the code here now runs with b's scene current

        var managerA = In(a.Scene, () => Singleton<GameManager>.Instance);
        var managerB = Singleton<GameManager>.Instance;
        Assert.Same(a.Scene, managerA!.Scene);
        Assert.Same(b.Scene, managerB!.Scene);
        Assert.Same(a.Scene, In(a.Scene, () => Singleton<SoundManager>.Instance)!.Scene);
        Assert.Same(a.Scene, In(a.Scene, () => HVUtilities.Instance)!.Scene);
        Assert.Same(b.Scene, HVUtilities.Instance!.Scene);

        // A click in a's frame reaches a's controller, though b is current for this code.
        a.Host.Click(new Vector2(480, 270 - 110 * 0.75f));
        Assert.Equal([GameState.MainMenu, GameState.Decoration1], In(a.Scene, () => GameNavigationController.Instance!.StackBottomFirst));
        Assert.Equal([GameState.MainMenu], GameNavigationController.Instance!.StackBottomFirst);
        Assert.Same(b.Scene, GameNavigationController.Instance.Scene);

        // The setter also stores the flag in the preferences, so it has to run inside a's scene; b
        // must keep both its field and its store untouched.
        In(a.Scene, () => managerA.firstSessionPlayed = true);
        Assert.True(In(a.Scene, () => managerA.firstSessionPlayed));
        Assert.False(managerB.firstSessionPlayed);
        Assert.Equal(1, a.Prefs.GetInt("FirstSessionPlayed"));
        Assert.False(b.Prefs.HasKey("FirstSessionPlayed"));

        // Destroying a's sound manager stops only a's lookup.
        In(a.Scene, () => { Singleton<SoundManager>.Instance!.SceneObject.Destroy(); return 0; });
        a.Host.RunFrame();
        Assert.Null(In(a.Scene, () => Singleton<SoundManager>.Instance));
        Assert.NotNull(Singleton<SoundManager>.Instance);
        Assert.DoesNotContain(b.AllLines, l => l.Contains("already destroyed"));
        Assert.Contains(a.AllLines, l => l.Contains("[Singleton] Instance 'SoundManager' already destroyed"));
    }

    /// <summary>
    /// The two lookups differ on purpose here: the navigation gives null, whereas Singleton throws
    /// and names the cause.
    /// </summary>
    [Fact]
    public void Outside_any_scene_the_statics_say_so_instead_of_guessing()
    {
        Assert.Null(Scene.Current);
        Assert.Null(GameNavigationController.Instance);
        var e = Assert.Throws<InvalidOperationException>(() => Singleton<GameManager>.Instance);
        Assert.Contains("no scene is current", e.Message);
    }
}
