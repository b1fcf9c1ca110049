namespace Sizzlebun.AssetGen.Audio;

public static class SoundBank
{
    public static IEnumerable<AssetFile> Generate() => [];
}
