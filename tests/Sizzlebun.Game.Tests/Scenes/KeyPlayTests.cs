using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Input;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Scenes;
using Sizzlebun.Game.Shell;
using static Sizzlebun.Game.Shell.GameNavigationController;

namespace Sizzlebun.Game.Tests.Scenes;

/// <summary>
/// The whole game played without a pointer: keys and a game controller fed into the input as
/// the hosts feed them, the highlight and the hand doing the rest.
/// </summary>
public class KeyPlayTests : IDisposable
{
    private readonly HotdogGame _g = new();

    public void Dispose() => _g.Dispose();

    private KeyNavigation Nav => _g.Game.Scene.Navigation;
    private InputState Input => _g.Host.Input;

    /// <summary>One way of playing: the keyboard or a pad.</summary>
    public enum Device { Keys, Pad }

    private void Tap(Device d, Key key, PadButton button)
    {
        if (d == Device.Keys) _g.Host.TapKey(key);
        else
        {
            Input.PressPadButton(button);
            _g.Host.RunFrame();
            Input.ReleasePadButton(button);
            _g.Host.RunFrame();
        }
    }

    private void Press(Device d) => Tap(d, Key.Enter, PadButton.South);

    private string? HighlightedName => Nav.Highlighted?.SceneObject.Name;

    // Press the highlighted control, expecting it to be the named one; then let the screen settle.
    private void PressOn(Device d, string name, double settle = 0.6)
    {
        Assert.Equal(name, HighlightedName);
        Press(d);
        _g.Host.RunSeconds(settle);
    }

    private void HoldArrow(Device d, Key key, PadButton button, int frames)
    {
        if (d == Device.Keys) Input.PressKey(key); else Input.PressPadButton(button);
        _g.Host.RunFrames(frames);
        if (d == Device.Keys) Input.ReleaseKey(key); else Input.ReleasePadButton(button);
        _g.Host.RunFrame();
    }

    [Theory]
    [InlineData(Device.Keys)]
    [InlineData(Device.Pad)]
    public void The_whole_game_plays_from_Play_to_three_bites_without_a_pointer(Device d)
    {
        var audio = new RecordingAudio();
        _g.Game.Scene.Audio = new Sizzlebun.Engine.Audio.AudioSystem(audio);
        Assert.False(Nav.IsShown);
        // The first input only shows the highlight, on the main action.
        Tap(d, Key.Tab, PadButton.DPadDown);
        PressOn(d, "PlayButton");
        Assert.Equal(GameState.Decoration1, _g.Top);

        PressOn(d, "PlatesButton"); // the hint's button
        PressOn(d, "1"); // the picker's first item
        PressOn(d, "BunsButton");
        PressOn(d, "1");
        PressOn(d, "SausagesButton");
        PressOn(d, "1");
        Assert.Equal(GameState.Cooking, _g.Top);
        PressOn(d, "OnButton", settle: 7.1);
        PressOn(d, "NextBtn");
        Assert.Equal(GameState.Decoration1, _g.Top);

        PressOn(d, "MeatsButton");
        PressOn(d, "1");
        Assert.True(Nav.IsHolding);
        HoldArrow(d, Key.Left, PadButton.DPadLeft, 10);
        Press(d);
        Assert.Single(_g.One.Ingredients);
        _g.Host.RunSeconds(0.6);
        PressOn(d, "NextBtn");
        Assert.Equal(GameState.Decoration2, _g.Top);

        PressOn(d, "VegsButton");
        PressOn(d, "1");
        Press(d); // dropped at once, on the hotdog's centre
        Assert.Single(_g.Two.Ingredients);
        _g.Host.RunSeconds(0.6);
        PressOn(d, "NextBtn");
        Assert.Equal(GameState.Decoration3, _g.Top);

        PressOn(d, "SaucesButton");
        PressOn(d, "1");
        PressOn(d, "DrinksButton");
        PressOn(d, "1");
        PressOn(d, "NextBtn", settle: 0.5);
        var final = _g.Navigation.panels.OfType<ToppingSceneThree_Sizzlebun>().Single();
        Assert.True(final.mpaint!.Enabled);
        Assert.NotNull(Nav.Spot);
        audio.Started.Clear();
        for (var bite = 0; bite < 3; bite++)
        {
            Press(d);
            HoldArrow(d, Key.Right, PadButton.DPadRight, 6);
        }
        var eating = Singleton<SoundManager>.Instance!.eatingSound!;
        Assert.Equal(3, audio.Started.Count(v => v.Clip == eating));
    }
}
