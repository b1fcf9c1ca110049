/*
 * Simulates an ad agent with a few flags and counters, timed callbacks and drawn outcomes. A load
 * sets its state, waits through After, then lets DrawLoad decide which event to raise.
 * Interstitials are a counted stock filled on request, the rewarded video is a single slot that
 * LoadVideo refills, and a banner load counts only while its generation number is current. Init
 * starts the first video load and lets interstitials load. Show methods take the ad first, then
 * either raise the opened events directly or report an error through Fail.
 */
using Sizzlebun.AdNetworks.StandIn;

namespace Sizzlebun.AdNetworks.IronSource;

/// <summary>
/// A simulated IronSource agent drawn in the game's window. Interstitials load on request;
/// rewarded videos load by themselves once initialised and every load result is reported as an
/// availability change (a miss is retried after <see cref="StandInAdSettings.RetrySeconds"/>);
/// the banner shows when its load fills. Fill, latency and failures follow <see cref="StandInAdNetwork.Settings"/>.
/// </summary>
public sealed class StandInIronSource : StandInAdNetwork, IIronSourceAgent
{
    private bool _initialised;
    private bool _interstitialLoading;
    /// <summary>
    /// Never drops below zero: ShowInterstitial takes one only after checking for an empty stock,
    /// and puts it back if the screen refuses the ad.
    /// </summary>
    private int _interstitialsReady;
    private bool _videoLoading;
    private bool _videoAvailable;
    /// <summary>
    /// Goes up on each banner load and each destroy, so a pending load can tell that it has been
    /// overtaken.
    /// </summary>
    private int _bannerGeneration;

    public override string NetworkName => "IronSource";
    protected override int SeedSalt => 1;

    public bool Consent { get; private set; }
    public string AppKey { get; private set; } = "";
    public bool IsApplicationPaused { get; private set; }

    public event Action? InterstitialAdReady;
    public event Action<string>? InterstitialAdLoadFailed;
    public event Action? InterstitialAdShowSucceeded;
    public event Action<string>? InterstitialAdShowFailed;
    public event Action? InterstitialAdClicked;
    public event Action? InterstitialAdOpened;
    public event Action? InterstitialAdClosed;
    public event Action? RewardedVideoAdOpened;
    public event Action? RewardedVideoAdClosed;
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoAdStarted;
    public event Action? RewardedVideoAdEnded;
    public event Action<string>? RewardedVideoAdRewarded;
    public event Action<string>? RewardedVideoAdShowFailed;

    public void SetConsent(bool consent)
    {
        Consent = consent;
        Note("consent " + (consent ? "given" : "refused"));
    }

    public void Init(string appKey)
    {
        // A repeated call keeps the first app key and does not start another video load.
        if (_initialised) return;
        _initialised = true;
        AppKey = appKey;
        Note("initialised with app key '" + appKey + "'");
        LoadVideo();
    }

    public void ValidateIntegration() =>
        Note("integration: " + (_initialised ? "initialised" : "NOT initialised") + ", app key " + (AppKey.Length > 0 ? "set" : "missing") + ", consent " + (Consent ? "given" : "refused") + " (stand-in, nothing leaves the machine)");

    public void OnApplicationPaused(bool paused)
    {
        IsApplicationPaused = paused;
        Note(paused ? "application paused" : "application resumed");
    }

    public void LoadInterstitial()
    {
        // The failure is deferred, so a caller that subscribes right after this call still hears
        // it.
        if (!_initialised) { Later(() => InterstitialAdLoadFailed?.Invoke("not initialised")); return; }
        // A request made during a load raises no event of its own; the result of the running load
        // answers both.
        if (_interstitialLoading) return;
        _interstitialLoading = true;
        Note("interstitial loading");
        After(Settings.LoadSeconds, () =>
        {
            // Cleared before any event is raised, so a handler may call LoadInterstitial again at
            // once, for example to retry after a failure.
            _interstitialLoading = false;
            switch (DrawLoad())
            {
                case LoadOutcome.Filled:
                    // Each load adds one ad to the stock, as an SDK caches what it has loaded.
                    _interstitialsReady++;
                    Note("interstitial ready");
                    InterstitialAdReady?.Invoke();
                    break;
                case LoadOutcome.NoFill:
                    Note("interstitial: no fill");
                    InterstitialAdLoadFailed?.Invoke("no fill");
                    break;
                default:
                    Note("interstitial load failed");
                    InterstitialAdLoadFailed?.Invoke("load failed (simulated)");
                    break;
            }
        });
    }

    public void ShowInterstitial()
    {
        if (_interstitialsReady == 0) { Fail(InterstitialAdShowFailed, "interstitial show failed: nothing loaded"); return; }
        _interstitialsReady--;
        // The ad has already left the stock, so a simulated failure uses it up: with one loaded,
        // the count stays at 0 and a new load is needed.
        if (DrawShowFailure()) { Fail(InterstitialAdShowFailed, "interstitial show failed (simulated)"); return; }
        // The callback runs when the ad closes, whatever value it is given; the opened events
        // below are raised as soon as the show is accepted.
        if (!TryShowInterstitial(_ =>
        {
            Note("interstitial closed");
            InterstitialAdClosed?.Invoke();
        }))
        {
            // Nothing was displayed, so the ad goes back and a later call can show it without
            // loading again.
            _interstitialsReady++;
            Fail(InterstitialAdShowFailed, "interstitial show failed: no screen or another ad is up");
            return;
        }
        Note("interstitial shown");
        InterstitialAdOpened?.Invoke();
        InterstitialAdShowSucceeded?.Invoke();
    }

    public void ShowRewardedVideo()
    {
        if (!_videoAvailable) { Fail(RewardedVideoAdShowFailed, "rewarded video show failed: nothing loaded"); return; }
        // The slot is emptied before the show, so a second call made while this video is up fails
        // as not loaded.
        _videoAvailable = false;
        if (DrawShowFailure())
        {
            Fail(RewardedVideoAdShowFailed, "rewarded video show failed (simulated)");
            // The failed show used up the video, and no closed callback will come to start the
            // next load, so it starts here.
            LoadVideo();
            return;
        }
        // The reward hangs on the completed callback alone. Closing early raises only the closed
        // event, but either way closing starts the next load.
        var shown = TryShowRewardedVideo(
            completed: () =>
            {
                Note("rewarded video watched to the end");
                RewardedVideoAdEnded?.Invoke();
                RewardedVideoAdRewarded?.Invoke("DefaultRewardedVideo");
            },
            closed: watched =>
            {
                Note(watched ? "rewarded video closed" : "rewarded video closed early: no reward");
                RewardedVideoAdClosed?.Invoke();
                LoadVideo();
            });
        if (!shown)
        {
            // A refused show keeps the loaded video, so no reload is needed.
            _videoAvailable = true;
            Fail(RewardedVideoAdShowFailed, "rewarded video show failed: no screen or another ad is up");
            return;
        }
        Note("rewarded video shown");
        RewardedVideoAdOpened?.Invoke();
        RewardedVideoAdStarted?.Invoke();
    }

    public void LoadBanner(IronSourceBannerSize size, IronSourceBannerPosition position)
    {
        // The callback compares its own copy with the field. If load 1 is pending when
        // DestroyBanner moves the field to 2, the callback sees 1 against 2 and shows nothing.
        var generation = ++_bannerGeneration;
        Note("banner loading (" + size + ", " + position + ")");
        After(Settings.LoadSeconds, () =>
        {
            if (generation != _bannerGeneration) return;
            // Both kinds of miss end here without an event or a retry; another attempt takes a new
            // LoadBanner call.
            if (DrawLoad() != LoadOutcome.Filled) { Note("banner: no fill"); return; }
            Note(TryShowBanner(position == IronSourceBannerPosition.TOP) ? "banner shown" : "banner not shown: no screen yet");
        });
    }

    public void DestroyBanner()
    {
        // Removing the visible banner is not enough, since a load still waiting would bring it
        // back; the new number cancels that load.
        _bannerGeneration++;
        RemoveBanner();
        Note("banner destroyed");
    }

    /// <summary>Stands for a tap on the interstitial's advertised game.</summary>
    public void ClickInterstitial()
    {
        // Without an interstitial on screen the tap is ignored.
        if (Showing is { Kind: AdKind.Interstitial }) InterstitialAdClicked?.Invoke();
    }

    private void LoadVideo()
    {
        // Init, a closed video, a failed show and the retry timer can all lead here; the flag
        // keeps them to one load at a time.
        if (_videoLoading) return;
        _videoLoading = true;
        Note("rewarded video loading");
        After(Settings.LoadSeconds, () =>
        {
            _videoLoading = false;
            var outcome = DrawLoad();
            _videoAvailable = outcome == LoadOutcome.Filled;
            Note(_videoAvailable ? "rewarded video available" : outcome == LoadOutcome.NoFill ? "rewarded video: no fill" : "rewarded video load failed");
            RewardedVideoAvailabilityChanged?.Invoke(_videoAvailable);
            // Misses repeat this cycle until a load fills. After that, the next load waits for the
            // video to be closed or its show to fail.
            if (!_videoAvailable) After(Settings.RetrySeconds, LoadVideo);
        });
    }

    /// <summary>
    /// The handler is captured at the time of the call, so subscribers added before the deferred
    /// report runs do not receive it. With no subscribers the error is still noted.
    /// </summary>
    private void Fail(Action<string>? handler, string error)
    {
        Note(error);
        Later(() => handler?.Invoke(error));
    }

    // Reported in the next update, as a real SDK would, never inside the caller's own call.
    private void Later(Action run) => After(0, run);
}
