using System.Reflection;

namespace Sizzlebun.Desktop;

/// <summary>
/// What the build was told: the MSBuild property PublisherUrl (dotnet build/publish
/// -p:PublisherUrl=URL, as scripts/package passes it) becomes the default --publisher-url.
/// </summary>
public static class BuildSettings
{
    /// <summary>The publisher server's base address this build was given; null when none was.</summary>
    public static string? PublisherUrl { get; } = Read("PublisherUrl");

    private static string? Read(string key)
    {
        var value = typeof(BuildSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == key)?.Value;
        if (string.IsNullOrWhiteSpace(value)) return null;
        return value.EndsWith('/') ? value : value + "/";
    }
}
