namespace Sizzlebun.AdNetworks.IronSource;

/// <summary>
/// What the game's IronSource adapter uses of that network's SDK: one shared agent, consent,
/// start-up, interstitial loads and shows, rewarded-video shows, a banner, and the events the
/// adapter listens to. Every event is raised on the main thread.
/// </summary>
public interface IIronSourceAgent
{
    void SetConsent(bool consent);
    void Init(string appKey);

    /// <summary>A diagnostic that writes the integration's state to the log.</summary>
    void ValidateIntegration();

    void OnApplicationPaused(bool paused);
    void LoadInterstitial();
    void ShowInterstitial();

    /// <summary>The SDK loads rewarded videos by itself; availability changes tell the adapter.</summary>
    void ShowRewardedVideo();

    void LoadBanner(IronSourceBannerSize size, IronSourceBannerPosition position);
    void DestroyBanner();

    event Action InterstitialAdReady;
    event Action<string> InterstitialAdLoadFailed;
    event Action InterstitialAdShowSucceeded;
    event Action<string> InterstitialAdShowFailed;
    event Action InterstitialAdClicked;
    event Action InterstitialAdOpened;
    event Action InterstitialAdClosed;
    event Action RewardedVideoAdOpened;
    event Action RewardedVideoAdClosed;
    event Action<bool> RewardedVideoAvailabilityChanged;
    event Action RewardedVideoAdStarted;
    event Action RewardedVideoAdEnded;
    event Action<string> RewardedVideoAdRewarded;
    event Action<string> RewardedVideoAdShowFailed;
}
