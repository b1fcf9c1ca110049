/*
 * Connects the IronSource agent's events to the HVUtilities behaviour on the same scene object.
 * Activation registers the handlers, InitializeAdNetwork starts the agent, and the request and
 * show methods then drive it. Results come back through the event handlers, which update the
 * requested and loaded flags before they notify the facade. Without an agent the calls to it are
 * skipped, though the flags still change.
 */
using Sizzlebun.AdNetworks.IronSource;

namespace Sizzlebun.Game.Services;

/// <summary>
/// The IronSource adapter: interstitials loaded on request, rewarded videos that the network
/// loads by itself and announces by availability changes, and the banner.
/// </summary>
public class HVIronSourceImplementation : BasicAdNetwork
{
    public string appKeyAndroid = "";
    public string appKeyIOS = "";
    public string appKey = "";
    /// <summary>
    /// With loaded, this forms a small state: false/false is idle, true/false is waiting,
    /// false/true is ready to show. The methods here never set both to true; the video pair follows
    /// the same pattern.
    /// </summary>
    public bool interstitialRequested;
    public bool interstitialLoaded;
    public bool videoRequested;
    public bool videoLoaded;
    public IronSourceBannerPosition bannerPosition = IronSourceBannerPosition.TOP;

    /// <summary>The network's shared agent; a scene setting.</summary>
    public IIronSourceAgent? agent;

    /// <summary>
    /// The agent that already carries this adapter's handlers; null until the first registration.
    /// </summary>
    private IIronSourceAgent? _registeredOn;

    private HVUtilities? Facade => GetBehaviour<HVUtilities>();

    // A second activation would add a second set of handlers; registering once keeps each event single.
    protected override void OnEnabled()
    {
        // With no agent nothing is recorded, so a later activation can still register once one has
        // been assigned.
        if (agent == null || _registeredOn == agent) return;
        _registeredOn = agent;
        agent.InterstitialAdReady += InterstitialAdReadyEvent;
        agent.InterstitialAdLoadFailed += InterstitialAdLoadFailedEvent;
        agent.InterstitialAdShowSucceeded += InterstitialAdShowSucceededEvent;
        agent.InterstitialAdShowFailed += InterstitialAdShowFailedEvent;
        agent.InterstitialAdClicked += InterstitialAdClickedEvent;
        agent.InterstitialAdOpened += InterstitialAdOpenedEvent;
        agent.InterstitialAdClosed += InterstitialAdClosedEvent;
        agent.RewardedVideoAdOpened += RewardedVideoAdOpenedEvent;
        agent.RewardedVideoAdClosed += RewardedVideoAdClosedEvent;
        agent.RewardedVideoAvailabilityChanged += RewardedVideoAvailabilityChangedEvent;
        agent.RewardedVideoAdStarted += RewardedVideoAdStartedEvent;
        agent.RewardedVideoAdEnded += RewardedVideoAdEndedEvent;
        agent.RewardedVideoAdRewarded += RewardedVideoAdRewardedEvent;
        agent.RewardedVideoAdShowFailed += RewardedVideoAdShowFailedEvent;
    }

    protected override void OnApplicationPause(bool paused) => agent?.OnApplicationPaused(paused);

    public override void InitializeAdNetwork()
    {
        // Overwrites whatever appKey held, so the key has to be set in appKeyAndroid.
        appKey = appKeyAndroid;
        // Consent is passed on before Init so that the network starts up already knowing it. A
        // missing HVUtilities instance counts as no consent.
        agent?.SetConsent(HVUtilities.Instance?.USERCONSENT ?? false);
        agent?.Init(appKey);
        agent?.ValidateIntegration();
    }

    public override void RequestInterstitial()
    {
        // Only a pending request blocks another. Asking while an ad is already loaded starts a new
        // load and drops the loaded flag until the ready event arrives.
        if (interstitialRequested) return;
        HV.Log("IronSource Interstitial Requested");
        agent?.LoadInterstitial();
        interstitialRequested = true;
        interstitialLoaded = false;
    }

    public void InterstitialAdReadyEvent()
    {
        HV.Log("IronSource Interstitial Loaded");
        interstitialRequested = false;
        interstitialLoaded = true;
        Facade?.InterstitialLoadSuccess(this);
    }

    public void InterstitialAdLoadFailedEvent(string error)
    {
        HV.Log("IronSource Interstitial Failed");
        interstitialRequested = false;
        interstitialLoaded = false;
        Facade?.InterstitialLoadFailed(this);
    }

    public override void ShowInterstitialAd()
    {
        HV.Log("IronSource Interstitial Show");
        agent?.ShowInterstitial();
        // Clearing both flags returns the state to idle, so the next RequestInterstitial is let
        // through.
        interstitialRequested = false;
        interstitialLoaded = false;
    }

    public void InterstitialAdClosedEvent()
    {
        interstitialRequested = false;
        interstitialLoaded = false;
        // Completion is reported when the ad closes, not when it is shown, so whatever waits for
        // it resumes after the player has left the ad.
        Facade?.InterstitialCompleted();
    }

    public override void RequestVideoAd()
    {
        if (videoRequested) return;
        HV.Log("IronSource Video Requested");
        // No call to the agent is needed, because the network loads videos by itself. This only
        // marks the wait, which the next availability change ends either way.
        videoRequested = true;
        videoLoaded = false;
    }

    /// <summary>
    /// Can arrive without a request, since the network decides when availability changes. The flags
    /// are then set all the same and the facade is told, so it must accept results it did not ask
    /// for.
    /// </summary>
    public void RewardedVideoAvailabilityChangedEvent(bool available)
    {
        if (available)
        {
            HV.Log("IronSource Video Loaded");
            videoRequested = false;
            videoLoaded = true;
            Facade?.VideoAdLoadSuccess(this);
        }
        else
        {
            HV.Log("IronSource Video Failed");
            videoRequested = false;
            videoLoaded = false;
            Facade?.VideoAdLoadFailed(this);
        }
    }

    public override void ShowVideoAd()
    {
        HV.Log("IronSource Video Show");
        agent?.ShowRewardedVideo();
        videoRequested = false;
        videoLoaded = false;
    }

    /// <summary>
    /// The reward event, not the closing of the video, counts as completion, so a video closed
    /// without a reward reports nothing here. The placement name is not used.
    /// </summary>
    public void RewardedVideoAdRewardedEvent(string placement) => Facade?.VideoAdCompleted(this);

    public override void RequestBanner()
    {
        // Reading showAds stores its default of 1 when the key is absent, so banners load until
        // the setting is switched off.
        if (!HVGame.Instance.showAds) return;
        agent?.LoadBanner(IronSourceBannerSize.SMART, bannerPosition);
    }

    public override void DestroyBanner() => agent?.DestroyBanner();

    public override bool IsInterstitialRequested() => interstitialRequested;
    public override bool IsInterstitialLoaded() => interstitialLoaded;
    public override bool IsVideoAdRequested() => videoRequested;
    public override bool IsVideoAdLoaded() => videoLoaded;

    /// <summary>
    /// The handlers from here down are registered in OnEnabled but change no state and report
    /// nothing.
    /// </summary>
    public void InterstitialAdShowSucceededEvent() { }
    public void InterstitialAdShowFailedEvent(string error) { }
    public void InterstitialAdClickedEvent() { }
    public void InterstitialAdOpenedEvent() { }
    public void RewardedVideoAdOpenedEvent() { }
    public void RewardedVideoAdClosedEvent() { }
    public void RewardedVideoAdStartedEvent() { }
    public void RewardedVideoAdEndedEvent() { }
    public void RewardedVideoAdShowFailedEvent(string error) { }
}
