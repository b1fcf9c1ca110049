/*
 * Checks the stored settings, the log view, the singleton lookup and the sound manager, each in a
 * GameFixture of its own. HVGame, HV and Singleton are reached through static members, so a test
 * creates its fixture before it touches them and counts on their starting values, such as a log
 * counter of 1. Objects are added to the scene first and a frame is run afterwards, which lets the
 * behaviours start before anything is asserted. Sound is observed through a recording backend that
 * keeps the started voices in order.
 */
using Sizzlebun.Engine.Audio;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Diagnostics;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Services;
using Sizzlebun.Game.Shell;

namespace Sizzlebun.Game.Tests;

public class SettingsAndSoundTests
{
    [Fact]
    public void Settings_store_their_defaults_on_first_read_and_only_1_reads_true()
    {
        // Both fixtures use this folder, so the second one reads the preferences that the first
        // one stored.
        using var folder = new Sizzlebun.Engine.Tests.Platform.TempFolder();
        var dataDir = folder.Path;
        using (var game = new GameFixture(dataDir))
        {
            Assert.True(HVGame.Instance.showAds);
            Assert.False(HVGame.Instance.rateClicked);
            Assert.True(HVGame.Instance.soundEnabled);
            Assert.True(HVGame.IsGameInitialized);
            Assert.Equal(1, game.Prefs.GetInt("prefsSet"));
            Assert.Equal(1, game.Prefs.GetInt("showAds"));
            Assert.Equal(0, game.Prefs.GetInt("rateClicked"));
            // Any value other than 1 counts as off, so 2 reads false although it is not zero.
            game.Prefs.SetInt("showAds", 2);
            Assert.False(HVGame.Instance.showAds);
        }

        using var later = new GameFixture(dataDir); // a later run finds the first-run marker
        // Reading the instance is what loads the settings; the value itself is not needed. The
        // flag is true only in the run that stored the defaults, so it stays false here.
        _ = HVGame.Instance;
        Assert.False(HVGame.IsGameInitialized);
    }

    [Fact]
    public void Log_numbers_entries_only_when_the_view_exists()
    {
        using var game = new GameFixture();
        HV.Log("no view");
        // Without a view the text goes to the log alone and the counter does not move, so the
        // first entry that is shown later gets number 1.
        Assert.Equal(1, HV.logCounter);
        Assert.Contains("<color=yellow>HVINFO - \"no view\"</color>", game.AllLines);

        // Log is given no reference to the view, so the test lays out these three nested objects,
        // by name, for it to find.
        var view = game.Scene.CreateObject("HVLogScrollView");
        var content = game.Scene.CreateObject("content", view);
        var label = game.Scene.CreateObject("text", content).AddBehaviour<Label>();
        HV.Log("a");
        HV.Log("b");
        // Each entry adds a line break, a rule, and its number and text, which is why the label
        // begins with an empty line.
        Assert.Equal("\n----------------------------------\n1 - a\n----------------------------------\n2 - b", label.Text);
    }

    [Fact]
    public void Log_view_toggles_on_every_activation()
    {
        using var game = new GameFixture();
        var scroll = game.Scene.CreateObject("scroll");
        var toggle = game.Scene.CreateObject("toggle");
        toggle.AddBehaviour<HVLogScrollViewScript>().scrollview = scroll;
        game.Host.RunFrame();
        Assert.Equal(1000, scroll.LocalPosition.X);
        // Switching the object off and on counts as its second activation, which brings the view
        // back from 1000 to 0.
        toggle.SetActive(false);
        toggle.SetActive(true);
        Assert.Equal(0, scroll.LocalPosition.X);
    }

    [Fact]
    public void Singleton_lookup_finds_creates_and_refuses_after_destruction()
    {
        using var game = new GameFixture();
        // The scene holds no sound manager yet, so the lookup creates one and marks its object to
        // survive scene loads.
        var sound = Singleton<SoundManager>.Instance;
        Assert.NotNull(sound);
        Assert.Equal("(singleton) SoundManager", sound.SceneObject.Name);
        Assert.True(sound.SceneObject.SurvivesSceneLoads);
        sound.SceneObject.Destroy();
        game.Host.RunFrame();
        Assert.Null(Singleton<SoundManager>.Instance);
        // The lookup refuses again instead of creating a replacement, and each refusal warns,
        // hence the count of two.
        Assert.Null(Singleton<SoundManager>.Instance);
        Assert.Equal(2, game.Lines(LogLevel.Warning).Count(l => l.Contains("[Singleton] Instance 'SoundManager' already destroyed")));
    }

    [Fact]
    public void Two_instances_in_the_scene_are_an_error_and_the_first_is_returned()
    {
        using var game = new GameFixture();
        var first = game.Scene.CreateObject("sound 1").AddBehaviour<SoundManager>();
        game.Scene.CreateObject("sound 2").AddBehaviour<SoundManager>();
        game.Host.RunFrame();
        Assert.Same(first, Singleton<SoundManager>.Instance);
        Assert.Contains("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.", game.Lines(LogLevel.Error));
        // The lookup must not also report a normal find when it has just reported the error.
        Assert.DoesNotContain(game.AllLines, l => l.StartsWith("[Singleton] Using instance already created"));
    }

    [Fact]
    public void Game_manager_duplicate_gives_way_and_lookup_logs_once()
    {
        using var game = new GameFixture();
        var first = game.Scene.CreateObject("GameManager");
        first.Tag = "GameManager";
        var gm = first.AddBehaviour<GameManager>();
        // The first manager needs its frame before the second appears, because the one already
        // established is kept.
        game.Host.RunFrame();
        Assert.Same(gm, Singleton<GameManager>.Instance);
        Assert.Single(game.AllLines, l => l == "[Singleton] Using instance already created: GameManager");

        var second = game.Scene.CreateObject("GameManager 2");
        second.Tag = "GameManager";
        second.AddBehaviour<GameManager>();
        game.Host.RunFrame();
        Assert.True(second.IsDestroyed);
        Assert.Same(gm, Singleton<GameManager>.Instance);
        Assert.Equal(3, gm.depthIndex);
        Assert.Equal("1", gm.hotdogIndex);
        Assert.False(gm.firstSessionPlayed);
        gm.firstSessionPlayed = true;
        Assert.True(gm.firstSessionPlayed);
    }

    [Fact]
    public void Sound_manager_overlaps_effects_restarts_loops_and_mutes_only_the_main_source()
    {
        using var game = new GameFixture();
        var backend = new RecordingAudio();
        // The backend goes in before any source exists, so even the music started by the first
        // frame is recorded as voice 0.
        game.Scene.Audio = new AudioSystem(backend);
        var o = game.Scene.CreateObject("SoundManager");
        var main = o.AddBehaviour<AudioSource>();
        main.Loop = true;
        var loop = game.Scene.CreateObject("loop").AddBehaviour<AudioSource>();
        var sm = o.AddBehaviour<SoundManager>();
        // One second of silence: 8000 mono samples at 8000 per second.
        AudioClip Clip(string n) => new(n, 8000, 1, new short[8000]);
        // Clips and flags are set before the frame below, since the manager starts the menu music
        // by itself when it starts.
        sm.inGameLoopAudioSource = loop;
        sm.isMultipleSounds = true;
        sm.menuBGSound = Clip("menu");
        sm.buttonClickSound = Clip("click");
        sm.sizzlingSound = Clip("sizzle");
        game.Host.RunFrame();

        sm.PlayButtonClickSound();
        sm.PlayButtonClickSound();
        Assert.Equal(["menu", "click", "click"], backend.Started.Select(v => v.Clip.Name));
        Assert.True(backend.Started[0].IsPlaying); // the music goes on under the clicks
        // Clicks run as voices of their own; if one replaced the main source's clip, the music
        // would be lost.
        Assert.Same(sm.menuBGSound, main.Clip);

        // The sizzle restarts instead of overlapping: the second call ends the first voice and
        // begins a new one.
        sm.PlaySizzlingSound();
        var firstSizzle = backend.Started[^1];
        sm.PlaySizzlingSound();
        var sizzle = backend.Started[^1];
        Assert.False(firstSizzle.IsPlaying);
        Assert.True(sizzle.IsPlaying);
        var sizzleVolume = sizzle.Volume;
        Assert.True(sizzleVolume > 0);

        sm.PlayMuteSound();
        sm.PlayButtonClickSound();
        Assert.Equal(0, backend.Started[0].Volume); // the music is silenced...
        Assert.Equal(0, backend.Started[^1].Volume); // ... and so are later effects,
        Assert.True(sizzle.IsPlaying); // but the running sizzle goes on at its volume
        Assert.Equal(sizzleVolume, sizzle.Volume);
        Assert.True(loop.IsPlaying);
        sm.StopInGameLoop();
        // Stopping twice must be harmless.
        sm.StopInGameLoop();
        Assert.False(loop.IsPlaying);
        Assert.False(sizzle.IsPlaying);
        var voices = backend.Started.Count;
        sm.PlayWaterSound(); // no clip: nothing plays
        Assert.Equal(voices, backend.Started.Count);
    }
}
