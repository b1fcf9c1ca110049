/*
 * Replaces two ad SDKs with recorders, so adapter code can run without a network. Calls from the
 * adapter become text entries in Calls, in order and with their arguments, which tests can compare
 * directly. Answers flow back only when a test acts: it raises an IronSource event through a
 * helper method, or fills Ready and invokes LastCallback for the second SDK.
 */
using Sizzlebun.AdNetworks.IronSource;
using Sizzlebun.AdNetworks.PlexaAds;

namespace Sizzlebun.Game.Tests;

/// <summary>An IronSource agent that records the adapter's calls and raises events when a test says so.</summary>
internal sealed class FakeIronSourceAgent : IIronSourceAgent
{
    public List<string> Calls = [];

    public void SetConsent(bool consent) => Calls.Add("SetConsent " + consent);
    public void Init(string appKey) => Calls.Add("Init " + appKey);
    public void ValidateIntegration() => Calls.Add("ValidateIntegration");
    public void OnApplicationPaused(bool paused) => Calls.Add("Paused " + paused);
    public void LoadInterstitial() => Calls.Add("LoadInterstitial");
    public void ShowInterstitial() => Calls.Add("ShowInterstitial");
    public void ShowRewardedVideo() => Calls.Add("ShowRewardedVideo");
    public void LoadBanner(IronSourceBannerSize size, IronSourceBannerPosition position) => Calls.Add("LoadBanner " + size + " " + position);
    public void DestroyBanner() => Calls.Add("DestroyBanner");

    /// <summary>
    /// The helpers use a null-conditional call, so raising an event before an adapter has
    /// subscribed does nothing.
    /// </summary>
    public void Ready() => InterstitialAdReady?.Invoke();
    public void LoadFailed() => InterstitialAdLoadFailed?.Invoke("no fill");
    public void Closed() => InterstitialAdClosed?.Invoke();
    public void Available(bool available) => RewardedVideoAvailabilityChanged?.Invoke(available);
    public void Rewarded() => RewardedVideoAdRewarded?.Invoke("DefaultRewardedVideo");

    public event Action? InterstitialAdReady;
    public event Action<string>? InterstitialAdLoadFailed;
    /// <summary>
    /// Events with empty accessors satisfy the interface but drop their subscribers, so they cannot
    /// be raised. To drive one from a test, turn it into a field-like event and add a helper that
    /// invokes it.
    /// </summary>
    public event Action? InterstitialAdShowSucceeded { add { } remove { } }
    public event Action<string>? InterstitialAdShowFailed { add { } remove { } }
    public event Action? InterstitialAdClicked { add { } remove { } }
    public event Action? InterstitialAdOpened { add { } remove { } }
    public event Action? InterstitialAdClosed;
    public event Action? RewardedVideoAdOpened { add { } remove { } }
    public event Action? RewardedVideoAdClosed { add { } remove { } }
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoAdStarted { add { } remove { } }
    public event Action? RewardedVideoAdEnded { add { } remove { } }
    public event Action<string>? RewardedVideoAdRewarded;
    public event Action<string>? RewardedVideoAdShowFailed { add { } remove { } }
}

/// <summary>A second-network SDK whose placements are ready when a test says so; it records every readiness query and show.</summary>
internal sealed class FakePlexaService : IPlexaAdsService
{
    /// <summary>
    /// Holds placement ids. Showing a placement does not remove it, so it stays ready until the
    /// test takes it out.
    /// </summary>
    public HashSet<string> Ready = [];
    public List<string> Calls = [];
    public Dictionary<string, string> Consent = [];
    public Action<PlexaShowResult>? LastCallback;

    public void SetMetaData(PlexaMetaData metaData)
    {
        Calls.Add("SetMetaData " + metaData.Category);
        // Values from all categories merge into one dictionary, and a later value for the same key
        // replaces the earlier one.
        foreach (var (k, v) in metaData.Values) Consent[k] = v;
    }

    public void Initialize(string gameId, bool testMode) => Calls.Add("Initialize " + gameId + " " + testMode);

    public bool IsReady(string placementId)
    {
        Calls.Add("IsReady " + placementId);
        return Ready.Contains(placementId);
    }

    public void Show(string placementId, Action<PlexaShowResult>? resultCallback)
    {
        Calls.Add("Show " + placementId + (resultCallback == null ? "" : " with callback"));
        // The callback is kept and not run, so the test chooses when the show ends and with which
        // result. A show without a callback resets this to null.
        LastCallback = resultCallback;
    }

    /// <summary>
    /// Matches the whole entry, so a placement whose id merely begins with this one is not counted.
    /// </summary>
    public int Polls(string placementId) => Calls.Count(c => c == "IsReady " + placementId);
}
