/*
 * Builds the real game scene and checks two things: that outbound links wait for a sum to be
 * answered, and that the sound switch silences what is playing. Build must run first in a test,
 * since it makes the panels, the gate and the sounds. Answers are given as clicks at screen
 * positions or as a key tap, so they take the same way as a player's input. Opened links are
 * collected in _game.Opened, and started sounds in _audio.
 */
using System.Numerics;
using Sizzlebun.Engine.Audio;
using Sizzlebun.Engine.Input;
using Sizzlebun.Engine.Resources;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Layout;
using Sizzlebun.Game.Shell;
using static Sizzlebun.Game.Shell.GameNavigationController;

namespace Sizzlebun.Game.Tests;

/// <summary>The grown-up check before outbound links, and the sound switch, in the game's own scene.</summary>
public class ChildSafetyTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly RecordingAudio _audio = new();

    /// <summary>
    /// The recording audio goes in before Build, so that the menu music started with the scene is
    /// caught too.
    /// </summary>
    public ChildSafetyTests() => _game.Scene.Audio = new AudioSystem(_audio);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The resource loader must be registered before the scene is built, and three frames then let
    /// the new objects start up before a test touches them.
    /// </summary>
    private void Build(bool gate = true)
    {
        var resources = new ResourceLoader(ResourceLoader.FindDefaultRoot());
        _game.Scene.Services.Set(resources);
        GameScene.Build(_game.Scene, resources, new SceneSettings { ParentalGate = gate });
        _game.Host.RunFrames(3);
    }

    private ParentalGate Gate => _game.Scene.Objects.First(o => o.Name == "ParentalGate").GetBehaviour<ParentalGate>()!;

    /// <summary>
    /// Walks down the child names from the gate, then turns the world position into the UI root's
    /// virtual pixels and those into window pixels, which is what Click takes. A misspelt name ends
    /// in a null reference.
    /// </summary>
    private Vector2 ScreenOf(string path)
    {
        var o = _game.Scene.Objects.First(x => x.Name == "ParentalGate");
        foreach (var name in path.Split('/')) o = o.FindChild(name)!;
        var root = _game.Scene.FindObjectOfType<UIRoot>()!;
        var p = root.SceneObject.InverseTransformPoint(o.Position);
        return root.VirtualToScreen(new Vector2(p.X, p.Y));
    }

    private void Press(string path) => _game.Host.Click(ScreenOf(path));

    [Theory]
    [InlineData("right", 1)]
    [InlineData("wrong", 0)]
    [InlineData("close", 0)]
    [InlineData("back key", 0)]
    public void The_rate_button_opens_the_store_only_past_the_grown_up_check(string answer, int opened)
    {
        Build();
        _game.Scene.FindObjectOfType<MainMenuPanel>()!.RateUsBtnClicked();
        _game.Host.RunFrame();
        Assert.True(Gate.IsAsking);
        Assert.Empty(_game.Opened);

        // The sum is not fixed, so the right button is found by its value. The wrong one is its
        // neighbour, wrapping round: with the right answer at 3, button (3 + 1) % 4 = 0 is
        // pressed.
        var right = Gate.Answers.ToList().IndexOf(Gate.Sum.A + Gate.Sum.B);
        switch (answer)
        {
            case "right": Press($"GateWindow/Answer{right}/Button"); break;
            case "wrong": Press($"GateWindow/Answer{(right + 1) % 4}/Button"); break;
            case "close": Press("GateWindow/Cancel/CancelButton"); break;
            default: _game.Host.TapKey(Key.Escape); break;
        }
        // A second press where the answer was must not open anything more.
        _game.Host.Click(ScreenOf($"GateWindow/Answer{right}/Button"));

        Assert.False(Gate.IsAsking);
        Assert.Equal(opened, _game.Opened.Count);
        // Only the right answer gets here, with exactly one link even after the second press.
        if (opened == 1) Assert.Equal("https://play.google.com/store/apps/details?id=com.halvorn.sizzlebun", _game.Opened[0]);
    }

    [Fact]
    public void The_check_swallows_presses_meant_for_the_screen_below_and_asks_a_fair_sum()
    {
        Build();
        _game.Scene.FindObjectOfType<MainMenuPanel>()!.MorefunBtnClicked();
        _game.Host.RunFrame();
        var question = _game.Scene.Objects.First(o => o.Name == "Question").GetBehaviour<Label>()!.Text;
        Assert.Contains(" plus ", question);
        Assert.DoesNotMatch("[0-9]", question); // written in words, so a child cannot read it off the buttons
        // Four different answers with just one equal to the sum, so the question has a single
        // right button.
        Assert.Equal(4, Gate.Answers.Distinct().Count());
        Assert.Single(Gate.Answers, a => a == Gate.Sum.A + Gate.Sum.B);

        var root = _game.Scene.FindObjectOfType<UIRoot>()!;
        _game.Host.Click(root.VirtualToScreen(new Vector2(0, -110))); // where the play button lies under the check
        // Had the press gone through, play would have left the main menu; the gate still asking
        // shows that a press beside its buttons does not close it.
        Assert.Equal(GameState.MainMenu, GameNavigationController.Instance!.NavigationStackPeek());
        Assert.True(Gate.IsAsking);
    }

    [Fact]
    public void With_the_check_switched_off_links_open_at_once()
    {
        Build(gate: false);
        Assert.DoesNotContain(_game.Scene.Objects, o => o.Name == "ParentalGate");
        _game.Scene.FindObjectOfType<MainMenuPanel>()!.RateUsBtnClicked();
        Assert.Single(_game.Opened);
    }

    /// <summary>
    /// Switching off sets volumes to zero but leaves the music and the loop playing, which is why
    /// switching on again can bring them back without a restart. The newest sound is the last entry
    /// in Started, so each is picked up right after it is played.
    /// </summary>
    [Fact]
    public void The_sound_switch_silences_music_effects_and_the_cooking_loop_and_brings_them_back()
    {
        Build();
        var sound = Singleton<SoundManager>.Instance!;
        GameNavigationController.Instance!.PushPanel(GameState.Decoration1);
        _game.Host.RunFrame();
        sound.PlaySizzlingSound();
        var music = _audio.Started.Single(v => v.Clip == sound.menuBGSound);
        var sizzle = _audio.Started[^1];
        var soundButton = _game.Scene.Objects.First(o => o.Name == "Decoration1Panel").FindChild("CornerMenu")!.FindChild("SoundButton")!.GetBehaviour<Button>()!;

        soundButton.Click();
        sound.PlayButtonClickSound();
        var click = _audio.Started[^1];
        sound.PlaySizzlingSound(); // a new loop started while switched off stays silent too
        var laterSizzle = _audio.Started[^1];
        Assert.True(sizzle.Volume == 0 && music.Volume == 0 && click.Volume == 0 && laterSizzle.Volume == 0);
        Assert.True(laterSizzle.IsPlaying && music.IsPlaying);

        soundButton.Click();
        Assert.True(laterSizzle.Volume > 0 && music.Volume > 0);
    }
}
