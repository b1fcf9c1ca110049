namespace Sizzlebun.AssetGen;

public static class AssetDocs
{
    public static byte[] Readme(IReadOnlyList<AssetFile> files) => [];
    public static byte[] Licences() => [];
}
