/*
 * Drives a whole HotdogGame through its host's input and checks that a key press or a double tap
 * acts on one receiver only. The test runner makes a new instance per test, so each test has its
 * own game, ended by Dispose. The back-key tests put a layer up, press Escape, then look at both
 * the layer and what lies under it: the top navigation state or the scene's QuitRequested. The tap
 * tests lean on successive screens having their next buttons in the same place, so a tap that
 * leaks through shows as one screen too many. Points given to _g.Click are virtual, while
 * _g.Host.Click takes screen points.
 */
using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Input;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Layout;
using Sizzlebun.Game.Services;
using Sizzlebun.Game.Shell;
using static Sizzlebun.Game.Shell.GameNavigationController;

namespace Sizzlebun.Game.Tests.Scenes;

/// <summary>
/// A child's hands on the whole game: keys and double taps through the engine's own input,
/// each reaching exactly one receiver.
/// </summary>
public class OneInputPathTests : IDisposable
{
    private readonly HotdogGame _g = new();

    public void Dispose() => _g.Dispose();

    private ParentalGate Gate => _g.Game.Scene.FindObjectOfType<ParentalGate>()!;

    /// <summary>
    /// Takes the object's position into the UI root's own space, which is the virtual space, and
    /// from there to the screen point that Host.Click needs.
    /// </summary>
    private Vector2 ScreenOf(SceneObject o)
    {
        var root = _g.Game.Scene.FindObjectOfType<UIRoot>()!;
        var p = root.SceneObject.InverseTransformPoint(o.Position);
        return root.VirtualToScreen(new Vector2(p.X, p.Y));
    }

    private void DoubleTap(Vector2 virtualPoint)
    {
        _g.Click(virtualPoint);
        _g.Host.RunSeconds(0.08);
        _g.Click(virtualPoint);
        _g.Host.RunFrames(2);
    }

    [Fact]
    public void The_back_key_with_the_check_open_on_the_main_menu_cancels_the_check_and_the_game_goes_on()
    {
        _g.Host.Click(ScreenOf(_g.Game.Scene.Find("MoreGamesButton")!));
        Assert.True(Gate.IsAsking);

        _g.Host.TapKey(Key.Escape);

        // One press must do one thing: close the check, without also reaching the navigation,
        // which would ask to quit from the main menu, and without opening the link that was
        // waiting.
        Assert.False(Gate.IsAsking);
        Assert.False(_g.Game.Scene.QuitRequested);
        Assert.Empty(_g.Game.Opened);
        _g.Host.TapKey(Key.Escape); // with nothing open, the back key is the navigation's again
        Assert.True(_g.Game.Scene.QuitRequested);
    }

    [Fact]
    public void The_back_key_with_the_check_open_over_the_grill_cancels_the_check_and_the_grill_stays()
    {
        _g.ToTheGrill();
        Assert.Equal(GameState.Cooking, _g.Top);
        _g.Game.Scene.Services.Get<Sizzlebun.Engine.Platform.UrlOpener>()!.Open("https://example.org/");
        _g.Host.RunFrame();
        Assert.True(Gate.IsAsking);

        _g.Host.TapKey(Key.Escape);

        Assert.False(Gate.IsAsking);
        Assert.Equal(GameState.Cooking, _g.Top);
        _g.Host.TapKey(Key.Escape);
        Assert.Equal(GameState.MainMenu, _g.Top);
    }

    [Fact]
    public void The_back_key_leaves_the_first_start_consent_question_up_and_the_game_running()
    {
        var consent = _g.Services.consentPopUpLandscape!;
        consent.SetActive(true);
        _g.Host.RunFrame();

        // Pressed twice on the main menu, where a single back key reaching the navigation is
        // enough to set QuitRequested.
        _g.Host.TapKey(Key.Escape);
        _g.Host.TapKey(Key.Escape);

        Assert.True(consent.ActiveSelf);
        Assert.False(_g.Game.Scene.QuitRequested);
    }

    [Fact]
    public void The_mediation_inspector_takes_presses_and_the_back_key_puts_it_away()
    {
        // Needs a second game, because the inspector is a scene setting and _g is built without
        // it.
        using var publisher = new HotdogGame(new SceneSettings { Inspector = true });
        publisher.Host.TapKey(Key.F9);
        publisher.Click(HotdogGame.PlayButton);
        Assert.Equal(GameState.MainMenu, publisher.Top);

        publisher.Host.TapKey(Key.Escape);

        Assert.False(publisher.Game.Scene.QuitRequested);
        publisher.Play();
        Assert.Equal(GameState.Decoration1, publisher.Top);
    }

    [Fact]
    public void Without_the_publishers_option_f9_and_every_other_key_leave_the_game_as_it_is()
    {
        foreach (var key in new[] { Key.F9, Key.Space, Key.Enter, Key.Tab, Key.U, Key.A })
            _g.Host.TapKey(key);
        Assert.Null(_g.Game.Scene.FindObjectOfType<MediationOverlay>());
        _g.Play(); // nothing took the next tap
        Assert.Equal(GameState.Decoration1, _g.Top);
    }

    [Fact]
    public void A_double_tap_on_each_next_button_moves_exactly_one_screen()
    {
        _g.ToTheGrill();
        _g.Click(HotdogGame.OnButton);
        _g.Host.RunSeconds(7.1);
        DoubleTap(HotdogGame.NextButton); // the grill's next, over the first screen's
        Assert.Equal(GameState.Decoration1, _g.Top);

        _g.ChooseMeat();
        _g.Drag(new Vector2(-100, -150), new Vector2(-100, -20));
        DoubleTap(HotdogGame.NextButton); // the first screen's, over the second's
        Assert.Equal(GameState.Decoration2, _g.Top);

        // Lets the previous double tap grow old, so that the first tap below counts as a new one
        // and not as a further tap of the last series.
        _g.Host.RunSeconds(1);
        DoubleTap(HotdogGame.NextButton); // the second screen's, over the final screen's
        Assert.Equal(GameState.Decoration3, _g.Top);
        var final = _g.Navigation.panels.OfType<Sizzlebun.Game.Scenes.ToppingSceneThree_Sizzlebun>().Single();
        Assert.False(final.finalBtn!.ActiveSelf); // not eating yet

        // The rule is about the second tap of a double tap only: a tap a moment later counts.
        _g.Host.RunSeconds(0.6);
        _g.Click(HotdogGame.NextButton);
        _g.Host.RunSeconds(0.5);
        Assert.True(final.finalBtn!.ActiveSelf);
    }

    private void Mash(Vector2 virtualPoint, int taps, double gap)
    {
        for (var i = 0; i < taps; i++)
        {
            _g.Click(virtualPoint);
            _g.Host.RunSeconds(gap);
        }
        _g.Host.RunFrames(2);
    }

    /// <summary>
    /// Six taps 0.2 s apart end 1.0 s after the first, and three taps 0.4 s apart end after 0.8 s.
    /// The double-tap test shows a tap counting about 0.7 s after the first of its pair, so a limit
    /// measured from the first tap alone would let the last taps here through.
    /// </summary>
    [Theory]
    [InlineData(3, 0.15)]
    [InlineData(3, 0.12)]
    [InlineData(3, 0.4)]
    [InlineData(6, 0.2)]
    public void Mashing_the_second_screens_next_moves_one_screen(int taps, double gap)
    {
        _g.ToTheSecondScreen();
        _g.Host.RunSeconds(1);
        Mash(HotdogGame.NextButton, taps, gap);
        Assert.Equal(GameState.Decoration3, _g.Top);
        var final = _g.Navigation.panels.OfType<Sizzlebun.Game.Scenes.ToppingSceneThree_Sizzlebun>().Single();
        Assert.False(final.finalBtn!.ActiveSelf); // not eating
    }

    [Fact]
    public void Five_quick_taps_on_the_grills_next_leave_the_meat_step_to_come()
    {
        _g.ToTheGrill();
        _g.Click(HotdogGame.OnButton);
        _g.Host.RunSeconds(7.1);
        Mash(HotdogGame.NextButton, 5, 0.03);
        Assert.Equal(GameState.Decoration1, _g.Top); // the first screen's next, in the same place, was not pressed through
    }

    [Fact]
    public void A_double_tap_on_a_category_button_leaves_its_picker_open()
    {
        _g.Play();
        _g.Host.RunSeconds(0.6);
        DoubleTap(new Vector2(560, 250));
        // Read after the second tap, so it fails if that tap shuts the picker which the first one
        // opened.
        Assert.True(_g.One.window!.ActiveSelf);
    }
}
