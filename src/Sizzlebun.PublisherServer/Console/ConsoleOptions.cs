namespace Sizzlebun.PublisherServer.PublisherConsole;

/// <summary>Where the console keeps its files, and the other instances it shows.</summary>
public sealed record ConsoleOptions(string AuthFile, string HistoryFolder, IReadOnlyList<Uri> Instances)
{
    /// <summary>The password hash file; by default console-auth.json beside the configuration.</summary>
    public const string AuthFileKey = "console-auth";

    /// <summary>The folder of saved configuration versions; by default console-history beside the configuration.</summary>
    public const string HistoryKey = "console-history";

    /// <summary>Comma-separated base addresses of every instance, whose /health the state page shows.</summary>
    public const string InstancesKey = "console-instances";

    public static string AuthFilePath(IConfiguration settings, string configPath) =>
        settings[AuthFileKey] is { Length: > 0 } path
            ? Path.GetFullPath(path)
            : Path.Combine(Path.GetDirectoryName(configPath)!, "console-auth.json");

    public static ConsoleOptions From(IConfiguration settings, string configPath)
    {
        var history = settings[HistoryKey] is { Length: > 0 } folder
            ? Path.GetFullPath(folder)
            : Path.Combine(Path.GetDirectoryName(configPath)!, "console-history");
        var instances = new List<Uri>();
        foreach (var text in (settings[InstancesKey] ?? "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                throw new Hosting.ServerSettingException(InstancesKey, $"\"{text}\" is not an http:// or https:// address");
            instances.Add(uri);
        }
        return new ConsoleOptions(AuthFilePath(settings, configPath), history, instances);
    }
}
