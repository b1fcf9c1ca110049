namespace Sizzlebun.Game.Layout;

/// <summary>What the program hands the scene from its command line.</summary>
public sealed record SceneSettings
{
    /// <summary>
    /// The publisher server's base address; null: no server, the built-in defaults from the start
    /// and no request. A player's build gets it from the package build (see docs/packaging.md).
    /// </summary>
    public string? PublisherUrl { get; init; }

    /// <summary>How the stand-in IronSource network behaves (fill, latency, failures).</summary>
    public Sizzlebun.AdNetworks.StandIn.StandInAdSettings IronSourceAds { get; init; } = new();

    /// <summary>How the stand-in second network behaves.</summary>
    public Sizzlebun.AdNetworks.StandIn.StandInAdSettings PlexaAds { get; init; } = new();

    /// <summary>Privacy-policy pages by publisher word; null: the defaults of <see cref="ConsentLayout"/>.</summary>
    public IReadOnlyDictionary<string, string>? PrivacyPolicyUrls { get; init; }

    /// <summary>
    /// Whether F9 shows the publisher's mediation inspector. Off for players, so a child
    /// mashing the keyboard never gets a dark sheet of text; on with the program's --inspector.
    /// </summary>
    public bool Inspector { get; init; }

    /// <summary>The language of the words for grown-ups (a code with a file under "texts/").</summary>
    public string Language { get; init; } = Engine.Text.TextCatalogue.Reference;

    /// <summary>The grown-up check before every outbound link; off only for the publisher's testing.</summary>
    public bool ParentalGate { get; init; } = true;
}
