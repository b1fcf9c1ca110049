/*
 * Checks the layout geometrically, measuring controls, banners and the grill in screen pixels and
 * asking the input layers which area a press would hit. The constructor starts the ad services and
 * waits for a banner, which then stays up through the tests. For a window shape, a test resizes
 * the scene, brings up each screen in turn with Show, gathers its usable buttons with Controls and
 * applies the inside, reachable and overlap checks. Positions count from the lower-left corner,
 * and the edge checks allow half a pixel for rounding.
 */
using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Scenes;
using Sizzlebun.Game.Services;
using Sizzlebun.Game.Shell;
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

    public OverlayLayoutTests()
    {
        _rig = new ServicesRig(ServicesRig.Nowhere, settings: s => s with { IronSourceAds = s.IronSourceAds.With("always"), PlexaAds = s.PlexaAds.With("always") });
        // A coarse step keeps the long waits cheap: the 9 seconds below take 180 frames.
        _rig.Game.Host.TimeStep = 0.05;
        _rig.RunGameSeconds(9); // the networks start on the defaults and put their banner up
        // Without a banner on screen the layout checks would pass while proving nothing about it,
        // so its absence stops the test here.
        Assert.NotNull(Banner);
    }

    public void Dispose() => _rig.Dispose();

    private Scene Scene => _rig.Game.Scene;
    private GameNavigationController Nav => GameNavigationController.Instance!;
    private UIRoot Root => Scene.Objects.First(o => o.Name == "UI Root").GetBehaviour<UIRoot>()!;
    /// <summary>
    /// Either network may be the one showing a banner, so the first one found is taken.
    /// </summary>
    private Sizzlebun.AdNetworks.StandIn.StandInAdView? Banner => _rig.IronSourceAgent.Banner ?? _rig.PlexaService.Banner;

    /// <summary>
    /// In order 1:1, 4:3, 16:9 and 21:9; for the last, 1260 / 540 = 2.33 = 21 / 9.
    /// </summary>
    public static TheoryData<int, int> Shapes => new() { { 600, 600 }, { 800, 600 }, { 960, 540 }, { 1260, 540 } };

    private static readonly GameState[] Screens = [GameState.MainMenu, GameState.Decoration1, GameState.Cooking, GameState.Decoration2, GameState.Decoration3];

    private void Resize(int width, int height)
    {
        Scene.ScreenWidth = width;
        Scene.ScreenHeight = height;
        // Gives the layout frames to follow the new size before anything is measured.
        _rig.Game.Host.RunFrames(2);
    }

    private BasePanel Show(GameState state)
    {
        // Going back to MainMenu first puts the wanted screen directly above it, so screens do not
        // pile up from one loop pass to the next. MainMenu itself needs no push.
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

    private static List<HitArea> Controls(BasePanel panel)
    {
        var buttons = new List<Button>();
        panel.SceneObject.GetBehavioursInChildren(buttons);
        // The corner menu's sliding buttons count once it is open; closed, they hide behind it.
        var menu = panel.baseButtonsMenu;
        // While the corner menu is closed, its direct children other than the menu button do not
        // count. Once it is expanded, or when the panel has none, nothing is left out, so the
        // result depends on the menu's state at the time of the call.
        bool Hidden(Button b) => menu != null && !menu.isMenuExpanded && b.SceneObject.Parent == menu.SceneObject && b.SceneObject != menu.MenuButton;
        var areas = buttons.Where(b => b.SceneObject.ActiveInHierarchy && !Hidden(b)).Select(b => b.HitArea).ToList();
        // The areas stay enabled after the call, so the hit tests that follow treat each of them
        // as pressable.
        foreach (var a in areas) a.Enabled = true; // categories not usable yet are still the child's
        return areas;
    }

    // The screen rectangle of a widget (pixels from the lower-left).
    private (Vector2 Min, Vector2 Max) Rect(SceneObject o)
    {
        // The transformed points count y from the top, so y is subtracted from the window height,
        // which swaps the ends: in a window 600 high, corners at 100 and 250 become 500 and 350,
        // and the larger one yields Min.Y. Min and max are taken per axis because a transform may
        // turn the corners round.
        var toScreen = DrawListBuilder.WorldToScreen(DrawListBuilder.SceneCamera(Scene), Scene);
        var (lo, hi) = o.GetBehaviour<Widget>()!.LocalRect;
        var m = o.LocalToWorld * toScreen;
        var a = Vector2.Transform(lo, m);
        var b = Vector2.Transform(hi, m);
        return (new Vector2(MathF.Min(a.X, b.X), Scene.ScreenHeight - MathF.Max(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), Scene.ScreenHeight - MathF.Min(a.Y, b.Y)));
    }

    /// <summary>
    /// Both axes must overlap by at least half a pixel or so. Edges that merely touch do not count:
    /// with one rectangle starting at x = 100 and the other ending at 100.4, 100 &lt; 99.9 is
    /// false.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X - 0.5f && b.Min.X < a.Max.X - 0.5f && a.Min.Y < b.Max.Y - 0.5f && b.Min.Y < a.Max.Y - 0.5f;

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
        // The fractions are of the control's size: for one of 100 by 50 at (10, 20), 0.2 gives
        // (30, 30) and 0.8 gives (90, 60).
        foreach (var f in new[] { new Vector2(0.5f), new(0.2f, 0.2f), new(0.8f, 0.2f), new(0.2f, 0.8f), new(0.8f, 0.8f) })
        {
            var p = min + (max - min) * f;
            // The area found must be this very object. Another area on top fails the check, and so
            // does null, when no area takes the press.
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
        // Each placement is found as the canvas child bearing the name of its enum value, so the
        // two sets of names have to agree. Video is left out.
        var placements = Enum.GetValues<CrossPromoAdType>().Where(p => p != CrossPromoAdType.Video).Select(p => canvas.FindChild(p.ToString())!).ToList();
        foreach (var state in Screens)
        {
            var panel = Show(state);
            // The closed menu is checked before the open one, since the press opens it and nothing
            // in this loop closes it again. A screen without a corner menu gets the single closed
            // pass.
            foreach (var menuOpen in panel.baseButtonsMenu == null ? [false] : new[] { false, true })
            {
                if (menuOpen)
                {
                    panel.baseButtonsMenu!.OnMenuButtonClicked();
                    _rig.RunGameSeconds(0.5);
                    Assert.True(panel.baseButtonsMenu.isMenuExpanded);
                }
                // Gathered again after the menu opens, because its sliding buttons count only from
                // then on.
                var controls = Controls(panel);
                Assert.NotEmpty(controls);
                // The leading null is the case with no promotion. Each placement is then shown
                // alone and switched off again, so a failure message names the one responsible.
                foreach (var placement in placements.Prepend(null))
                {
                    placement?.SetActive(true);
                    _rig.Game.Host.RunFrame();
                    foreach (var area in controls)
                        AssertReachable(area, $"{width}x{height} {state}{(menuOpen ? " with its corner menu open" : "")} and the promotion at {placement?.Name ?? "none"}");
                    placement?.SetActive(false);
                }
            }
        }
        var banner = Banner!;
        // Keeping off the controls is not enough: the banner's strip and its close button must
        // also lie wholly within the window.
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
            // Categories are recognised by a name ending in "Button" and an anchor at the right
            // edge. The check below keeps a renamed or re-anchored set from turning the later loop
            // into one that tests nothing.
            var categories = Controls(panel).Where(a => a.SceneObject.Name.EndsWith("Button", StringComparison.Ordinal) && a.SceneObject.GetBehaviour<UIAnchor>()?.Point == UIAnchor.Right).ToList();
            Assert.NotEmpty(categories);
            // Clicking a category is what opens the picker window; its close button is measured
            // only once the window is open.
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
        // The fire button is measured through its hit area and the grill through its widget. The
        // comparison holds because both come out in pixels from the lower-left.
        Assert.False(Overlap(fire, Rect(cooking.SceneObject.FindChild("Grill")!)), $"{width}x{height}: the fire button overlaps the grill");
    }
}
