namespace Sizzlebun.AdNetworks.PlexaAds;

/// <summary>
/// What the game's second ad-network adapter uses of that network's SDK: consent metadata,
/// start-up with a game id, a readiness query per placement, and showing a placement, with or
/// without a result callback. Results arrive on the main thread.
/// </summary>
public interface IPlexaAdsService
{
    void SetMetaData(PlexaMetaData metaData);
    void Initialize(string gameId, bool testMode);

    /// <summary>True once the SDK holds an ad for <paramref name="placementId"/>.</summary>
    bool IsReady(string placementId);

    /// <summary>Shows a placement; <paramref name="resultCallback"/> gets <see cref="PlexaShowResult.Finished"/> only when the ad was watched to the end.</summary>
    void Show(string placementId, Action<PlexaShowResult>? resultCallback);
}
