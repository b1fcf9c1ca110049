namespace Sizzlebun.PublisherServer.Hosting;

/// <summary>A start-up setting (command line or environment) that cannot be used.</summary>
public sealed class ServerSettingException(string setting, string problem) : Exception($"--{setting}: {problem}")
{
    public string Setting { get; } = setting;

    public string Problem { get; } = problem;
}
