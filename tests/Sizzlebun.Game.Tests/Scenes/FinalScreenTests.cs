/*
 * Takes the last screen through one round: set-up with the hotdog, choice of sauce and drink,
 * capture of the screen, eating on a paintable canvas, and the reset. The constructor builds the
 * whole game scene and opens the panel, and xUnit runs it anew for each test case, so every test
 * begins on a freshly opened screen. Tests then call the screen's click handlers directly or send
 * pointer input through the headless host, and step frames until the effect is due. Eat is the
 * shared way into the eating phase. Bites are found by looking for pixels of zero alpha in the
 * canvas.
 */
using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.Resources;
using Sizzlebun.Engine.Tweens;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Layout;
using Sizzlebun.Game.Scenes;
using Sizzlebun.Game.Shell;
using static Sizzlebun.Game.Shell.GameNavigationController;

namespace Sizzlebun.Game.Tests.Scenes;

/// <summary>
/// The final screen in the game's own scene with its real art, reached with a hotdog handed to the
/// game manager as the second screen would hand it.
/// </summary>
public class FinalScreenTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly ToppingSceneThree_Sizzlebun _screen;
    private readonly GameManager _gm;

    /// <summary>
    /// The order matters. The loader and the consent setting must be in place before the scene is
    /// built, a few frames must run before the manager is read from its singleton, and the hotdog
    /// must be handed over before the panel is pushed, because the panel's set-up takes it from
    /// there.
    /// </summary>
    public FinalScreenTests()
    {
        var resources = new ResourceLoader(ResourceLoader.FindDefaultRoot());
        _game.Scene.Services.Set(resources);
        _game.Prefs.SetInt("USERCONSENT", 1); // a returning player: no consent question
        GameScene.Build(_game.Scene, resources, new SceneSettings());
        // The screen alone: no configuration request and no stand-in ads over it.
        _game.Scene.FindObjectOfType<Sizzlebun.Game.Services.HVUtilities>()!.gameBundle = "";
        _game.Host.RunFrames(3);
        _gm = Singleton<GameManager>.Instance!;
        _screen = _game.Scene.Objects.Select(o => o.GetBehaviour<ToppingSceneThree_Sizzlebun>()).First(s => s != null)!;
        HandOverHotdog();
        GameNavigationController.Instance!.PushPanel(GameState.Decoration3);
        _game.Host.RunFrames(2);
    }

    public void Dispose() => _game.Dispose();

    private Scene Scene => _game.Scene;
    private SceneObject Panel => _screen.SceneObject;
    private Sizzlebun.Game.Eating.EatingPaint Canvas => _screen.mpaint!;

    // Like the second screen: a free-standing copy of the hotdog picture in the game manager.
    private void HandOverHotdog()
    {
        var template = Scene.CreateObject("Hotdog", Scene.Objects.First(o => o.Name == "UI Root"));
        var assembled = Scene.CreateObject("Assembled", template);
        assembled.AddBehaviour(new TextureWidget { Texture = CanvasRigTexture(620, 300), Depth = 2 });
        // The copy is made while the template is still active, so it comes out active too. The
        // template is then switched off, so that only the copy's picture can appear on the screen.
        _gm.hotdog = Scene.Copy(template);
        template.SetActive(false);
    }

    private static Texture CanvasRigTexture(int w, int h) => Sizzlebun.Game.Tests.Eating.CanvasRig.Filled(w, h, new Color32(200, 120, 40, 255));

    // A recognisable picture on the headless screen, so the capture can be checked pixel for pixel.
    private void PaintScreen()
    {
        // Each colour is derived from its position, so a shifted or flipped capture would not
        // match. The casts keep the low eight bits: pixel (300, 10) gets red 44, green 10 and blue
        // 38. Alpha is 255 throughout, so a transparent pixel found later can only be a bite.
        var screen = _game.Host.Screen;
        for (var y = 0; y < screen.Height; y++)
            for (var x = 0; x < screen.Width; x++)
                screen.SetPixel(x, y, new Color32((byte)x, (byte)y, (byte)(x ^ y), 255));
    }

    private SceneObject Grid(string name) => _screen.window!.FindChild("Grid_" + name)!;

    /// <summary>
    /// Turns virtual units counted from the centre, with y upwards, into pointer pixels on the 960
    /// × 540 screen, at 0.75 pixel a unit. (-110, -40) becomes (397.5, 240). It does not hold after
    /// a resize.
    /// </summary>
    private static Vector2 ScreenPoint(float vx, float vy) => new(480 + vx * 0.75f, 270 + vy * 0.75f);

    /// <summary>
    /// The screen is painted first because the capture happens at the end of the single frame run
    /// here. The 0.2 s after it cover the 0.1 s that eating waits before it starts.
    /// </summary>
    private void Eat()
    {
        PaintScreen();
        _screen.NextBtnClicked();
        _game.Host.RunFrame();
        _game.Host.RunSeconds(0.2);
    }

    [Fact]
    public void Set_up_takes_over_the_hotdog_as_its_own_child_and_destroys_the_free_standing_copy()
    {
        var hotdog = Panel.FindChild("Hotdog")!;
        Assert.Equal(_screen.hotdogPosition, hotdog.LocalPosition);
        Assert.Equal("Assembled", hotdog.GetChild(0).Name);
        // The panel's child is a separate object with the plain name, so nothing may still answer
        // to the name Scene.Copy gave the handed-over one.
        Assert.Null(Scene.Find("Hotdog(Clone)"));
        Assert.True(_gm.hotdog!.IsDestroyed);
        // The canvas stays off until there is a captured picture to paint on.
        Assert.False(Canvas.Enabled);
    }

    [Fact]
    public void The_capture_logs_the_panel_size_fills_a_screen_sized_texture_and_scales_the_canvas()
    {
        PaintScreen();
        _screen.NextBtnClicked();
        // Checked before a frame has run: the items must be hidden within the click itself, or
        // they would be caught in the picture.
        Assert.All(_screen.itemToTurnoff, o => Assert.False(o.ActiveSelf));
        _game.Host.RunFrame();
        var shot = _screen.Screenshot!;
        Assert.Equal((960, 540), (shot.Width, shot.Height));
        Assert.Equal(_game.Host.Screen.Pixels, shot.Pixels);
        Assert.Contains(_game.AllLines, l => l.Contains("\"PanelWidth960\""));
        Assert.Contains(_game.AllLines, l => l.Contains("\"PanelHeight540\""));
        // The height is fixed at 1024 and the width follows the panel's shape: 540 / 960 = 0.5625,
        // and 1024 / 0.5625 is about 1820.4.
        Assert.Equal(new Vector3(1024f / (540f / 960f), 1024, 1), Canvas.SceneObject.LocalScale);
        Assert.True(Canvas.Enabled);
        Assert.False(_screen.finalBtn!.ActiveSelf); // eating itself waits 0.1 s
    }

    /// <summary>Paints the headless screen in every update, before the frame is drawn.</summary>
    private sealed class PaintsBeforeDrawing : Behaviour
    {
        public Texture? Screen { get; init; }

        protected override void OnUpdate() => Screen?.Pixels.AsSpan().Fill(17);
    }

    [Fact]
    public void The_capture_reads_the_screen_after_the_frame_is_drawn()
    {
        var screen = _game.Host.Screen;
        // Within a frame the update fills every byte with 17 and the drawing then overwrites them
        // with 200. A capture taken during the update would therefore read 17.
        Scene.CreateObject("Painter").AddBehaviour(new PaintsBeforeDrawing { Screen = screen });
        _game.Host.Draw = () => screen.Pixels.AsSpan().Fill(200); // what this frame's drawing leaves
        _screen.NextBtnClicked();
        _game.Host.RunFrames(2);
        var shot = _screen.Screenshot!;
        Assert.Equal(new Color32(200, 200, 200, 200), shot.GetPixel(shot.Width / 2, shot.Height / 2));
    }

    [Fact]
    public void A_clipping_panel_of_a_non_integral_size_rounds_the_texture_up_but_not_the_scale()
    {
        // 641 × 361 virtual pixels are 480.75 × 270.75 screen pixels.
        Panel.AddBehaviour(new UIPanel { Clip = true, ViewSize = new Vector2(641, 361) });
        PaintScreen();
        _screen.NextBtnClicked();
        _game.Host.RunFrame();
        var shot = _screen.Screenshot!;
        Assert.Equal((481, 271), (shot.Width, shot.Height));
        // This is the last column and row, which exist only because of the rounding up; they must
        // hold screen pixels and not be left blank.
        Assert.Equal(_game.Host.Screen.GetPixel(480, 270), shot.GetPixel(480, 270));
        Assert.Contains(_game.AllLines, l => l.Contains("\"PanelWidth480.75\""));
        Assert.Contains(_game.AllLines, l => l.Contains("\"PanelHeight270.75\""));
        // The scale uses the exact size: 1024 × 480.75 / 270.75 is about 1818.24. The rounded 481
        // × 271 would give about 1817.51, which the tolerance of 0.01 tells apart.
        Assert.Equal(1024f / (270.75f / 480.75f), Canvas.SceneObject.LocalScale.X, 0.01f);
        Assert.Equal(1024f, Canvas.SceneObject.LocalScale.Y);
    }

    [Fact]
    public void Eating_shows_the_picture_on_the_canvas_hides_the_real_hotdog_and_the_sauce_and_shows_the_final_button()
    {
        _screen.DrinksItemClicked(_screen.drinks[0]);
        _screen.SauceItemClicked(_screen.sauces[0]);
        Eat();
        Assert.NotNull(_gm.hotdogImage);
        Assert.Equal(_screen.Screenshot!.Pixels, _gm.hotdogImage!.Pixels);
        // The manager's picture is a texture of its own with equal pixels, not a second reference
        // to the screenshot.
        Assert.NotSame(_screen.Screenshot, _gm.hotdogImage);
        Assert.Equal(_gm.hotdogImage.Pixels, Canvas.pixels);
        Assert.Same(Canvas.tex, Canvas.CanvasMaterial!.MainTexture);
        Assert.Equal((960, 540), (Canvas.texWidth, Canvas.texHeight));
        Assert.NotNull(Canvas.customBrushBytes);
        Assert.True(_screen.finalBtn!.ActiveSelf);
        // The canvas now shows the hotdog, so the real one has to go, or it could still be seen
        // where a bite makes the canvas transparent.
        Assert.False(Panel.FindChild("Hotdog")!.GetChild(0).ActiveSelf);
        // Both were chosen above, but only the sauce is switched off for eating; the drink stays.
        Assert.False(_screen.sauceTxt!.ActiveSelf);
        Assert.True(_screen.drinkTxt!.ActiveSelf);
    }

    [Fact]
    public void The_sauce_and_the_drink_are_drawn_over_every_piece_however_deep_the_play_throughs_have_counted()
    {
        // Pieces as the third play-through and a long session leave them: depths around and far
        // past the sauce's and the drink's own.
        var hotdog = Panel.FindChild("Hotdog")!.GetChild(0);
        var pieces = new List<Texture>();
        foreach (var depth in new[] { 27, 29, 30, 31, 33, 500, 100_000 })
        {
            // Every piece gets a texture of its own, so that its place in the draw list can be
            // looked up by reference.
            var texture = new Texture(1, 1, "piece at " + depth);
            pieces.Add(texture);
            Scene.CreateObject("Piece", hotdog).AddBehaviour(new TextureWidget { Texture = texture, Width = 40, Height = 40, Depth = depth });
        }
        _screen.DrinksItemClicked(_screen.drinks[0]);
        _screen.SauceItemClicked(_screen.sauces[0]);
        _game.Host.RunSeconds(1);

        // The list is in drawing order, so a higher index means drawn later and on top.
        var list = new DrawListBuilder().Build(Scene);
        var order = Enumerable.Range(0, list.Count).Select(i => list[i].Texture).ToList();
        // IndexOf gives -1 for a piece that is not drawn, and Max would hide that, so the next
        // line checks that each piece is really in the list.
        var lastPiece = pieces.Max(p => order.IndexOf(p));
        Assert.All(pieces, p => Assert.Contains(p, order));
        Assert.True(order.IndexOf(HotdogGame.PictureOf(_screen.sauceTxt!)) > lastPiece, "a piece is drawn over the sauce");
        Assert.True(order.IndexOf(HotdogGame.PictureOf(_screen.drinkTxt!)) > lastPiece, "a piece is drawn over the drink");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a touchpad's tap: press and release arrive within one frame
    public void A_click_on_the_canvas_bites_a_transparent_hole_centred_under_the_pointer_with_the_eating_sound(bool oneFrame)
    {
        Eat();
        var audio = new RecordingAudio();
        // The recorder is installed after Eat, so it hears only what the click causes, and the
        // list below must hold exactly one sound.
        Scene.Audio = new Sizzlebun.Engine.Audio.AudioSystem(audio);
        var at = ScreenPoint(-110, -40);
        if (oneFrame)
        {
            // Move, press and release are all queued before a frame runs, so the bite must not
            // depend on seeing the button held from one frame to the next.
            _game.Host.Input.MovePointer(at);
            _game.Host.Input.PressButton(0);
            _game.Host.Input.ReleaseButton(0);
            _game.Host.RunFrames(2);
        }
        else
        {
            _game.Host.Click(at);
        }
        Assert.Equal([Singleton<SoundManager>.Instance!.eatingSound!], audio.Started.Select(v => v.Clip));
        var holes = new List<(int X, int Y)>();
        // Pixels are four bytes each, row after row, with alpha last. At a width of 960, pixel (2,
        // 1) has its alpha at (2 + 960) × 4 + 3 = 3851.
        for (var y = 0; y < Canvas.texHeight; y++)
            for (var x = 0; x < Canvas.texWidth; x++)
                if (Canvas.pixels![(x + y * Canvas.texWidth) * 4 + 3] == 0) holes.Add((x, y));
        Assert.NotEmpty(holes);
        // The midpoint of the hole's outermost columns is taken as its centre. It can be compared
        // with the pointer directly because the canvas texture has one pixel for each screen pixel
        // at this size.
        Assert.Equal(at.X, (holes.Min(h => h.X) + holes.Max(h => h.X)) / 2f, 2f);
        Assert.Equal(at.Y, (holes.Min(h => h.Y) + holes.Max(h => h.Y)) / 2f, 2f);
        Assert.Equal(Canvas.pixels, Canvas.tex!.Pixels);
    }

    // The canvas quad's corners on the screen (pixels from the top-left, as the renderer maps them).
    private (Vector2 Min, Vector2 Max) CanvasOnScreen()
    {
        // Vectors are multiplied from the left, so the object's own matrix comes first and the
        // screen mapping second. The mapping may turn an axis round, which is why the corners are
        // sorted into Min and Max before they are returned.
        var m = Canvas.SceneObject.LocalToWorld * DrawListBuilder.WorldToScreen(DrawListBuilder.SceneCamera(Scene), Scene);
        var a = Vector2.Transform(new Vector2(-0.5f, -0.5f), m);
        var b = Vector2.Transform(new Vector2(0.5f, 0.5f), m);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>
    /// The sizes lie on both sides of 16:9. The picture must cover the window and may stick out: at
    /// 600 × 600 it has to be about 1067 wide to reach full height. The bite position must follow
    /// the same enlargement.
    /// </summary>
    [Theory]
    [InlineData(1260, 540)]
    [InlineData(600, 600)]
    [InlineData(2560, 1080)]
    [InlineData(800, 600)]
    public void After_a_resize_while_eating_the_picture_still_fills_the_window_and_a_bite_lands_under_the_pointer(int width, int height)
    {
        Eat();
        // Only the window changes here; the captured picture and the canvas texture keep their 960
        // × 540 pixels.
        Scene.ScreenWidth = width;
        Scene.ScreenHeight = height;
        _game.Host.RunFrames(2);

        var (min, max) = CanvasOnScreen();
        Assert.True(min.X <= 0.5f && min.Y <= 0.5f && max.X >= width - 0.5f && max.Y >= height - 0.5f,
            $"at {width}x{height} the picture spans {min}..{max}, not the whole window");
        // It keeps its shape: the 16:9 capture is never stretched.
        Assert.Equal(960f / 540, (max.X - min.X) / (max.Y - min.Y), 0.01f);

        var at = new Vector2(width * 0.4f, height * 0.45f);
        _game.Host.Click(at);
        var holes = new List<(int X, int Y)>();
        for (var y = 0; y < Canvas.texHeight; y++)
            for (var x = 0; x < Canvas.texWidth; x++)
                if (Canvas.pixels![(x + y * Canvas.texWidth) * 4 + 3] == 0) holes.Add((x, y));
        Assert.NotEmpty(holes);
        // The added 1 turns pixel indices into the middle of the area they cover: columns 10 to 19
        // span 10 to 20, so the centre is 15. Dividing by the width gives a fraction that fits any
        // window size.
        var u = (holes.Min(h => h.X) + holes.Max(h => h.X) + 1) / 2f / Canvas.texWidth;
        var v = (holes.Min(h => h.Y) + holes.Max(h => h.Y) + 1) / 2f / Canvas.texHeight;
        // Texture rows go up from the bottom; the screen's from the top.
        var hole = new Vector2(min.X + u * (max.X - min.X), height - (min.Y + (1 - v) * (max.Y - min.Y)));
        // One canvas pixel covers up to about 2.7 screen pixels, at 2560 wide, so the tolerance is
        // larger than in the test without a resize.
        Assert.Equal(at.X, hole.X, 3f);
        Assert.Equal(at.Y, hole.Y, 3f);
    }

    [Fact]
    public void The_eating_hint_waits_its_delay_then_grows_in_and_stays_until_the_first_bite()
    {
        PaintScreen();
        _screen.NextBtnClicked();
        var clock = Scene.Clock;
        var t0 = clock.Time;
        var hint = Panel.FindChild("FinalBtn/EatHint")!;
        // NaN means not seen yet, so each moment is recorded only the first time it occurs. A hint
        // that never shows leaves NaN behind and fails the comparison.
        var firstSeen = double.NaN;
        var fullAt = double.NaN;
        while (clock.Time - t0 < 3)
        {
            _game.Host.RunFrame();
            var s = hint.LocalScale.X;
            if (s > 0.01f && double.IsNaN(firstSeen)) firstSeen = clock.Time - t0;
            if (s >= 0.999f && double.IsNaN(fullAt)) fullAt = clock.Time - t0;
            // Once fully grown, the hint is checked in every remaining frame of the three seconds,
            // so one that fades or pulses by itself fails here.
            if (!double.IsNaN(fullAt)) Assert.True(hint.ActiveInHierarchy && s >= 0.999f, $"the hint went at {clock.Time - t0:F2} s");
        }
        // Eating starts 0.1 s after the button; the hand waits 1.2 s more and grows in 0.3 s.
        Assert.Equal(1.3, firstSeen, 0.06);
        Assert.Equal(1.6, fullAt, 0.06);

        _game.Host.Click(ScreenPoint(-110, -40)); // the first bite sends it away
        _game.Host.RunSeconds(0.5);
        // The hint may leave by shrinking or by being switched off; either counts as gone.
        Assert.True(hint.LocalScale.X < 0.01f || !hint.ActiveInHierarchy);
    }

    [Fact]
    public void A_second_eating_phase_takes_its_picture_into_the_first_ones_textures()
    {
        Eat();
        var first = _gm.hotdogImage!;
        var canvas = Canvas.tex!;
        var version = first.Version;
        _screen.FinalBtnClicked();
        _game.Host.RunFrames(2);
        // Set-up destroyed the first copy, so a new hotdog has to be in the manager before the
        // panel is pushed again. The final button left Decoration1 on the stack, hence the return
        // to the main menu first.
        HandOverHotdog();
        GameNavigationController.Instance!.PopMenuToState(GameState.MainMenu);
        GameNavigationController.Instance!.PushPanel(GameState.Decoration3);
        _game.Host.RunFrames(2);
        Eat();
        // No new megabytes a play-through: the picture and the canvas are the first ones, filled again.
        Assert.Same(first, _gm.hotdogImage);
        Assert.Same(canvas, Canvas.tex);
        Assert.False(first.IsDestroyed);
        // With the same texture object in use, the raised version is the sign that its contents
        // changed.
        Assert.True(first.Version > version, "the second picture was not uploaded");
    }

    [Fact]
    public void The_final_button_resets_the_screen_and_starts_again_from_the_first_screen()
    {
        _screen.DrinksItemClicked(_screen.drinks[0]);
        Eat();
        var hotdog = Panel.FindChild("Hotdog")!;
        _screen.FinalBtnClicked();
        _game.Host.RunFrame();
        Assert.Equal([GameState.MainMenu, GameState.Decoration1], GameNavigationController.Instance!.StackBottomFirst);
        Assert.False(Canvas.Enabled);
        // The material lets go of the canvas texture, so the eaten picture cannot appear when the
        // next round begins.
        Assert.Null(Canvas.CanvasMaterial!.MainTexture);
        // The picker window is in the list of hidden items too, but it is left out here because it
        // is not expected to come back with the others.
        Assert.All(_screen.itemToTurnoff.Where(o => o != _screen.window), o => Assert.True(o.ActiveSelf));
        Assert.True(hotdog.IsDestroyed);
        Assert.False(_screen.sauceTxt!.ActiveSelf);
        Assert.False(_screen.drinkTxt!.ActiveSelf);
        Assert.False(_screen.finalBtn!.ActiveSelf);
        Assert.Equal(Vector3.Zero, Canvas.popup!.LocalScale);
    }

    [Fact]
    public void A_drink_takes_its_picture_size_a_sauce_keeps_the_widget_size_and_both_replay_their_growth()
    {
        var sauce = _screen.sauceTxt!.GetBehaviour<TextureWidget>()!;
        sauce.Width = 400; // every sauce picture is 470 × 70: a widget of its own size shows the rule
        // Read after the width was changed, so the comparison below would notice if choosing a
        // sauce resized the widget to its picture.
        var size = (sauce.Width, sauce.Height);
        _screen.ButtonClicked(_screen.window!, Grid("sauces"), Grid("drinks"));
        _screen.SauceItemClicked(_screen.sauces[1]);
        Assert.False(_screen.IsWindowOpen);
        Assert.Equal(size, (sauce.Width, sauce.Height));
        // Slots count from zero and the pictures from one, so sauces[1] shows picture 2.
        Assert.Same(_game.Scene.Services.Get<ResourceLoader>()!.LoadTexture("hotdog/sauces/2"), sauce.Texture);
        Assert.True(_screen.sauceTxt.GetBehaviour<ScaleTween>()!.IsPlaying);

        var drink = _screen.drinkTxt!.GetBehaviour<TextureWidget>()!;
        // A size that fits no drink picture forces the click to set the real one; otherwise a
        // right size left from before would pass.
        drink.Width = drink.Height = 10;
        _screen.DrinksItemClicked(_screen.drinks[1]);
        Assert.True(_screen.drinkTxt.ActiveSelf);
        Assert.Equal((drink.Texture!.Width, drink.Texture.Height), ((int)drink.Width, (int)drink.Height));
    }

    [Fact]
    public void A_locked_item_keeps_the_picker_open_shows_nothing_and_a_reward_unlocks_it_for_good()
    {
        // The locked drink is looked up and not named, so the catalogue can change which ones are
        // locked as long as one is. Slots carry the item's id as their name, and their first child
        // is the lock mark.
        var lockedId = _gm.hotdog_drinksList.First(kv => kv.Value.isLocked).Key;
        var slot = _screen.drinks.First(s => s.Name == lockedId);
        Assert.True(slot.GetChild(0).ActiveSelf);
        _screen.ButtonClicked(_screen.window!, Grid("drinks"), Grid("sauces"));
        _screen.DrinksItemClicked(slot);
        Assert.True(_screen.IsWindowOpen);
        Assert.False(_screen.drinkTxt!.ActiveSelf);

        // RewardUser takes no argument: it unlocks the item whose click was refused just before,
        // so the click must come first.
        _screen.RewardUser();
        Assert.False(_gm.hotdog_drinksList[lockedId].isLocked);
        Assert.False(slot.GetChild(0).ActiveSelf);
        // The stored text is the lock state itself, so "False" means unlocked, kept under a key
        // that begins with the item's id and an underscore.
        Assert.Contains(_game.Prefs.Entries(), e => e.Key.StartsWith(lockedId + "_") && e.StringValue == "False");
    }
}
