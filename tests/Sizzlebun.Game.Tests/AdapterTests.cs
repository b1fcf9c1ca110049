/*
 * Checks the two ad network adapters inside the services object that ServicesRig builds, with
 * recording fakes in place of the SDKs. A test acts through Hv or through an adapter, plays the
 * network's answer on _agent or _plexaSdk, then reads the recorded calls, the log, the flags and
 * the queues. IronSource answers by events that the test raises at once, while Plexa is polled, so
 * its tests must let game time run before an answer can arrive. xUnit builds the class anew for
 * each test, so no calls or queues carry over.
 */
using Sizzlebun.AdNetworks.PlexaAds;
using Sizzlebun.Game.Services;

namespace Sizzlebun.Game.Tests;

/// <summary>Both adapters over recording SDKs, inside the real services object.</summary>
public class AdapterTests : IDisposable
{
    private readonly FakeIronSourceAgent _agent = new();
    private readonly FakePlexaService _plexaSdk = new();
    private readonly ServicesRig _rig;

    public AdapterTests()
    {
        // No bundle: the networks start only when a test starts them.
        _rig = new ServicesRig(ServicesRig.Nowhere, beforeStart: hv =>
        {
            hv.gameBundle = "";
            hv.GetBehaviour<HVIronSourceImplementation>()!.agent = _agent;
            hv.GetBehaviour<HVPlexaAdsImplementation>()!.service = _plexaSdk;
        });
        // Half the 0.1 s between Plexa polls, so a single frame does not cover two polls and poll
        // counts can be read frame by frame.
        _rig.Game.Host.TimeStep = 0.05;
    }

    public void Dispose() => _rig.Dispose();

    private HVUtilities Hv => _rig.Hv;

    /// <summary>
    /// The consent preference must be stored before the start, because both networks receive it
    /// while starting: 0 becomes "SetConsent False" for one and the text "false" for the other. The
    /// list comparison also fixes the order, with consent ahead of Init. The extra request finds
    /// one still pending, so neither a second load nor a second log line appears.
    /// </summary>
    [Fact]
    public void IronSource_starts_with_consent_key_and_check_and_sends_one_load_per_request()
    {
        _rig.Game.Prefs.SetInt("USERCONSENT", 0);
        Hv.StartAdNetwork("test");
        Assert.Equal(["SetConsent False", "Init " + Layout.AdNetworksLayout.IronSourceAppKey, "ValidateIntegration", "LoadBanner SMART TOP", "LoadInterstitial"], _agent.Calls);
        Assert.Equal(Layout.AdNetworksLayout.IronSourceAppKey, _rig.IronSource.appKey);
        _rig.IronSource.RequestInterstitial();
        Assert.Single(_agent.Calls, "LoadInterstitial");
        Assert.Equal(1, _rig.CountLogged("IronSource Interstitial Requested"));
        Assert.Equal(["SetMetaData gdpr", "Initialize " + Layout.AdNetworksLayout.PlexaGameId + " True"], _plexaSdk.Calls);
        Assert.Equal("false", _plexaSdk.Consent["consent"]);
    }

    /// <summary>
    /// A failed load clears IronSource's request and passes it to Plexa. The next top-priority
    /// request starts at IronSource again, and only the Ready event puts it in the queue for
    /// showing.
    /// </summary>
    [Fact]
    public void IronSource_interstitial_cycle_and_the_fall_to_the_second_network()
    {
        Hv.StartAdNetwork("test");
        _agent.LoadFailed();
        Assert.True(_rig.Logged("IronSource Interstitial Failed"));
        Assert.False(_rig.IronSource.IsInterstitialRequested());
        Assert.True(_rig.Plexa.IsInterstitialRequested());

        Hv.RequestTopPriorityInterstitial();
        _agent.Ready();
        Assert.Same(_rig.IronSource, Hv.interstitialQueue[0]);
        Hv.ShowInterstitialAd(false, null);
        Assert.Contains("ShowInterstitial", _agent.Calls);
        // The show left it idle, so the facade's re-request right after the show reached it.
        Assert.Equal(3, _agent.Calls.Count(c => c == "LoadInterstitial"));
        // The completion action is set after the show and runs on Closed, not when the ad opens.
        var done = 0;
        Hv.interstitialAdCompleteAction = () => done++;
        _agent.Closed();
        Assert.Equal(1, done);
    }

    [Fact]
    public void IronSource_forwards_every_availability_and_a_reward_runs_the_unlock_once()
    {
        Hv.StartAdNetwork("test");
        _agent.Available(true); // nobody asked: queued all the same
        Assert.Same(_rig.IronSource, Assert.Single(Hv.videoAdQueue));
        var unlocked = 0;
        Hv.ShowVideoAd(() => unlocked++, null);
        Assert.Contains("ShowRewardedVideo", _agent.Calls);
        // The reward event is raised twice on purpose: the unlock action must be used up by the
        // first, or one video would pay twice.
        _agent.Rewarded();
        _agent.Rewarded();
        Assert.Equal(1, unlocked);

        _agent.Available(false);
        Assert.True(_rig.Logged("IronSource Video Failed"));
        Assert.True(_rig.Plexa.IsVideoAdRequested());
    }

    /// <summary>
    /// With showAds off the request must not reach the SDK at all, yet destroying a banner still
    /// goes through, so one already on screen can be removed.
    /// </summary>
    [Fact]
    public void IronSource_banner_waits_for_ads_switched_on()
    {
        HVGame.Instance.showAds = false;
        _rig.IronSource.RequestBanner();
        Assert.Empty(_agent.Calls);
        _rig.IronSource.DestroyBanner();
        Assert.Equal(["DestroyBanner"], _agent.Calls);
    }

    [Fact]
    public void Plexa_answers_a_ready_placement_at_the_next_poll()
    {
        _plexaSdk.Ready.Add("rewardedVideo");
        _rig.Plexa.InitializeAdNetwork();
        _rig.Plexa.RequestVideoAd();
        // Finer frames let the test stop on either side of the 0.1 s poll: 0.09 s is too early,
        // and 0.11 s in total is past it.
        _rig.Game.Host.TimeStep = 0.01;
        _rig.RunGameSeconds(0.09);
        Assert.False(_rig.Plexa.IsVideoAdLoaded());
        _rig.RunGameSeconds(0.02);
        Assert.True(_rig.Plexa.IsVideoAdLoaded());
        Assert.True(_rig.Logged("Plexa Video Loaded"));
    }

    [Fact]
    public void Plexa_reports_a_failure_every_41_polls_and_keeps_asking()
    {
        Hv.videoAdImplementsPrioritized = [_rig.Plexa, _rig.IronSource];
        _rig.Plexa.InitializeAdNetwork();
        _rig.Plexa.RequestVideoAd();
        var failures = new List<int>();
        // Stopping at 90 polls leaves room for two failures, at 41 and 2 x 41 = 82, but not for a
        // third at 123. The frame limit ends the loop if polling stalls.
        for (var frames = 0; _plexaSdk.Polls("rewardedVideo") < 90 && frames < 10_000; frames++)
        {
            _rig.Game.Host.RunFrame();
            var now = _rig.CountLogged("Plexa Video Failed Timed Out");
            if (now > failures.Count) failures.Add(_plexaSdk.Polls("rewardedVideo"));
            Assert.True(_rig.Plexa.IsVideoAdRequested());
        }
        Assert.Equal([41, 82], failures);
        Assert.True(_rig.IronSource.IsVideoAdRequested()); // the failure moved down the list
        _plexaSdk.Ready.Add("rewardedVideo");
        _rig.RunGameSeconds(0.2);
        Assert.True(_rig.Plexa.IsVideoAdLoaded());
    }

    [Fact]
    public void Plexa_pays_only_for_a_finished_video_and_ends_interstitials_at_once()
    {
        _plexaSdk.Ready.Add("rewardedVideo");
        Hv.videoAdImplementsPrioritized = [_rig.Plexa];
        Hv.interstitialImplementsPrioritized = [_rig.Plexa];
        _rig.Plexa.InitializeAdNetwork();
        Hv.RequestTopPriorityVideoAd();
        _rig.RunGameSeconds(0.15);
        var unlocked = 0;
        Hv.ShowVideoAd(() => unlocked++, null);
        Assert.Contains("Show rewardedVideo with callback", _plexaSdk.Calls);
        // A skipped video uses up the loaded ad without paying. The same callback is then called
        // by hand with Finished, twice, to show that the unlock was still waiting and runs once.
        _plexaSdk.LastCallback!(PlexaShowResult.Skipped);
        Assert.Equal(0, unlocked);
        Assert.False(_rig.Plexa.videoLoaded);
        _plexaSdk.LastCallback!(PlexaShowResult.Finished);
        _plexaSdk.LastCallback!(PlexaShowResult.Finished);
        Assert.Equal(1, unlocked);

        // The show above cleared the loaded flag, so it is set by hand to let the forced show go
        // ahead.
        _rig.Plexa.videoLoaded = true;
        _rig.Plexa.ShowForcedVideoAd();
        Assert.False(_rig.Plexa.videoForced);

        // Interstitials use the "video" placement and are shown without a callback, so the
        // completion action has no later event to wait for and runs within the show.
        _plexaSdk.Ready.Add("video");
        Hv.RequestTopPriorityInterstitial();
        _rig.RunGameSeconds(0.15);
        var over = 0;
        Hv.ShowInterstitialAd(false, () => over++);
        Assert.Equal(1, over); // in the same call as the show
        Assert.Contains("Show video", _plexaSdk.Calls);
    }
}
