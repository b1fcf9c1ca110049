/*
 * Presses on each layer that can lie over the eating canvas and counts the holes in the canvas to
 * see whether the press got through. The constructor builds a ServicesRig and runs it until the ad
 * networks have started, and every test depends on that. Eat then brings up the last screen with a
 * plain hotdog and an enabled canvas; the overlay test shows a layer, clicks it, removes it and
 * reads Holes. The other two tests cover the picture taken when eating starts and the back key
 * during a video. Clicks are in screen points, from ScreenPoint for fixed places and ScreenOf for
 * objects.
 */
using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.Input;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Scenes;
using Sizzlebun.Game.Services;
using Sizzlebun.Game.Shell;
using static Sizzlebun.Game.Shell.GameNavigationController;

namespace Sizzlebun.Game.Tests.Scenes;

/// <summary>
/// The eating canvas under every layer the game puts over it, with the stand-in networks
/// running: a press that an ad, the check, a banner or the consent question takes never bites.
/// </summary>
public class OverlaysOverTheCanvasTests : IDisposable
{
    private readonly ServicesRig _rig;
    private readonly ToppingSceneThree_Sizzlebun _screen;

    public OverlaysOverTheCanvasTests()
    {
        // Nothing answers at Nowhere, so the networks start without a server's settings.
        _rig = new ServicesRig(ServicesRig.Nowhere, settings: s => s with { IronSourceAds = s.IronSourceAds.With("always"), PlexaAds = s.PlexaAds.With("always") });
        // Each frame is worth 0.05 s of game time, so the nine seconds below take about 180
        // frames.
        _rig.Game.Host.TimeStep = 0.05;
        _rig.RunGameSeconds(9); // the networks start on the defaults and load
        Assert.True(_rig.Hv.ADNETWORKSTARTED);
        _screen = _rig.Game.Scene.Objects.Select(o => o.GetBehaviour<ToppingSceneThree_Sizzlebun>()).First(s => s != null)!;
    }

    public void Dispose() => _rig.Dispose();

    private Scene Scene => _rig.Game.Scene;
    private Sizzlebun.Game.Eating.EatingPaint Canvas => _screen.mpaint!;
    private ParentalGate Gate => Scene.FindObjectOfType<ParentalGate>()!;

    /// <summary>
    /// Turns virtual pixels, counted from the centre, into points of a 960 x 540 window: 540 / 720
    /// = 0.75, so (-300, -60) becomes (255, 225). It does not follow a resize; ScreenOf does, as it
    /// asks the camera on each call.
    /// </summary>
    private static Vector2 ScreenPoint(float vx, float vy) => new(480 + vx * 0.75f, 270 + vy * 0.75f);

    private Vector2 ScreenOf(SceneObject o)
    {
        var camera = DrawListBuilder.SceneCamera(Scene)!;
        var p = camera.WorldToScreenPoint(o.Position);
        return new Vector2(p.X, p.Y);
    }

    private void Eat()
    {
        var template = Scene.CreateObject("Hotdog", Scene.Objects.First(o => o.Name == "UI Root"));
        var assembled = Scene.CreateObject("Assembled", template);
        assembled.AddBehaviour(new TextureWidget { Texture = Eating.CanvasRig.Filled(620, 300, new Color32(200, 120, 40, 255)), Depth = 2 });
        Singleton<GameManager>.Instance!.hotdog = Scene.Copy(template);
        template.SetActive(false);
        GameNavigationController.Instance!.PushPanel(GameState.Decoration3);
        _rig.Game.Host.RunFrames(2);
        var screen = _rig.Game.Host.Screen;
        // The screen is painted by hand before eating starts, since the canvas takes its picture
        // from it. The paint is opaque everywhere, so Holes starts at zero and only a bite can
        // raise it.
        for (var y = 0; y < screen.Height; y++)
            for (var x = 0; x < screen.Width; x++)
                screen.SetPixel(x, y, new Color32(200, 120, 40, 255));
        // The handler is called directly and not by a click, so no earlier tap can affect the
        // clicks that the tests make.
        _screen.NextBtnClicked();
        _rig.Game.Host.RunSeconds(0.3);
        Assert.True(Canvas.Enabled);
    }

    /// <summary>
    /// Pixels are four bytes with alpha last, so the loop reads bytes 3, 7, 11 and so on. Only a
    /// fully cleared pixel counts as a hole.
    /// </summary>
    private int Holes()
    {
        var n = 0;
        for (var i = 3; i < Canvas.pixels!.Length; i += 4)
            if (Canvas.pixels[i] == 0) n++;
        return n;
    }

    public static TheoryData<string> Overlays => new() { "interstitial veil", "interstitial close", "video veil", "video close", "ad banner", "promotion banner", "check answer", "check veil", "consent answer" };

    [Theory]
    [MemberData(nameof(Overlays))]
    public void A_press_on_an_overlay_during_eating_leaves_the_canvas_whole(string overlay)
    {
        Eat();
        var host = _rig.Game.Host;
        var somewhere = ScreenPoint(-300, -60);
        switch (overlay)
        {
            case "interstitial veil" or "interstitial close":
                _rig.Hv.ShowInterstitialAd(false, null);
                // Either network may have served the ad, so the one that is showing is taken.
                var card = (_rig.IronSourceAgent.Showing ?? _rig.PlexaService.Showing)!;
                host.Click(overlay.EndsWith("veil", StringComparison.Ordinal) ? somewhere : ScreenOf(card.CloseButton!.SceneObject));
                // Closed by code for both cases: a click on the veil may leave the card up, and it
                // would then take the press at the end of the test.
                card.Close();
                break;
            case "video veil" or "video close":
                _rig.Hv.ShowVideoAd(() => { }, null);
                var video = (_rig.IronSourceAgent.Showing ?? _rig.PlexaService.Showing)!;
                host.Click(overlay.EndsWith("veil", StringComparison.Ordinal) ? somewhere : ScreenOf(video.CloseButton!.SceneObject));
                video.Close();
                break;
            case "ad banner":
                var banner = (_rig.IronSourceAgent.Banner ?? _rig.PlexaService.Banner)!;
                host.Click(ScreenOf(banner.SceneObject.FindChild("Strip")!));
                host.Click(ScreenOf(banner.CloseButton!.SceneObject));
                break;
            case "promotion banner":
                // One the hotdog leaves room for at this window shape (the centre one is left out while eating).
                var placement = Scene.Find(HVUtilities.BannerCanvasName)!.FindChild(nameof(CrossPromoAdType.BannerBottomLeft))!;
                placement.SetActive(true);
                host.RunFrame();
                host.Click(ScreenOf(placement));
                placement.SetActive(false);
                // Cancelled in case the press on the promotion has raised the check, which would
                // otherwise cover the canvas.
                Gate.CancelBtnClicked();
                break;
            case "check answer" or "check veil":
                Scene.Services.Get<Sizzlebun.Engine.Platform.UrlOpener>()!.Open("https://example.org/");
                host.RunFrame();
                var answer = Scene.Find("GateWindow")!.FindChild("Answer0")!.FindChild("Button")!;
                host.Click(overlay.EndsWith("veil", StringComparison.Ordinal) ? somewhere : ScreenOf(answer));
                Gate.CancelBtnClicked();
                break;
            default:
                var consent = _rig.Hv.consentPopUpLandscape!;
                consent.SetActive(true);
                host.RunFrame();
                host.Click(ScreenOf(consent.FindChild("Window")!.FindChild("AgreeButton")!));
                consent.SetActive(false);
                break;
        }
        // Gives a press that leaked through a few frames to reach the canvas before the holes are
        // counted.
        host.RunFrames(3);
        Assert.Equal(0, Holes());

        // With the overlay gone, a press bites again (once the double-tap time of a layer closed by a tap is over).
        host.RunSeconds(0.6);
        // Guards the zero above, which a canvas deaf to every press would also give.
        host.Click(ScreenPoint(-110, -40));
        Assert.NotEqual(0, Holes());
    }

    [Fact]
    public void The_eating_picture_leaves_out_the_live_controls_and_banners_which_stay_live_over_it_after_a_resize()
    {
        var panel = _screen.SceneObject;
        SceneObject[] live = [panel.FindChild("RateButton")!, panel.FindChild("HomeBtn")!, panel.FindChild("CornerMenu")!, _rig.IronSourceAgent.Banner?.SceneObject ?? _rig.PlexaService.Banner!.SceneObject];
        var drawnAtCapture = new List<string>();
        var capturing = false;
        // Runs as a frame is drawn and records only the first one after capturing is set. The flag
        // goes up right after NextBtnClicked, with no frame between, so that is the frame the
        // eating picture is taken from.
        _rig.Game.Host.Draw = () =>
        {
            if (!capturing) return;
            capturing = false;
            drawnAtCapture.AddRange(live.Where(o => o.ActiveInHierarchy).Select(o => o.Name));
        };
        var template = Scene.CreateObject("Hotdog", Scene.Objects.First(o => o.Name == "UI Root"));
        Singleton<GameManager>.Instance!.hotdog = Scene.Copy(template);
        GameNavigationController.Instance!.PushPanel(GameState.Decoration3);
        _rig.Game.Host.RunFrames(2);
        _screen.NextBtnClicked();
        capturing = true;
        _rig.Game.Host.RunSeconds(0.3);

        Assert.Empty(drawnAtCapture);
        Assert.All(live, o => Assert.True(o.ActiveInHierarchy, o.Name + " is live again over the canvas"));

        // A square window moves the layout, and ScreenOf finds the home button's new place.
        // Reaching the main menu shows that the button still takes presses ahead of the canvas.
        Scene.ScreenWidth = 600;
        Scene.ScreenHeight = 600;
        _rig.Game.Host.RunFrames(2);
        _rig.Game.Host.Click(ScreenOf(panel.FindChild("HomeBtn")!));
        Assert.Equal(GameState.MainMenu, GameNavigationController.Instance!.NavigationStackPeek());
    }

    [Fact]
    public void The_back_key_closes_a_rewarded_video_early_and_stops_there()
    {
        // Puts a screen above the main menu, so that a back key passing through the video would
        // show as a return to the menu.
        GameNavigationController.Instance!.PushPanel(GameState.Decoration1);
        _rig.Game.Host.RunFrame();
        var rewarded = 0;
        _rig.Hv.ShowVideoAd(() => rewarded++, null);
        var video = (_rig.IronSourceAgent.Showing ?? _rig.PlexaService.Showing)!;

        _rig.Game.Host.TapKey(Key.Escape);

        Assert.True(video.IsClosed);
        Assert.Equal(GameState.Decoration1, GameNavigationController.Instance!.NavigationStackPeek());
        // Runs well past the early close, so a reward still waiting on a timer would have time to
        // arrive.
        _rig.RunGameSeconds(40);
        Assert.Equal(0, rewarded);
        Assert.False(Scene.QuitRequested);
    }
}
