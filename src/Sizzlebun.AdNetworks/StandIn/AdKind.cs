namespace Sizzlebun.AdNetworks.StandIn;

/// <summary>The three kinds of ad the stand-ins draw.</summary>
public enum AdKind
{
    Interstitial = 0,
    RewardedVideo = 1,
    Banner = 2,
}
