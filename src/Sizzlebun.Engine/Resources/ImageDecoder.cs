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
        if (!TryProbe(bytes, out _, out _, out error)) return null;
        var pixels = TryDecodePixels(bytes, out var w, out var h, out error);
        if (pixels == null) return null;
        var texture = new Texture(w, h, name);
        pixels.CopyTo(texture.Pixels, 0);
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Whether <paramref name="head"/> (the file's first bytes, at least its header) starts a PNG or
    /// JPEG of an allowed size; the size without decoding anything.
    /// </summary>
    public static bool TryProbe(byte[] head, out int width, out int height, out string error)
    {
        width = height = 0;
        if (!IsPng(head) && !IsJpeg(head))
        {
            error = "not a PNG or JPEG image";
            return false;
        }
        try
        {
            using var probe = new MemoryStream(head, writable: false);
            var info = ImageInfo.FromStream(probe);
            if (info is null)
            {
                error = "the image is damaged (its header cannot be read)";
                return false;
            }
            (width, height) = (info.Value.Width, info.Value.Height);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = $"the image is damaged ({e.Message})";
            return false;
        }
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide || (long)width * height > MaxPixels)
        {
            error = $"the image is {width}x{height}, larger than allowed";
            return false;
        }
        error = "";
        return true;
    }

    /// <summary>Whether a file's last bytes close it (a PNG's end chunk, a JPEG's end marker): a cut download or copy does not.</summary>
    public static bool IsComplete(ReadOnlySpan<byte> head, ReadOnlySpan<byte> tail) =>
        IsPng(head) ? tail.EndsWith((ReadOnlySpan<byte>)[0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60, 0x82])
        : tail.Length >= 2 && tail[^2] == 0xFF && tail[^1] == 0xD9;

    /// <summary>The pixels, RGBA bottom row first, or null with <paramref name="error"/> saying why.</summary>
    public static byte[]? TryDecodePixels(byte[] bytes, out int width, out int height, out string error)
    {
        width = height = 0;
        try
        {
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            (width, height) = (image.Width, image.Height);
            var stride = width * 4;
            var topDown = image.Data;
            var pixels = new byte[stride * height];
            for (var row = 0; row < height; row++)
                Buffer.BlockCopy(topDown, row * stride, pixels, (height - 1 - row) * stride, stride);
            error = "";
            return pixels;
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
