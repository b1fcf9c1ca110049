using System.Numerics;
using Sizzlebun.AdNetworks.StandIn;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Layout;
using Sizzlebun.Game.Services;

namespace Sizzlebun.Game.Tests;

/// <summary>Every mediation path through the stand-in networks as the game runs them: seeded, on the game clock, on screen.</summary>
public class StandInAdTests
{
    /// <summary>
    /// Returns a rig whose networks have just started, with no promise that an ad is loaded yet;
    /// callers run a few more seconds for that and dispose the rig. The 7.2 s are the 1 s wait, the
    /// 6 s time-out and four frames of 0.05 s to spare.
    /// </summary>
    private static ServicesRig Started(Func<SceneSettings, SceneSettings>? settings = null)
    {
        var rig = new ServicesRig(ServicesRig.Nowhere, settings: settings);
        rig.Game.Host.TimeStep = 0.05;
        rig.RunGameSeconds(7.2); // a second after creation the request goes out; 6 s later the time-out starts the networks
        Assert.True(rig.Hv.ADNETWORKSTARTED);
        return rig;
    }

    [Fact]
    public void Nothing_shows_before_the_networks_start_then_the_banner_appears_and_closes()
    {
        // Built without Started, because the state before the networks start is what has to be
        // seen. Seven seconds stop at the edge of the time-out, and two more carry the game past
        // the start and the banner's load.
        using var rig = new ServicesRig(ServicesRig.Nowhere);
        rig.Game.Host.TimeStep = 0.05;
        rig.RunGameSeconds(7);
        Assert.Null(rig.IronSourceAgent.Banner);
        Assert.Null(rig.IronSourceAgent.Showing);
        rig.RunGameSeconds(2);
        var banner = rig.IronSourceAgent.Banner;
        Assert.NotNull(banner);
        Assert.True(banner.SceneObject.ActiveInHierarchy);
        Assert.NotNull(banner.SceneObject.GetBehaviourInParent<UIRoot>());
        rig.Click(banner.CloseButton!.SceneObject);
        Assert.Null(rig.IronSourceAgent.Banner);
        Assert.True(banner.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_network_that_never_fills_hands_the_interstitial_to_the_second_one()
    {
        using var rig = Started(s => s with { IronSourceAds = s.IronSourceAds.With("never") });
        rig.RunGameSeconds(8); // IronSource misses, the second network polls and loads
        Assert.True(rig.Logged("IronSource Interstitial Failed"));
        // Its videos keep being tried, each miss reported, and the second network serves them.
        Assert.True(rig.IronSourceAgent.Journal.Count(j => j == "rewarded video: no fill") >= 2);
        Assert.True(rig.Logged("IronSource Video Failed"));
        Assert.Contains(rig.Plexa, rig.Hv.videoAdQueue);
        // Assert.Single also proves that IronSource left no entry of its own in the interstitial
        // queue.
        Assert.Same(rig.Plexa, Assert.Single(rig.Hv.interstitialQueue));
        // False asks for the ad without rate control, so the gap between interstitials cannot hold
        // it back.
        rig.Hv.ShowInterstitialAd(false, null);
        var card = rig.PlexaService.Showing;
        Assert.Equal(AdKind.Interstitial, card!.Kind);
        rig.Click(card.CloseButton!.SceneObject);
        Assert.Null(rig.PlexaService.Showing);
    }

    [Theory]
    [InlineData("IronSource")]
    [InlineData("the second network")]
    public void The_rewarded_video_counts_down_pays_once_at_the_end_and_nothing_when_closed_early(string network)
    {
        var second = network != "IronSource";
        // For the second network's video, IronSource never fills.
        using var rig = Started(s => second
            ? s with { IronSourceAds = s.IronSourceAds.With("never"), PlexaAds = s.PlexaAds with { VideoSeconds = 5 } }
            : s with { IronSourceAds = s.IronSourceAds with { VideoSeconds = 5 } });
        // The second network gets its turn after IronSource has missed, so it needs 8 s where
        // IronSource needs 2.
        rig.RunGameSeconds(second ? 8 : 2);
        // The front of the queue is the network that ShowVideoAd is expected to use, so the test
        // fixes it before showing.
        Assert.Same(second ? rig.Plexa : rig.IronSource, rig.Hv.videoAdQueue[0]);
        var unlocked = 0;

        rig.Hv.ShowVideoAd(() => unlocked++, null);
        var video = (second ? rig.PlexaService.Showing : rig.IronSourceAgent.Showing)!;
        Assert.Equal(AdKind.RewardedVideo, video.Kind);
        var countdown = video.SceneObject.FindChild("Content/Countdown")!.GetBehaviour<Label>()!;
        Assert.Equal("Reward in 5 s", countdown.Text);
        // Half of the 5 s video: 2.5 s are left, which the label rounds up to 3, and the progress
        // bar stands at 0.5 of its width, give or take a frame.
        rig.RunGameSeconds(2.5);
        Assert.Equal("Reward in 3 s", countdown.Text);
        Assert.Equal(0.5f, video.SceneObject.FindChild("Content/Progress")!.LocalScale.X, 0.05f);
        rig.Click(video.CloseButton!.SceneObject); // closed early
        // Runs past the moment the closed video would have ended, so a countdown still going
        // behind the scenes would show up as a reward.
        rig.RunGameSeconds(5);
        Assert.Equal(0, unlocked);
        Assert.False(rig.Game.Scene.Audio.Paused); // the game came back to the front when the ad closed

        rig.RunGameSeconds(2); // the network loads the next one by itself
        Assert.NotEmpty(rig.Hv.videoAdQueue);
        rig.Hv.ShowVideoAd(() => unlocked++, null);
        // Either network may serve the second video, so the test takes whichever one is showing.
        video = (rig.IronSourceAgent.Showing ?? rig.PlexaService.Showing)!;
        rig.RunGameSeconds(5.2);
        Assert.Equal("Reward earned!", video.SceneObject.FindChild("Content/Countdown")!.GetBehaviour<Label>()!.Text);
        rig.Click(video.CloseButton!.SceneObject); // the second network reports the result as it closes
        Assert.Equal(1, unlocked);
        // A second press on the button of a closed ad must not pay again.
        rig.Click(video.CloseButton!.SceneObject);
        rig.RunGameSeconds(1);
        Assert.Equal(1, unlocked);
        Assert.False(rig.Game.Scene.Audio.Paused);
    }

    [Fact]
    public void An_open_ad_takes_every_press_meant_for_the_game()
    {
        using var rig = Started();
        rig.RunGameSeconds(2);
        rig.Hv.ShowInterstitialAd(false, null);
        var ad = rig.IronSourceAgent.Showing!;
        var play = rig.Game.Scene.Find("PlayButton")!;
        // The press is aimed at the game's play button, but the ad lies over it: the menu must
        // stay where it was and the ad must stay open.
        rig.Click(play);
        Assert.Equal(Shell.GameNavigationController.GameState.MainMenu, Shell.GameNavigationController.Instance!.NavigationStackPeek());
        Assert.False(ad.IsClosed);
    }

    [Fact]
    public void A_configured_gap_of_zero_shows_every_rate_controlled_interstitial_that_is_loaded()
    {
        using var rig = Started();
        rig.Hv.INTERSTITIALRATE = 0;
        // Each round leaves 2 s for the next ad to load and closes the ad it opened, so the rounds
        // differ in nothing but the time since the last ad.
        for (var i = 0; i < 3; i++)
        {
            rig.RunGameSeconds(2);
            Assert.NotEmpty(rig.Hv.interstitialQueue);
            rig.Hv.ShowInterstitialAd(true, null);
            var ad = (rig.IronSourceAgent.Showing ?? rig.PlexaService.Showing)!;
            rig.Click(ad.CloseButton!.SceneObject);
        }
        // Three logged shows prove that no round was skipped and that IronSource served them all,
        // though the line above would accept either network.
        Assert.Equal(3, rig.CountLogged("IronSource Interstitial Show"));
    }

    [Fact]
    public void The_same_seed_gives_the_same_run()
    {
        string[] Run(int seed)
        {
            using var rig = Started(s => s with { IronSourceAds = s.IronSourceAds.With("flaky") with { Seed = seed }, PlexaAds = s.PlexaAds.With("flaky") with { Seed = seed } });
            rig.RunGameSeconds(30);
            // The "--" keeps the two journals apart, so an entry that moved from one network to
            // the other could not compare as equal.
            return [.. rig.IronSourceAgent.Journal, "--", .. rig.PlexaService.Journal];
        }
        Assert.Equal(Run(7), Run(7));
        // Without this check, networks that ignored the seed altogether would pass the one above.
        Assert.NotEqual(Run(7), Run(8));
    }

    [Fact]
    public void Settings_read_presets_and_pairs_and_refuse_nonsense()
    {
        // The preset comes first and the pairs after it; the 8 s of loading come from "slow",
        // since no pair sets them.
        var s = new StandInAdSettings().With("slow,fill=0.25,show-failures=1,video=3");
        Assert.Equal((8.0, 0.25, 1.0, 3.0), (s.LoadSeconds, s.Fill, s.ShowFailures, s.VideoSeconds));
        Assert.Equal(0, new StandInAdSettings().With("fill=off").Fill);
        // In order: a fill above 1, a negative time, an unknown preset and an unknown key.
        foreach (var bad in new[] { "fill=2", "latency=-1", "sometimes", "colour=red" })
            Assert.Throws<FormatException>(() => new StandInAdSettings().With(bad));
    }

    [Fact]
    public void The_reward_countdown_reads_white_on_a_dark_plate_at_four_and_a_half_to_one_at_least()
    {
        using var rig = Started(s => s with { IronSourceAds = s.IronSourceAds with { VideoSeconds = 5 } });
        rig.RunGameSeconds(2);
        rig.Hv.ShowVideoAd(() => { }, null);
        var video = rig.IronSourceAgent.Showing!;
        var plate = video.SceneObject.FindChild("Content/CountdownPlate")!;
        var label = video.SceneObject.FindChild("Content/Countdown")!;
        Assert.Equal(label.LocalPosition, plate.LocalPosition);
        var widget = plate.GetBehaviour<TextureWidget>()!;
        // The plate may not be drawn above the text, or it would cover the countdown it is there
        // to back.
        Assert.True(widget.Depth <= label.GetBehaviour<Label>()!.Depth);
        var tint = widget.Tint;
        var alpha = widget.Alpha;

        // Every frame pixel under the plate, with the plate over it, against the white text.
        var frame = rig.Game.Scene.Services.Get<Sizzlebun.Engine.Resources.ResourceLoader>()!.LoadTexture("atlas/ui/ad_video_frame")!;
        var pixels = frame.PixelsForUpload();
        var worst = float.MaxValue;
        for (var y = (int)(plate.LocalPosition.Y - widget.Height / 2); y < plate.LocalPosition.Y + widget.Height / 2; y++)
            for (var x = (int)(plate.LocalPosition.X - widget.Width / 2); x < plate.LocalPosition.X + widget.Width / 2; x++)
            {
                // Local positions start at the frame's centre and pixels at its corner, so half
                // the size is added; a pixel has 4 bytes. In a 200 x 100 frame the centre (0, 0)
                // gives (50 * 200 + 100) * 4 = 40400. This holds while the frame is drawn at its
                // picture's own size.
                var at = ((y + frame.Height / 2) * frame.Width + x + frame.Width / 2) * 4;
                // Ordinary alpha blending, cut down to a whole byte: a black plate at alpha 0.75
                // over a value of 200 gives 50.
                byte Mix(byte over, byte under) => (byte)(over * alpha + under * (1 - alpha));
                var seen = new Sizzlebun.Engine.Graphics.Color32(Mix(tint.R, pixels[at]), Mix(tint.G, pixels[at + 1]), Mix(tint.B, pixels[at + 2]), 255);
                // Keeps the lowest contrast found, so one bright pixel under the plate is enough
                // to fail the test.
                worst = Math.Min(worst, SlotPicture.Contrast(seen, Sizzlebun.Engine.Graphics.Color32.White));
            }
        Assert.True(worst >= 4.5f, $"the countdown's worst contrast is {worst:F2}:1");
    }

    [Fact]
    public void The_reward_countdown_hides_nothing_of_the_videos_title_and_keeps_clear_of_the_close_button()
    {
        using var rig = Started(s => s);
        rig.RunGameSeconds(2);
        rig.Hv.ShowVideoAd(() => { }, null);
        var video = rig.IronSourceAgent.Showing!;
        var plate = video.SceneObject.FindChild("Content/CountdownPlate")!;
        var widget = plate.GetBehaviour<TextureWidget>()!;
        var (min, max) = (new Vector2(plate.LocalPosition.X, plate.LocalPosition.Y) - new Vector2(widget.Width, widget.Height) / 2,
            new Vector2(plate.LocalPosition.X, plate.LocalPosition.Y) + new Vector2(widget.Width, widget.Height) / 2);

        // The title's yellow letters and their brown outline; the frame's pink and its navy border are not.
        var frame = rig.Game.Scene.Services.Get<Sizzlebun.Engine.Resources.ResourceLoader>()!.LoadTexture("atlas/ui/ad_video_frame")!;
        var pixels = frame.PixelsForUpload();
        var covered = 0;
        for (var y = (int)min.Y; y < max.Y; y++)
            for (var x = (int)min.X; x < max.X; x++)
            {
                var at = ((y + frame.Height / 2) * frame.Width + x + frame.Width / 2) * 4;
                // Counts a pixel with little blue and clearly more red. A yellow of (250, 200, 40)
                // counts; a pink of (240, 120, 180) has too much blue, and a navy of (20, 30, 90)
                // has too little red.
                if (pixels[at + 2] < 120 && pixels[at] > pixels[at + 2] + 40) covered++;
            }
        Assert.Equal(0, covered);

        var close = video.CloseButton!;
        var button = rig.Game.Scene.Services.Get<Sizzlebun.Engine.Resources.ResourceLoader>()!.LoadTexture("atlas/ui/button_close")!;
        // The X scale is used for both directions, so this expects the button to be scaled evenly.
        var half = new Vector2(button.Width, button.Height) * close.SceneObject.LocalScale.X / 2;
        var closeMin = new Vector2(close.SceneObject.LocalPosition.X, close.SceneObject.LocalPosition.Y) - half;
        // Being clear along one axis is enough for two rectangles not to touch. The plate is
        // expected on the lower-coordinate side of the button; one lying beyond it would fail
        // here.
        Assert.True(max.X < closeMin.X || max.Y < closeMin.Y, $"the countdown's plate {min}..{max} reaches the close button from {closeMin}");
    }
}
