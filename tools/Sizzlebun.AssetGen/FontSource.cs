namespace Sizzlebun.AssetGen;

/// <summary>
/// The game's font comes from Debian's fonts-comic-neue package, its fallback from
/// fonts-dejavu-core. A machine without the packages still regenerates everything from the
/// copies already committed under assets/.
/// </summary>
public static class FontSource
{
    public const string FontFile = "fonts/ComicNeue-Bold.otf";
    public const string LicenceFile = "fonts/ComicNeue-LICENSE.txt";

    /// <summary>The fallback for the letters Comic Neue lacks (Turkish, Cyrillic), from Debian's fonts-dejavu-core.</summary>
    public const string FallbackFontFile = "fonts/DejaVuSans-Bold.ttf";
    public const string FallbackLicenceFile = "fonts/DejaVu-LICENSE.txt";

    private const string SystemFont = "/usr/share/fonts/opentype/comic-neue/ComicNeue-Bold.otf";
    private const string SystemLicence = "/usr/share/doc/fonts-comic-neue/copyright";
    private const string SystemFallbackFont = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    private const string SystemFallbackLicence = "/usr/share/doc/fonts-dejavu-core/copyright";

    public static byte[] ReadFont(string? committedAssets) => Read(SystemFont, committedAssets, FontFile);

    public static byte[] ReadLicence(string? committedAssets) => Read(SystemLicence, committedAssets, LicenceFile);

    public static byte[] ReadFallbackFont(string? committedAssets) => Read(SystemFallbackFont, committedAssets, FallbackFontFile, "fonts-dejavu-core");

    public static byte[] ReadFallbackLicence(string? committedAssets) => Read(SystemFallbackLicence, committedAssets, FallbackLicenceFile, "fonts-dejavu-core");

    private static byte[] Read(string systemPath, string? committedAssets, string relative, string package = "fonts-comic-neue")
    {
        if (File.Exists(systemPath))
            return File.ReadAllBytes(systemPath);
        if (committedAssets != null)
        {
            string copy = Path.Combine(committedAssets, relative);
            if (File.Exists(copy))
                return File.ReadAllBytes(copy);
        }
        throw new FileNotFoundException(
            $"Neither {systemPath} nor a committed assets/{relative} exists; install it with: apt-get install -y {package}");
    }
}
