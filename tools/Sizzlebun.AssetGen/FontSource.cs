namespace Sizzlebun.AssetGen;

/// <summary>
/// The game's font comes from Debian's fonts-comic-neue package. A machine without the
/// package still regenerates everything from the copy already committed under assets/.
/// </summary>
public static class FontSource
{
    public const string FontFile = "fonts/ComicNeue-Bold.otf";
    public const string LicenceFile = "fonts/ComicNeue-LICENSE.txt";

    private const string SystemFont = "/usr/share/fonts/opentype/comic-neue/ComicNeue-Bold.otf";
    private const string SystemLicence = "/usr/share/doc/fonts-comic-neue/copyright";

    public static byte[] ReadFont(string? committedAssets) => Read(SystemFont, committedAssets, FontFile);

    public static byte[] ReadLicence(string? committedAssets) => Read(SystemLicence, committedAssets, LicenceFile);

    private static byte[] Read(string systemPath, string? committedAssets, string relative)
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
            $"Neither {systemPath} nor a committed assets/{relative} exists; install it with: apt-get install -y fonts-comic-neue");
    }
}
