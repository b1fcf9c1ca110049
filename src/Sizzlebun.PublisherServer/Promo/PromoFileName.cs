using System.Buffers;

namespace Sizzlebun.PublisherServer.Promo;

/// <summary>
/// Which names the promo folders answer to. Only plain names made of a small alphabet,
/// so nothing a client sends can reach outside the folder, however it is encoded.
/// </summary>
public static class PromoFileName
{
    public const int MaxLength = 128;

    private static readonly SearchValues<char> Allowed =
        SearchValues.Create("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789._-");

    private static readonly Dictionary<string, string> ImageTypes = new(StringComparer.OrdinalIgnoreCase)
    {
        [".png"] = "image/png",
        [".jpg"] = "image/jpeg",
        [".jpeg"] = "image/jpeg",
        [".webp"] = "image/webp",
    };

    private static readonly Dictionary<string, string> VideoTypes = new(StringComparer.OrdinalIgnoreCase)
    {
        [".mp4"] = "video/mp4",
        [".m4v"] = "video/mp4",
        [".webm"] = "video/webm",
    };

    /// <summary>A file name without any folder part, hidden-file dot or "..".</summary>
    public static bool IsPlain(string? name) =>
        !string.IsNullOrEmpty(name)
        && name.Length <= MaxLength
        && !name.AsSpan().ContainsAnyExcept(Allowed)
        && name[0] != '.'
        && !name.Contains("..", StringComparison.Ordinal);

    /// <summary>The content type for a servable name of that kind, or null when it is not one.</summary>
    public static string? ContentType(PromoKind kind, string? name)
    {
        if (!IsPlain(name))
            return null;
        var types = kind == PromoKind.Image ? ImageTypes : VideoTypes;
        return types.TryGetValue(Path.GetExtension(name!), out var type) ? type : null;
    }

    public static string Extensions(PromoKind kind) =>
        string.Join(", ", (kind == PromoKind.Image ? ImageTypes : VideoTypes).Keys);
}
