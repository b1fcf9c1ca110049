namespace Sizzlebun.PublisherServer.Configuration;

/// <summary>The game a reply asks the client to advertise.</summary>
public sealed record CrossPromoSettings(
    string AdType,
    string GameName,
    string GameBundle,
    string GameOtherStoreId,
    int IsConsistent,
    string BannerImageName,
    string VideoName);
