namespace Sizzlebun.PublisherServer.Configuration;

/// <summary>
/// What one game is told. A null list or text leaves its element out of the reply,
/// so the game keeps its own default for it.
/// </summary>
public sealed record GameAdConfiguration(
    string? SubmissionMode,
    IReadOnlyList<string>? AdmobTestDevices,
    IReadOnlyList<string>? BannerPriorityPattern,
    int InterstitialRateGameOver,
    IReadOnlyList<string>? InterstitialPriorityPattern,
    string? ForcedVideoAdTemplate,
    IReadOnlyList<string>? VideoPriorityPattern,
    CrossPromoSettings? CrossPromo);
