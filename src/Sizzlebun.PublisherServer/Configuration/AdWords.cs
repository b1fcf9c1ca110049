namespace Sizzlebun.PublisherServer.Configuration;

/// <summary>The fixed words the game recognises in a reply.</summary>
public static class AdWords
{
    public static readonly IReadOnlyList<string> Networks = ["HVIronSource", "HVPlexaAds"];

    public static readonly IReadOnlyList<string> Placements =
    [
        "BannerTopLeft", "BannerTop", "BannerTopRight",
        "BannerLeft", "BannerCenter", "BannerRight",
        "BannerBottomLeft", "BannerBottom", "BannerBottomRight",
        "Video",
    ];

    /// <summary>Children of the reply's root, in the order the game reads them.</summary>
    public static readonly IReadOnlyList<string> ReplyElements =
    [
        "submissionMode",
        "AdmobTestDevices",
        "bannerPriorityPattern",
        "interstitialRateGameOver",
        "interstitialPriorityPattern",
        "forcedVideoAdTemplate",
        "videoPriorityPattern",
        "showCrossPromo",
        "crossPromoAdType",
        "crossPromoGameName",
        "crossPromoGameBundle",
        "crossPromoGameIOSID",
        "isConsistent",
        "crossPromoBannerImageName",
        "promoVideoName",
    ];
}
