namespace Sizzlebun.AdNetworks.IronSource;

/// <summary>Where the IronSource banner sits on the screen.</summary>
public enum IronSourceBannerPosition
{
    TOP = 0,
    BOTTOM = 1,
}
