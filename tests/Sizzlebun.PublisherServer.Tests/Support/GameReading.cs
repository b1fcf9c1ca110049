namespace Sizzlebun.PublisherServer.Tests.Support;

/// <summary>What the game takes from a reply; null where it keeps its own default.</summary>
public sealed record GameReading(
    string[]? AdmobTestDevices,
    bool BannerIsIronSource,
    int InterstitialRate,
    List<string>? InterstitialPriorities,
    List<string>? VideoPriorities,
    GameReading.Promotion? Promo)
{
    public sealed record Promotion(
        string Placement, string Name, string Bundle, string AppId, bool IsConsistent, string ImageName, string VideoName);
}
