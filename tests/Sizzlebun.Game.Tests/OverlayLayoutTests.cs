/*
 * Measures the running game's layout in window pixels, counted from the lower-left corner. Each
 * test sets a window size with `Resize`, brings up a screen, an ad or a pop-up, and lets frames
 * run before it measures, because a rectangle read earlier would still be the old one. Hit areas
 * are measured by `Root.ScreenBounds` and pictures by `Rect`; the results go to `AssertInside` and
 * `Overlap`, while `InputLayers.AreaAt` tells which area a press would reach. All helpers work on
 * the one rig the constructor starts, so what a test switches on or resizes stays that way for its
 * next steps.
 */
using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Scenes;
using Sizzlebun.Game.Services;
using Sizzlebun.Game.Shell;
using Sizzlebun.Game.UI;
using Xunit.Abstractions;
using static Sizzlebun.Game.Shell.GameNavigationController;

namespace Sizzlebun.Game.Tests;

/// <summary>
/// Every screen in every window shape from 1:1 to 21:9, with the ad banner up and the
/// cross-promotion at each of its placements: the child's controls stay inside the window and
/// nothing of ours lies over them, so a press on any part of one reaches it.
/// </summary>
public class OverlayLayoutTests : IDisposable
{
    private readonly ServicesRig _rig;

    private readonly ITestOutputHelper _output;

    public OverlayLayoutTests(ITestOutputHelper output)
    {
        _output = output;
        _rig = new ServicesRig(ServicesRig.Nowhere, settings: s => s with { IronSourceAds = s.IronSourceAds.With("always"), PlexaAds = s.PlexaAds.With("always") });
        _rig.Game.Host.TimeStep = 0.05;
        _rig.RunGameSeconds(9); // the networks start on the defaults and put their banner up
        // Without this the layout tests could pass on a window that has no ad banner to get in the
        // way.
        Assert.NotNull(Banner);
    }

    public void Dispose() => _rig.Dispose();

    private Scene Scene => _rig.Game.Scene;
    private GameNavigationController Nav => GameNavigationController.Instance!;
    private UIRoot Root => Scene.Objects.First(o => o.Name == "UI Root").GetBehaviour<UIRoot>()!;
    /// <summary>
    /// Both networks are enabled and either may hold the banner, so the first one found is taken.
    /// </summary>
    private Sizzlebun.AdNetworks.StandIn.StandInAdView? Banner => _rig.IronSourceAgent.Banner ?? _rig.PlexaService.Banner;

    /// <summary>
    /// In order 1:1, 4:3, 16:9 and 21:9, then a second very wide window at twice the height, which
    /// shows up sizes that don't scale with the window.
    /// </summary>
    public static TheoryData<int, int> Shapes => new() { { 600, 600 }, { 800, 600 }, { 960, 540 }, { 1260, 540 }, { 2560, 1080 } };

    private static readonly GameState[] Screens = [GameState.MainMenu, GameState.Decoration1, GameState.Cooking, GameState.Decoration2, GameState.Decoration3];

    /// <summary>
    /// The two frames give anchors and fitted sizes time to follow the new size before anything is
    /// measured.
    /// </summary>
    private void Resize(int width, int height)
    {
        Scene.ScreenWidth = width;
        Scene.ScreenHeight = height;
        _rig.Game.Host.RunFrames(2);
    }

    private BasePanel Show(GameState state)
    {
        // Going back to the main menu first means each screen is pushed onto the same stack,
        // whatever the previous step left open. The main menu itself is then already there and
        // isn't pushed.
        Nav.PopMenuToState(GameState.MainMenu);
        if (state != GameState.MainMenu) Nav.PushPanel(state);
        var panel = Nav.panels.Single(p => p.state == state);
        // Every control the screen can show, shown at once.
        switch (panel)
        {
            case ToppingsSceneOne_Sizzlebun one: one.nextBtn!.SetActive(true); one.deleteBtn!.SetActive(true); break;
            case Cooking_Sizzlebun cooking: cooking.nextBtn!.SetActive(true); break;
            case ToppingSceneTwo_Sizzlebun two: two.deleteBtn!.SetActive(true); break;
            case ToppingSceneThree_Sizzlebun three: three.finalBtn!.SetActive(true); break;
        }
        _rig.RunGameSeconds(0.5);
        return panel;
    }

    /// <summary>
    /// Gathers the hit areas of the panel's active buttons. It also changes the scene, as it leaves
    /// those areas enabled; a disabled one would take no press, and `AssertReachable` would then
    /// blame whatever lies beneath. Call it again after opening the corner menu, because the answer
    /// depends on whether the menu is expanded.
    /// </summary>
    private static List<HitArea> Controls(BasePanel panel)
    {
        var buttons = new List<Button>();
        panel.SceneObject.GetBehavioursInChildren(buttons);
        // The corner menu's sliding buttons count once it is open; closed, they hide behind it.
        var menu = panel.baseButtonsMenu;
        // Holds for the direct children of the closed corner menu, except the button that opens
        // it.
        bool Hidden(Button b) => menu != null && !menu.isMenuExpanded && b.SceneObject.Parent == menu.SceneObject && b.SceneObject != menu.MenuButton;
        var areas = buttons.Where(b => b.SceneObject.ActiveInHierarchy && !Hidden(b)).Select(b => b.HitArea).ToList();
        foreach (var a in areas) a.Enabled = true; // categories not usable yet are still the child's
        return areas;
    }

    // The screen rectangle of a widget (pixels from the lower-left).
    private (Vector2 Min, Vector2 Max) Rect(SceneObject o)
    {
        var toScreen = DrawListBuilder.WorldToScreen(DrawListBuilder.SceneCamera(Scene), Scene);
        var (lo, hi) = o.GetBehaviour<Widget>()!.LocalRect;
        var m = o.LocalToWorld * toScreen;
        var a = Vector2.Transform(lo, m);
        var b = Vector2.Transform(hi, m);
        // The transformed points count y downwards from the top, so it is turned round here and
        // the larger y gives the lower edge. In a window 540 high, a widget from 100 to 140 below
        // the top becomes 400 to 440 from the bottom. Taking the smaller and larger of each pair
        // keeps Min below Max whichever way the corners came out.
        return (new Vector2(MathF.Min(a.X, b.X), Scene.ScreenHeight - MathF.Max(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), Scene.ScreenHeight - MathF.Min(a.Y, b.Y)));
    }

    /// <summary>
    /// Edges that touch, or share up to half a pixel, don't count as an overlap. With one rectangle
    /// ending at 100, another starting at 99.5 is clear of it and one starting at 99 is not.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X - 0.5f && b.Min.X < a.Max.X - 0.5f && a.Min.Y < b.Max.Y - 0.5f && b.Min.Y < a.Max.Y - 0.5f;

    /// <summary>
    /// Allows half a pixel beyond each edge, so that rounding on a control flush with the window's
    /// border doesn't fail the test.
    /// </summary>
    private void AssertInside((Vector2 Min, Vector2 Max) r, string what)
    {
        var inside = r.Min.X >= -0.5f && r.Min.Y >= -0.5f && r.Max.X <= Scene.ScreenWidth + 0.5f && r.Max.Y <= Scene.ScreenHeight + 0.5f;
        Assert.True(inside, $"{what} at {r.Min}..{r.Max} leaves the {Scene.ScreenWidth}x{Scene.ScreenHeight} window");
    }

    // Its centre and four points near its corners each reach the control itself.
    private void AssertReachable(HitArea area, string where)
    {
        var (min, max) = Root.ScreenBounds(area);
        AssertInside((min, max), $"{where}: '{area.SceneObject.Name}'");
        // Fractions of the control's size: a button 100 px wide is probed at 20, 50 and 80 px. A
        // cover over one side is found this way even when the centre is free, while the outermost
        // edge is left untested.
        foreach (var f in new[] { new Vector2(0.5f), new(0.2f, 0.2f), new(0.8f, 0.2f), new(0.2f, 0.8f), new(0.8f, 0.8f) })
        {
            var p = min + (max - min) * f;
            var top = Scene.InputLayers.AreaAt(p);
            Assert.True(top == area, $"{where}: '{area.SceneObject.Name}' at {p} is under '{top?.SceneObject.Name}'");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void No_banner_at_any_placement_covers_a_control_of_any_screen(int width, int height)
    {
        Resize(width, height);
        var canvas = Scene.Find(HVUtilities.BannerCanvasName)!;
        canvas.SetActive(true);
        // The placements are children of the canvas named after the enum's values. Video is left
        // out because it has a holder of its own.
        var placements = Enum.GetValues<CrossPromoAdType>().Where(p => p != CrossPromoAdType.Video).Select(p => canvas.FindChild(p.ToString())!).ToList();
        foreach (var state in Screens)
        {
            var panel = Show(state);
            // Closed comes first, since the click below has to find the menu closed in order to
            // open it. A screen without a corner menu gets a single round.
            foreach (var menuOpen in panel.baseButtonsMenu == null ? [false] : new[] { false, true })
            {
                if (menuOpen)
                {
                    panel.baseButtonsMenu!.OnMenuButtonClicked();
                    _rig.RunGameSeconds(0.5);
                    Assert.True(panel.baseButtonsMenu.isMenuExpanded);
                }
                var controls = Controls(panel);
                Assert.NotEmpty(controls);
                // The null stands for no promotion at all, so the controls are first checked
                // against the ad banner and the screen itself.
                foreach (var placement in placements.Prepend(null))
                {
                    placement?.SetActive(true);
                    _rig.Game.Host.RunFrame();
                    foreach (var area in controls)
                        AssertReachable(area, $"{width}x{height} {state}{(menuOpen ? " with its corner menu open" : "")} and the promotion at {placement?.Name ?? "none"}");
                    // Switched off before the next one, so a failure names the one placement that
                    // caused it.
                    placement?.SetActive(false);
                }
            }
        }
        var banner = Banner!;
        AssertInside(Root.ScreenBounds(banner.SceneObject.FindChild("Strip")!.GetBehaviour<HitArea>()!), "the ad banner");
        AssertInside(Root.ScreenBounds(banner.CloseButton!.HitArea), "the ad banner's close button");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_pickers_close_button_and_the_fire_button_keep_clear_of_the_buttons_and_the_grill(int width, int height)
    {
        Resize(width, height);
        foreach (var state in new[] { GameState.Decoration1, GameState.Decoration2, GameState.Decoration3 })
        {
            var panel = (PickerPanel)Show(state);
            // The category buttons are told from the screen's other buttons by their name's ending
            // and their anchor on the right. The picker opens beside them, so its close button is
            // the one likely to run into them.
            var categories = Controls(panel).Where(a => a.SceneObject.Name.EndsWith("Button", StringComparison.Ordinal) && a.SceneObject.GetBehaviour<UIAnchor>()?.Point == UIAnchor.Right).ToList();
            Assert.NotEmpty(categories);
            categories[0].SceneObject.GetBehaviour<Button>()!.Click();
            _rig.Game.Host.RunFrames(2);
            Assert.True(panel.IsWindowOpen);
            var close = panel.window!.FindChild("CloseButton")!.GetBehaviour<HitArea>()!;
            var closeRect = Root.ScreenBounds(close);
            AssertInside(closeRect, $"{state}'s picker close button");
            foreach (var c in categories)
                Assert.False(Overlap(closeRect, Root.ScreenBounds(c)), $"{width}x{height} {state}: the picker's close button lies over '{c.SceneObject.Name}'");
        }

        var cooking = (Cooking_Sizzlebun)Show(GameState.Cooking);
        var fire = Root.ScreenBounds(cooking.onBtn!.GetBehaviour<HitArea>()!);
        AssertInside(fire, "the fire button");
        // The grill is a picture and not a control, so its rectangle comes from the widget and not
        // from a hit area.
        Assert.False(Overlap(fire, Rect(cooking.SceneObject.FindChild("Grill")!)), $"{width}x{height}: the fire button overlaps the grill");
    }
    // What a promotion must leave in sight on each screen, found by the screens' own pictures.
    private List<(string What, (Vector2 Min, Vector2 Max) Rect)> MustStayInSight(BasePanel panel)
    {
        var found = new List<(string, (Vector2, Vector2))>();
        void Add(SceneObject? o, string what)
        {
            Assert.NotNull(o);
            found.Add((what, Rect(o)));
        }
        // Taken from the first topping screen even while another one is showing; its rectangle can
        // be worked out all the same.
        var hotdog = Nav.panels.OfType<ToppingsSceneOne_Sizzlebun>().Single().plateTxt!; // where every screen shows the hotdog
        switch (panel)
        {
            case MainMenuPanel:
                Add(panel.SceneObject.FindChild("Title"), "the title");
                Add(panel.SceneObject.FindChild("PlayPulse/PlayButton"), "the play button");
                break;
            case Cooking_Sizzlebun cooking:
                Add(cooking.SceneObject.FindChild("Grill"), "the grill");
                Add(cooking.hotdogTxt, "the sausage on the grill");
                break;
            case ToppingSceneThree_Sizzlebun three:
                Add(hotdog, "the hotdog");
                // The drink is switched on by hand and given 0.4 s before measuring, so that its
                // rectangle isn't taken at the moment it appears.
                three.drinkTxt!.SetActive(true);
                _rig.Game.Host.RunSeconds(0.4);
                Add(three.drinkTxt, "the chosen drink");
                break;
            default:
                Add(hotdog, "the hotdog");
                break;
        }
        return found;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void No_promotion_at_any_placement_covers_the_hotdog_the_grill_the_title_or_the_drink(int width, int height)
    {
        Resize(width, height);
        var canvas = Scene.Find(HVUtilities.BannerCanvasName)!;
        var holder = _rig.Hv.crossPromoVideoHolder!;
        // Each entry holds what is switched on and what is measured. For a placement these are the
        // same object; for the video the holder is switched on and its card is measured.
        var promotions = Enum.GetValues<CrossPromoAdType>().Where(p => p != CrossPromoAdType.Video)
            .Select(p => (Name: p.ToString(), Object: canvas.FindChild(p.ToString())!, Picture: canvas.FindChild(p.ToString())!))
            .Prepend(("Video", holder, holder.FindChild("Card")!)).ToList();
        var table = new List<string>();
        foreach (var state in Screens)
        {
            var panel = Show(state);
            var inSight = MustStayInSight(panel);
            var row = new List<string>();
            foreach (var (name, promo, picture) in promotions)
            {
                // The canvas carries the placements but not the video, so it is off while the
                // video is tried.
                canvas.SetActive(name != "Video");
                promo.SetActive(true);
                _rig.Game.Host.RunFrames(2);
                var fit = promo.GetBehaviour<PromoFit>()!;
                var where = $"{width}x{height} {state}, the promotion {name}";
                // A promotion has two permitted outcomes. Where `PromoFit` finds no room it stays
                // active but must be invisible and take no presses; otherwise it is drawn, perhaps
                // smaller, and has to keep clear of everything in sight.
                if (fit.IsLeftOut)
                {
                    Assert.True(promo.GetBehaviour<UIPanel>()!.Alpha == 0, where + " is left out but drawn");
                    Assert.False(promo.GetBehaviour<HitArea>()!.Enabled, where + " is left out but takes presses");
                    if (name == "Video") Assert.False(holder.FindChild("VideoPicture")!.ActiveSelf, where + " is left out but its picture is still decoded");
                    row.Add(name + " out");
                }
                else
                {
                    var r = Rect(picture);
                    AssertInside(r, where);
                    foreach (var (what, rect) in inSight)
                        Assert.False(Overlap(r, rect), $"{where} at {r.Min}..{r.Max} covers {what} at {rect.Min}..{rect.Max}");
                    // A press on it is the promotion's (or that of a control or the ad banner drawn over it): nothing beneath bites or drags.
                    var centre = (r.Min + r.Max) / 2;
                    var top = Scene.InputLayers.AreaAt(centre);
                    Assert.True(top != null, $"{where}: its centre reaches the screen beneath");
                    _rig.Game.Host.Input.MovePointer(centre);
                    _rig.Game.Host.Input.PressButton(0);
                    _rig.Game.Host.RunFrame();
                    // Asked only when the promotion itself is on top. If a control or the ad
                    // banner covers its centre, the press rightly belongs to that one.
                    if (top == promo.GetBehaviour<HitArea>()) Assert.False(Scene.InputLayers.PointerDown, where + ": a press on it reached the screen");
                    // Released, with two frames to take effect, so the next promotion doesn't
                    // start with the pointer still held down.
                    _rig.Game.Host.Input.ReleaseButton(0);
                    _rig.Game.Host.RunFrames(2);
                    // Notes the scale for the printed table, such as "0.75" for a shrunken
                    // promotion and "1" for one at full size. Nothing is asserted on these rows.
                    row.Add(name + (fit.Scale < 1 ? " " + fit.Scale.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) : " 1"));
                }
                promo.SetActive(false);
            }
            table.Add($"| {width}x{height} | {state} | {string.Join(", ", row)} |");
        }
        canvas.SetActive(false);
        foreach (var line in table) _output.WriteLine(line);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_full_screen_ads_controls_and_labels_stay_on_the_window_also_after_a_resize(int width, int height)
    {
        Resize(width, height);
        // The play button and the two labels are checked where the ad has them, the close button
        // in every case. Besides being inside the window, the close button must be the topmost
        // area at its centre, or the ad couldn't be left.
        void AssertWhole(Sizzlebun.AdNetworks.StandIn.StandInAdView ad, string where)
        {
            AssertInside(Root.ScreenBounds(ad.CloseButton!.HitArea), where + " close button");
            if (ad.PlayButton != null) AssertInside(Root.ScreenBounds(ad.PlayButton.HitArea), where + " play button");
            foreach (var label in new[] { "Content/Tag", "Content/Countdown" })
                if (ad.SceneObject.FindChild(label) is { } o) AssertInside(Rect(o), where + " " + label);
            Assert.Same(ad.CloseButton.HitArea, Scene.InputLayers.AreaAt((Root.ScreenBounds(ad.CloseButton.HitArea).Min + Root.ScreenBounds(ad.CloseButton.HitArea).Max) / 2));
        }

        _rig.Hv.ShowInterstitialAd(false, null);
        var card = (_rig.IronSourceAgent.Showing ?? _rig.PlexaService.Showing)!;
        _rig.Game.Host.RunFrame();
        AssertWhole(card, $"{width}x{height} the interstitial's");
        // The same view is measured again after the change, so it has to lay itself out anew while
        // showing and not just when it opens.
        Resize(height, height); // to 1:1 while it shows
        AssertWhole(card, $"{height}x{height} after a resize, the interstitial's");
        card.Close();
        Resize(width, height);

        _rig.RunGameSeconds(3);
        _rig.Hv.ShowVideoAd(() => { }, null);
        var video = (_rig.IronSourceAgent.Showing ?? _rig.PlexaService.Showing)!;
        // Makes sure the view picked up is the video and not the interstitial closed a moment ago.
        Assert.Equal(Sizzlebun.AdNetworks.StandIn.AdKind.RewardedVideo, video.Kind);
        _rig.Game.Host.RunFrame();
        AssertWhole(video, $"{width}x{height} the rewarded video's");
        _rig.RunGameSeconds(video.Duration + 0.5); // "Reward earned!": the child must be able to leave
        AssertWhole(video, $"{width}x{height} the rewarded video's, reward earned,");
        // Multiplied before dividing, because 21 / 9 alone would be cut to 2. A height of 540
        // gives 540 * 21 / 9 = 1260.
        Resize(height * 21 / 9, height);
        AssertWhole(video, $"{height * 21 / 9}x{height} after a resize, the rewarded video's");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_consent_question_stays_whole_on_the_window_also_after_a_resize(int width, int height)
    {
        Resize(width, height);
        var consent = Scene.FindObjectOfType<HVUtilities>()!.consentPopUpLandscape!;
        consent.SetActive(true);
        _rig.Game.Host.RunFrame();
        void AssertWhole(string where)
        {
            AssertInside(Rect(consent.FindChild("Window/Frame")!), where + " consent card");
            // These three go through the stricter check: nothing, the ad banner included, may take
            // a press meant for them.
            foreach (var name in new[] { "DeclineButton", "AgreeButton", "PrivacyPolicyLink" })
                AssertReachable(consent.FindChild("Window/" + name)!.GetBehaviour<HitArea>()!, where + " consent");
        }
        AssertWhole($"{width}x{height}");
        Resize(height, height);
        AssertWhole($"{height}x{height} after a resize,");
        consent.SetActive(false);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_double_tap_on_a_rewarded_videos_close_button_leaves_the_picker_beneath_open(int width, int height)
    {
        Resize(width, height);
        var panel = (PickerPanel)Show(GameState.Decoration1);
        Controls(panel).First(a => a.SceneObject.Name == "PlatesButton").SceneObject.GetBehaviour<Button>()!.Click();
        _rig.Game.Host.RunFrames(2);
        var locked = panel.window!.FindChild("Grid_plates/View/Cells/3")!; // the third plate waits for a video
        locked.GetBehaviour<Button>()!.Click();
        _rig.Game.Host.RunFrames(2);
        var video = (_rig.IronSourceAgent.Showing ?? _rig.PlexaService.Showing)!;
        Assert.Equal(Sizzlebun.AdNetworks.StandIn.AdKind.RewardedVideo, video.Kind);
        // Runs past the video's end, so that closing it comes after the reward.
        _rig.RunGameSeconds(video.Duration + 0.3);
        // The point is worked out once, while the video is open. Both taps use it, although the
        // close button is gone by the second.
        var (min, max) = Root.ScreenBounds(video.CloseButton!.HitArea);
        var close = (min + max) / 2;

        _rig.Game.Host.Click(close);
        // A gap of 0.1 s, short enough for the second tap to belong to the same double tap.
        _rig.Game.Host.RunSeconds(0.1);
        _rig.Game.Host.Click(close); // the second tap of the double tap, on whatever lay beneath

        Assert.True(video.IsClosed);
        Assert.True(panel.IsWindowOpen, $"{width}x{height}: the second tap closed the picker beneath the video");
    }

    /// <summary>
    /// Width and height before, then after. Two rows keep the same size, so the checks are also
    /// made without a real change.
    /// </summary>
    public static TheoryData<int, int, int, int> Resizes => new()
    {
        { 600, 600, 1260, 540 }, { 800, 600, 1260, 540 }, { 1260, 540, 1260, 540 }, { 1260, 540, 600, 600 },
        { 960, 540, 2560, 1080 }, { 2560, 1080, 800, 600 }, { 600, 600, 600, 600 },
    };

    [Theory]
    [MemberData(nameof(Resizes))]
    public void The_pickers_close_button_stays_on_its_frame_and_clear_of_the_categories_when_the_window_changes_with_it_open(int fromWidth, int fromHeight, int width, int height)
    {
        Resize(fromWidth, fromHeight);
        foreach (var state in new[] { GameState.Decoration1, GameState.Decoration3 })
        {
            var panel = (PickerPanel)Show(state);
            var categories = Controls(panel).Where(a => a.SceneObject.GetBehaviour<UIAnchor>()?.Point == UIAnchor.Right).ToList();
            categories[0].SceneObject.GetBehaviour<Button>()!.Click();
            _rig.Game.Host.RunFrames(2);
            // The picker is already open here, so its close button must move along with the frame
            // and not keep the place it got on opening.
            Resize(width, height);
            Assert.True(panel.IsWindowOpen);
            var close = panel.window!.FindChild("CloseButton")!.GetBehaviour<HitArea>()!;
            var closeRect = Root.ScreenBounds(close);
            var frame = Rect(panel.window.FindChild("Frame")!);
            var where = $"{fromWidth}x{fromHeight} to {width}x{height} {state}: the picker's close button at {closeRect.Min}..{closeRect.Max}";
            AssertInside(closeRect, where);
            var centre = (closeRect.Min + closeRect.Max) / 2;
            Assert.True(centre.X > frame.Min.X && centre.X < frame.Max.X && centre.Y > frame.Min.Y && centre.Y < frame.Max.Y, $"{where} is off its frame {frame.Min}..{frame.Max}");
            Assert.Same(close, Scene.InputLayers.AreaAt(centre));
            foreach (var c in categories)
                Assert.False(Overlap(closeRect, Root.ScreenBounds(c)), $"{where} lies over '{c.SceneObject.Name}'");
            // Back to the first size, so the next screen also opens its picker there and goes
            // through the same change.
            Resize(fromWidth, fromHeight);
        }
    }

    [Fact]
    public void The_grown_up_checks_dim_is_drawn_over_every_promotion()
    {
        Resize(960, 540);
        var canvas = Scene.Find(HVUtilities.BannerCanvasName)!;
        canvas.SetActive(true);
        // One texture object made for this test and given to every placement, so their entries can
        // be picked out of the drawing list by reference.
        var picture = new Sizzlebun.Engine.Graphics.Texture(4, 4, "promotion");
        var promotions = Enum.GetValues<CrossPromoAdType>().Where(p => p != CrossPromoAdType.Video).Select(p => canvas.FindChild(p.ToString())!).ToList();
        foreach (var promo in promotions)
        {
            promo.SetActive(true);
            promo.GetBehaviour<TextureWidget>()!.Texture = picture;
        }
        var holder = _rig.Hv.crossPromoVideoHolder!;
        holder.SetActive(true);
        Scene.FindObjectOfType<ParentalGate>()!.Ask("https://example.org/", () => { });
        _rig.Game.Host.RunFrames(2);

        var dim = Scene.FindObjectOfType<ParentalGate>()!.window!.FindChild("Dim")!.GetBehaviour<TextureWidget>()!.Texture;
        var videoLabel = holder.FindChild(HVUtilities.VideoLabelName)!.GetBehaviour<Label>()!;
        // Gives the video's name label something to draw, so that it can be looked for in the
        // list.
        videoLabel.Text = "Pancake Party";
        // Every placement's banner and the video card's name, each before the dim in the drawing order.
        var list = new DrawListBuilder().Build(Scene);
        // Later entries are drawn over earlier ones. This stays null until the dim is met, so any
        // promotion found once it has a value would lie over the dim.
        int? dimAt = null;
        var promotionsDrawn = 0;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].Texture == dim) dimAt = i;
            if (list[i].Texture != picture && list[i].Label != videoLabel) continue;
            promotionsDrawn++;
            Assert.True(dimAt == null, $"a promotion is drawn at {i} of {list.Count}, over the grown-up check's dim at {dimAt}");
        }
        Assert.True(dimAt != null, "the grown-up check's dim is not drawn");
        // If no promotion were drawn the loop would have nothing to object to, so a pass counts
        // only when at least two were seen.
        Assert.True(promotionsDrawn > 1, $"only {promotionsDrawn} promotions drawn");
    }
}
