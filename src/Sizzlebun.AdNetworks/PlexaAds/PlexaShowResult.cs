namespace Sizzlebun.AdNetworks.PlexaAds;

/// <summary>How a shown ad ended.</summary>
public enum PlexaShowResult
{
    Finished = 0,
    Skipped = 1,
    Failed = 2,
}
