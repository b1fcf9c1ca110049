namespace Sizzlebun.AdNetworks.IronSource;

/// <summary>Banner sizes; the game asks only for the smart size, which fits the screen's width.</summary>
public enum IronSourceBannerSize
{
    SMART = 0,
}
