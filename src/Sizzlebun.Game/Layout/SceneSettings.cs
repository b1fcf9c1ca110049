namespace Sizzlebun.Game.Layout;

/// <summary>What the program hands the scene from its command line.</summary>
public sealed record SceneSettings
{
    public const string DefaultPublisherUrl = "http://127.0.0.1:5080/GSrvrsControl/";

    public string PublisherUrl { get; init; } = DefaultPublisherUrl;

    /// <summary>The grown-up check before every outbound link; off only for the publisher's testing.</summary>
    public bool ParentalGate { get; init; } = true;
}
