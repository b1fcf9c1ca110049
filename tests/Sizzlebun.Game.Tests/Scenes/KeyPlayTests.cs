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

    // Play, plate, bun, sausage, on, next, meat: by Enter alone; the piece is then held by the hand.
    private void ToAHeldMeatPiece()
    {
        _g.Host.TapKey(Key.Tab);
        foreach (var settle in new[] { 0.6, 0.6, 0.6, 0.6, 0.6, 0.6, 0.6, 7.1, 0.6, 0.6, 0.6 })
        {
            Press(Device.Keys);
            _g.Host.RunSeconds(settle);
        }
        Assert.True(Nav.IsHolding);
    }

    [Fact]
    public void A_piece_chosen_by_keys_is_held_on_the_hotdogs_centre_moved_at_the_hand_speed_and_lands_where_that_drag_would()
    {
        ToAHeldMeatPiece();
        var one = _g.One;
        var piece = one.shape!.GetChild(one.shape.ChildCount - 1);
        var centre = _g.Camera.WorldToScreenPoint(one.shape.Position);
        Assert.Equal(centre.X, Nav.HandPosition.X, 0.01f);
        Assert.Equal(centre.Y, Nav.HandPosition.Y, 0.01f);
        Assert.Equal(one.shape.Position.X, piece.Position.X, 0.001f);

        // Held for a sixth of a second of frames: a sixth of the hand's speed, in virtual pixels, to the left.
        var from = Nav.HandPosition;
        Input.PressKey(Key.Left);
        _g.Host.RunFrames(10);
        Input.ReleaseKey(Key.Left);
        _g.Host.RunFrame();
        var moved = (from.X - Nav.HandPosition.X) * 720 / 540;
        Assert.InRange(moved, 90 - 1, 90 + 9 + 1); // the key's frames, and perhaps the frame it is let go in
        var drop = Nav.HandPosition;
        Press(Device.Keys);
        Assert.False(Nav.IsHolding);
        var world = _g.Camera.ScreenToWorldPoint(new Vector3(drop, 0));
        Assert.Equal(world.X, piece.Position.X, 0.001f);
        Assert.Equal(world.Y, piece.Position.Y, 0.001f);
        Assert.Same(piece, one.Ingredients[^1]);

        // The same drag by pointer, ending on the same point, puts its piece in the same place.
        _g.Host.RunSeconds(0.6);
        Input.MovePointer(new Vector2(centre.X, centre.Y));
        Input.PressButton(0);
        _g.Host.RunFrame();
        Input.MovePointer(drop);
        _g.Host.RunFrame();
        Input.ReleaseButton(0);
        _g.Host.RunFrame();
        Assert.False(Nav.IsShown); // the pointer hid the highlight
        var dragged = one.Ingredients[^1];
        Assert.NotSame(piece, dragged);
        Assert.Equal(piece.Position, dragged.Position);

        // Off the drop area the held piece goes, as a drag there would: the hand leaves the table.
        _g.Host.TapKey(Key.Tab);
        var count = one.Ingredients.Count;
        TabToName("MeatsButton");
        Press(Device.Keys);
        _g.Host.RunSeconds(0.6);
        Press(Device.Keys);
        _g.Host.RunSeconds(0.2);
        Input.PressKey(Key.Up);
        _g.Host.RunSeconds(1.5);
        Input.ReleaseKey(Key.Up);
        Press(Device.Keys);
        Assert.Equal(count, one.Ingredients.Count);
    }

    private void TabToName(string name)
    {
        for (var i = 0; i < 12 && HighlightedName != name; i++) _g.Host.TapKey(Key.Tab);
        Assert.Equal(name, HighlightedName);
    }

    [Fact]
    public void Delete_by_keys_removes_the_newest_piece_like_a_tap()
    {
        ToAHeldMeatPiece();
        Press(Device.Keys);
        Assert.Single(_g.One.Ingredients);
        _g.Host.RunSeconds(0.6);
        TabToName("DeleteButton");
        Press(Device.Keys);
        Assert.Empty(_g.One.Ingredients);
    }

    [Fact]
    public void A_still_screen_with_the_highlight_shown_draws_nothing_new_until_the_highlight_moves()
    {
        var builder = new DrawListBuilder();
        var changes = new DrawListChanges();
        var changed = 0;
        _g.Host.Draw = () => { if (changes.Changed(builder.Build(_g.Game.Scene))) changed++; };
        // The first screen after a plate: no hint pulses, the highlight on the buns.
        _g.Host.TapKey(Key.Tab);
        foreach (var settle in new[] { 0.6, 0.6, 3.0 })
        {
            Press(Device.Keys);
            _g.Host.RunSeconds(settle);
        }
        Assert.Equal("BunsButton", HighlightedName);
        changed = 0;
        _g.Host.RunFrames(120);
        Assert.Equal(0, changed);
        _g.Host.TapKey(Key.Tab);
        Assert.Equal(1, changed);
        _g.Host.RunFrames(60);
        Assert.Equal(1, changed);
    }

    [Fact]
    public void The_pad_steps_once_per_push_of_the_stick_and_its_east_button_is_the_back_key()
    {
        Input.PressPadButton(PadButton.South);
        _g.Host.RunFrame();
        Input.ReleasePadButton(PadButton.South);
        _g.Host.RunFrame();
        Assert.Equal("PlayButton", HighlightedName);
        // A push under the step threshold does nothing; over it one step; held there, no more.
        foreach (var (x, y, expected) in new[] { (0.45f, -0.45f, "PlayButton"), (0.55f, -0.55f, "MoreGamesButton"), (0.9f, -0.2f, "MoreGamesButton"), (0.35f, 0f, "MoreGamesButton"), (-0.25f, 0f, "MoreGamesButton"), (-0.6f, 0f, "PlayButton"), (0, 0, "PlayButton"), (-0.6f, 0f, "RateButton") })
        {
            Input.MovePadStick(new Vector2(x, y));
            _g.Host.RunFrames(3);
            Assert.Equal(expected, HighlightedName);
        }
        Input.MovePadStick(Vector2.Zero);
        Input.PressPadButton(PadButton.Start); // the main action, wherever the highlight is
        _g.Host.RunFrame();
        Input.ReleasePadButton(PadButton.Start);
        _g.Host.RunSeconds(0.6);
        Assert.Equal(GameState.Decoration1, _g.Top);
        Input.PressPadButton(PadButton.East);
        _g.Host.RunFrame();
        Input.ReleasePadButton(PadButton.East);
        _g.Host.RunFrame();
        Assert.Equal(GameState.MainMenu, _g.Top);
    }
}
