namespace Sizzlebun.PublisherServer.Configuration;

/// <summary>A configuration file that cannot be used; <see cref="Field"/> is its JSON path.</summary>
public sealed class PublisherConfigException(string file, string field, string problem)
    : Exception($"{file}: {field}: {problem}")
{
    public string File { get; } = file;
    public string Field { get; } = field;
    public string Problem { get; } = problem;

    /// <summary>The refused file's <see cref="PublisherConfig.Version"/>, when it could be read.</summary>
    public string? Version { get; internal set; }
}
