namespace Sizzlebun.AdNetworks.PlexaAds;

/// <summary>A metadata record of one category, handed to the SDK (the game sends "gdpr"/"consent").</summary>
public sealed class PlexaMetaData(string category)
{
    private readonly Dictionary<string, string> _values = [];

    public string Category { get; } = category;
    public IReadOnlyDictionary<string, string> Values => _values;

    public void Set(string key, string value) => _values[key] = value;
}
