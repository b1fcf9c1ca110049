using Sizzlebun.Engine.Graphics;
using StbImageSharp;

namespace Sizzlebun.Engine.Resources;

/// <summary>PNG and JPEG files to textures (bottom row first), shared by resources and web requests.</summary>
internal static class ImageDecoder
{
    /// <summary>Larger pictures are refused before decoding, so a tiny hostile file cannot ask for gigabytes.</summary>
    public const int MaxSide = 8192;
    public const long MaxPixels = 16L * 1024 * 1024;

    /// <summary>The decoded picture, or null with <paramref name="error"/> saying why.</summary>
    public static Texture? TryDecode(byte[] bytes, string name, out string error)
    {
        if (!IsPng(bytes) && !IsJpeg(bytes))
        {
            error = "not a PNG or JPEG image";
            return null;
        }
        try
        {
            using (var probe = new MemoryStream(bytes, writable: false))
            {
                var info = ImageInfo.FromStream(probe);
                if (info is null)
                {
                    error = "the image is damaged (its header cannot be read)";
                    return null;
                }
                var (w, h) = (info.Value.Width, info.Value.Height);
                if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide || (long)w * h > MaxPixels)
                {
                    error = $"the image is {w}x{h}, larger than allowed";
                    return null;
                }
            }
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            error = "";
            return Texture.FromTopDownRgba(image.Width, image.Height, image.Data, name);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports damaged data with plain exceptions of several types.
            error = $"the image is damaged ({e.Message})";
            return null;
        }
    }

    private static bool IsPng(ReadOnlySpan<byte> b) =>
        b.Length >= 8 && b[..8].SequenceEqual((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);

    private static bool IsJpeg(ReadOnlySpan<byte> b) => b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF;
}
