/*
 * Runs a second ad network by polling, with the requested flags as the link between callers and
 * the check loop. A request only raises its flag; the loop sees it on its next pass, asks the SDK
 * whether the placement is ready, and tells the HVUtilities behaviour on the same object about
 * success or timeout. InitializeAdNetwork must run first, because it starts the loop. Videos
 * report completion through a result callback, interstitials as soon as they are shown.
 */
using System.Collections;
using Sizzlebun.AdNetworks.PlexaAds;
using Sizzlebun.Engine.Core;

namespace Sizzlebun.Game.Services;

/// <summary>
/// The second network's adapter. Its SDK reports no loads, so a check loop asks for each open
/// request's placement every 0.1 s of game time and reports a failure after about 4 s of misses,
/// while it keeps asking.
/// </summary>
public class HVPlexaAdsImplementation : BasicAdNetwork
{
    public string ANDROIDID = "";
    public string IOSID = "";
    public string rewardedVideoPlacementString = "rewardedVideo";
    public string videoPlacementString = "video";
    public bool videoRequested;
    public bool videoLoaded;
    public bool interstitialRequested;
    public bool interstitialLoaded;
    /// <summary>
    /// Makes the check loop show the video itself once it is ready, instead of announcing it as
    /// loaded.
    /// </summary>
    public bool videoForced;
    public bool TEST_MODE;
    /// <summary>
    /// Counts misses at 0.1 each rather than measuring time, and returns to 0 on a hit or a
    /// timeout.
    /// </summary>
    public float timeOut;
    public float timeOutInterstitial;

    /// <summary>The network's SDK; a scene setting.</summary>
    public IPlexaAdsService? service;

    /// <summary>
    /// Must match the 0.1f added per miss in the loop. With a wait of 0.5 and the same step, the
    /// limit of 4.0 would still take about 40 misses, or some 20 seconds.
    /// </summary>
    private static readonly WaitSeconds PollWait = new(0.1f);

    private HVUtilities? Facade => GetBehaviour<HVUtilities>();

    public override void InitializeAdNetwork()
    {
        var metaData = new PlexaMetaData("gdpr");
        // The SDK gets the consent as text, set before Initialize; a missing HVUtilities instance
        // gives "false".
        metaData.Set("consent", HVUtilities.Instance?.USERCONSENT == true ? "true" : "false");
        service?.SetMetaData(metaData);
        service?.Initialize(ANDROIDID, TEST_MODE);
        // Call this once only: each call starts another loop, and two loops would count the misses
        // twice as fast.
        StartRoutine(PlexaAdsCheckLoop());
    }

    public override void RequestVideoAd()
    {
        if (videoRequested) return;
        HV.Log("PlexaAds Video Requested");
        // The loaded flag is left alone here; the next pass overwrites it with the SDK's answer.
        videoRequested = true;
    }

    public override void RequestInterstitial()
    {
        if (interstitialRequested) return;
        HV.Log("PlexaAds Interstitial Requested");
        interstitialRequested = true;
    }

    public IEnumerator PlexaAdsCheckLoop()
    {
        yield return PollWait;
        if (videoRequested)
        {
            // A missing service counts as not ready, so the request ends in the timeout report
            // rather than an exception.
            videoLoaded = service?.IsReady(rewardedVideoPlacementString) ?? false;
            if (videoLoaded)
            {
                timeOut = 0;
                videoRequested = false;
                videoLoaded = true;
                if (videoForced)
                {
                    HV.Log("Plexa Video Forced Show");
                    service?.Show(rewardedVideoPlacementString, HandleShowResult);
                }
                else
                {
                    HV.Log("Plexa Video Loaded");
                    Facade?.VideoAdLoadSuccess(this);
                }
            }
            else
            {
                timeOut += 0.1f;
                if (timeOut >= 4.0f)
                {
                    HV.Log("Plexa Video Failed Timed Out");
                    // The request stays open after the failure report, so RequestVideoAd keeps
                    // returning early, a late ad is still announced, and the failure repeats about
                    // every 4 seconds until then.
                    videoRequested = true;
                    videoLoaded = false;
                    // Drops the forced mode, so a video that arrives after the timeout is
                    // announced and not suddenly played.
                    videoForced = false;
                    timeOut = 0;
                    Facade?.VideoAdLoadFailed(this);
                }
            }
        }
        if (interstitialRequested)
        {
            interstitialLoaded = service?.IsReady(videoPlacementString) ?? false;
            if (interstitialLoaded)
            {
                timeOutInterstitial = 0;
                interstitialRequested = false;
                interstitialLoaded = true;
                HV.Log("Plexa Interstitial Loaded");
                Facade?.InterstitialLoadSuccess(this);
            }
            else
            {
                timeOutInterstitial += 0.1f;
                if (timeOutInterstitial >= 4.0f)
                {
                    HV.Log("Plexa Interstitial Failed Timed Out");
                    timeOutInterstitial = 0;
                    interstitialRequested = true;
                    interstitialLoaded = false;
                    Facade?.InterstitialLoadFailed(this);
                }
            }
        }
        // Each pass starts the next one, so any early exit added above must still reach this line,
        // or polling stops.
        StartRoutine(PlexaAdsCheckLoop());
    }

    public override void ShowVideoAd()
    {
        HV.Log("PlexaAds Video Show");
        service?.Show(rewardedVideoPlacementString, HandleShowResult);
        videoRequested = false;
        videoLoaded = false;
    }

    public override void ShowForcedVideoAd()
    {
        // A forced video starts only from idle; a pending or loaded one is left as it is.
        if (videoRequested || videoLoaded) return;
        HV.Log("PlexaAds Video Forced");
        videoRequested = true;
        videoLoaded = false;
        videoForced = true;
    }

    public void HandleShowResult(PlexaShowResult result)
    {
        // Other results, such as a skipped video, leave the flags alone and report no completion,
        // so they earn no reward.
        if (result != PlexaShowResult.Finished) return;
        HV.Log("Plexa Ads Video Completed");
        videoRequested = false;
        videoLoaded = false;
        videoForced = false;
        Facade?.VideoAdCompleted(this);
    }

    public override void ShowInterstitialAd()
    {
        HV.Log("PlexaAds Interstitial Show");
        service?.Show(videoPlacementString, null);
        interstitialRequested = false;
        interstitialLoaded = false;
        // No callback is passed to Show, so completion is reported at once, without waiting for
        // the player to close the ad.
        Facade?.InterstitialCompleted();
    }

    public override bool IsInterstitialRequested() => interstitialRequested;
    public override bool IsInterstitialLoaded() => interstitialLoaded;
    public override bool IsVideoAdRequested() => videoRequested;
    public override bool IsVideoAdLoaded() => videoLoaded;
}
