/*
 * Covers how HVUtilities chooses, queues and shows ads, with two fake adapters ranked A before B.
 * A test reports loads, failures and completions through the fakes or directly, calls a show
 * method, and then checks the adapters' recorded calls, the queues, the button or the log. Time
 * comes from the scene's clock, which moves only as the host runs frames, so minutes of game time
 * pass without waiting. Rating and the cross-promotion banner go through the same object and are
 * checked at the end.
 */
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Services;

namespace Sizzlebun.Game.Tests;

public class MediationTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly HVUtilities _hv;
    private readonly NetworkA _a;
    private readonly NetworkB _b;
    private readonly Button _adButton;

    public MediationTests()
    {
        var o = _game.Scene.CreateObject("HVUtilities");
        _hv = o.AddBehaviour<HVUtilities>();
        _a = o.AddBehaviour<NetworkA>();
        _b = o.AddBehaviour<NetworkB>();
        // List order is priority order: the first adapter is asked first and goes to the front of
        // the queue.
        _hv.interstitialImplementsPrioritized = [_a, _b];
        _hv.videoAdImplementsPrioritized = [_a, _b];
        _adButton = _game.Scene.CreateObject("ad button").AddBehaviour<Button>();
        _hv.interstitialAdButtons = [_adButton];
        // Half a second is exact in binary, so the clock lands precisely on times such as 60.0 and
        // the tests can compare them for equality.
        _game.Host.TimeStep = 0.5;
        _game.Host.RunFrame();
    }

    public void Dispose() => _game.Dispose();

    private void RunUntilGameTime(double seconds) => _game.Host.RunUntil(() => _game.Scene.Clock.Time >= seconds);

    [Fact]
    public void Rate_controlled_interstitials_keep_the_configured_gap()
    {
        var shown = new List<double>();
        // The gap is 50 s, counted from 0 at first: 30 is too early and 60 shows. From there 100
        // is only 40 s later and is refused, while 110 is exactly 50 s later and shows, so the
        // limit itself is allowed.
        foreach (var (at, expectShown) in new[] { (30.0, false), (60.0, true), (100.0, false), (110.0, true) })
        {
            RunUntilGameTime(at);
            // Makes sure an ad is queued at each step, so a refusal can only come from the rate
            // control and not from an empty queue.
            if (_hv.interstitialQueue.Count == 0) _a.LoadInterstitial(_hv);
            var before = _a.Calls.Count(c => c == "ShowInterstitialAd");
            _hv.ShowInterstitialAd(true, null);
            var didShow = _a.Calls.Count(c => c == "ShowInterstitialAd") > before;
            Assert.Equal(expectShown, didShow);
            if (didShow) shown.Add(_hv.timeInterstitialShown);
        }
        Assert.Equal([60.0, 110.0], shown);
        Assert.Contains("ENOUGH TIME NOT PASSED", _game.AllLines);
        Assert.Contains("MINIMUM DIFFERENCE REQUIRED = 50", _game.AllLines);
    }

    [Fact]
    public void Without_rate_control_it_shows_at_once_and_leaves_the_clock()
    {
        _a.LoadInterstitial(_hv);
        _hv.ShowInterstitialAd(false, null);
        Assert.Contains("ShowInterstitialAd", _a.Calls);
        // Only a rate-controlled show records its time; this one leaves the value at 0, so it does
        // not delay a later controlled one.
        Assert.Equal(0f, _hv.timeInterstitialShown);
    }

    [Fact]
    public void Ads_switched_off_stop_plain_requests_but_not_ones_with_a_callback()
    {
        HVGame.Instance.showAds = false;
        _a.LoadInterstitial(_hv);
        _hv.ShowInterstitialAd(false, null);
        Assert.DoesNotContain("ShowInterstitialAd", _a.Calls);
        var done = 0;
        // A callback marks a request whose caller waits for the ad to end, and such a request goes
        // through even with ads off.
        _hv.ShowInterstitialAd(false, () => done++);
        Assert.Contains("ShowInterstitialAd", _a.Calls);
        _hv.InterstitialCompleted();
        _hv.InterstitialCompleted();
        Assert.Equal(2, done); // the interstitial callback is kept
    }

    [Fact]
    public void Empty_queue_requests_the_top_adapter_and_never_runs_the_callback()
    {
        var ran = false;
        _hv.ShowInterstitialAd(false, () => ran = true);
        // The whole call list is compared: one request and no show. The callback is dropped
        // because no ad ran that could complete.
        Assert.Equal(["RequestInterstitial"], _a.Calls);
        Assert.False(ran);
    }

    [Fact]
    public void Queue_order_follows_priority_and_buttons_follow_the_queue()
    {
        // B loads first, yet A ends up ahead of it: a loaded adapter is inserted by its place in
        // the priority list, not by arrival.
        _b.LoadInterstitial(_hv);
        _a.LoadInterstitial(_hv);
        Assert.Equal([(BasicAdNetwork)_a, _b], _hv.interstitialQueue);
        Assert.True(_adButton.IsEnabled);
        // Each show takes one adapter off the queue, so two shows empty it and the button is
        // disabled until another load arrives.
        _hv.ShowInterstitialAd(false, null);
        _hv.ShowInterstitialAd(false, null);
        Assert.Empty(_hv.interstitialQueue);
        Assert.False(_adButton.IsEnabled);
        _b.LoadInterstitial(_hv);
        Assert.True(_adButton.IsEnabled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failure_walks_down_to_the_next_idle_adapter(bool video)
    {
        var c = _hv.SceneObject.AddBehaviour<NetworkC>();
        if (video) _hv.videoAdImplementsPrioritized = [_a, _b, c];
        else _hv.interstitialImplementsPrioritized = [_a, _b, c];
        var request = video ? "RequestVideoAd" : "RequestInterstitial";
        // Reports the failure through the ad type under test, so the same walk is checked for both
        // kinds.
        void Fail(FakeAdNetwork n) { if (video) n.FailVideo(_hv); else n.FailInterstitial(_hv); }

        Fail(_a);
        Assert.Equal([request], _b.Calls);
        Assert.Empty(c.Calls);
        // Nothing has settled B's first request, so its flag is still set and it must not be asked
        // twice.
        Fail(_a); // b is already requested: the walk goes past it to c
        Assert.Equal([request], _b.Calls);
        Assert.Equal([request], c.Calls);
        Fail(c); // nothing below the last one
        // The walk does not wrap round to the top: after the last adapter fails, A has still not
        // been asked.
        Assert.Empty(_a.Calls);
        Assert.Equal([request], c.Calls);
    }

    [Fact]
    public void The_video_queue_puts_the_top_adapter_first()
    {
        _b.LoadVideo(_hv);
        _a.LoadVideo(_hv);
        Assert.Equal([(BasicAdNetwork)_a, _b], _hv.videoAdQueue);
    }

    [Fact]
    public void A_loaded_adapter_outside_the_priority_list_is_logged_and_not_queued()
    {
        // With A left out of the list it has no priority to be queued by, so its load only
        // produces the log line.
        _hv.interstitialImplementsPrioritized = [_b];
        _a.LoadInterstitial(_hv);
        Assert.Empty(_hv.interstitialQueue);
        Assert.Contains(_game.AllLines, l => l.Contains("Loaded BasicAdNetwork (NetworkA) is not found in the interstitialImplementsPrioritized list"));
    }

    [Fact]
    public void Rewarded_video_runs_its_callback_once_and_pauses_audio_around_the_ad()
    {
        var unlocks = 0;
        var notAvailable = 0;
        // The queue is empty, so this requests a video and runs the second callback at once. The
        // first callback is not kept for later, as the final count of one unlock shows.
        _hv.ShowVideoAd(() => unlocks++, () => notAvailable++);
        Assert.Equal(["RequestVideoAd"], _a.Calls);
        Assert.Equal(1, notAvailable);

        _a.LoadVideo(_hv);
        _hv.ShowVideoAd(() => unlocks++, null);
        Assert.Contains("ShowVideoAd", _a.Calls);
        // The pause is checked after a couple of frames, not straight after the call; the same
        // goes for resuming below.
        _game.Host.RunFrames(2);
        Assert.True(_game.Scene.Audio.Paused);
        _hv.VideoAdCompleted(_a);
        // A repeated completion must not grant the reward again. This differs from interstitials,
        // whose callback stays and runs on each completion.
        _hv.VideoAdCompleted(_a);
        _game.Host.RunFrames(2);
        Assert.False(_game.Scene.Audio.Paused);
        Assert.Equal(1, unlocks);
    }

    [Fact]
    public void Rating_opens_the_store_page_every_tenth_controlled_call()
    {
        _hv.gameBundle = "com.halvorn.sizzlebun";
        // Controlled calls are counted: nine open nothing and the tenth opens the page. The
        // uncontrolled call after it opens at once, which makes two.
        for (var i = 0; i < 9; i++) _hv.RateGame(true);
        Assert.Empty(_game.Opened);
        _hv.RateGame(true);
        _hv.RateGame(false);
        Assert.Equal(2, _game.Opened.Count);
        Assert.Equal("https://play.google.com/store/apps/details?id=com.halvorn.sizzlebun", _game.Opened[0]);
        // The target store decides the address, so the same call now leads to the other shop's
        // page.
        _hv.androidTarget = HVUtilities.AndroidTarget.Amazon;
        _hv.RateGame(false);
        Assert.Contains("amazon", _game.Opened[^1]);
    }

    [Fact]
    public void Consistent_cross_promotion_is_never_hidden()
    {
        var banner = _game.Scene.CreateObject("HVBannerCanvas");
        banner.SetActive(false);
        _hv.bannerCanvas = banner;
        _hv.ShowCrossPromo();
        Assert.True(banner.ActiveSelf);
        _hv.HideCrossPromo();
        Assert.False(banner.ActiveSelf);
        _hv.ShowCrossPromo();
        // With this flag set, hiding leaves the banner active; the hide before it worked because
        // the flag was still off.
        _hv.local_isConsistent = true;
        _hv.HideCrossPromo();
        Assert.True(banner.ActiveSelf);
    }
}
