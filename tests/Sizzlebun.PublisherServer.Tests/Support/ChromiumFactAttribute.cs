namespace Sizzlebun.PublisherServer.Tests.Support;

/// <summary>A test in a real browser: skipped, saying why, when Debian's chromium or its driver is not installed.</summary>
public sealed class ChromiumFactAttribute : FactAttribute
{
    public ChromiumFactAttribute()
    {
        if (!File.Exists(ConsoleBrowser.ChromiumPath) || !File.Exists(ConsoleBrowser.DriverPath))
            Skip = $"{ConsoleBrowser.ChromiumPath} or {ConsoleBrowser.DriverPath} is missing: run scripts/install-test-deps (installs chromium and chromium-driver)";
    }
}
