/*
 * Runs xwd on one window of an X display and decodes the dump into raw pixel values, which the
 * indexer turns into 8-bit red, green and blue on demand. Capture is the way in: Xwd returns the
 * exit code and bytes, and FromXwd reads the header, the pixels and the channel masks that Channel
 * later needs.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Sizzlebun.Package.Tests;

/// <summary>A window's picture as xwd dumps it (24/32-bit TrueColor, the only kind Xvfb makes here), top row first.</summary>
public sealed class Screen
{
    private readonly uint[] _pixels;
    private readonly (uint R, uint G, uint B) _masks;

    private Screen(int width, int height, uint[] pixels, (uint, uint, uint) masks) =>
        (Width, Height, _pixels, _masks) = (width, height, pixels, masks);

    public int Width { get; }
    public int Height { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            var p = _pixels[y * Width + x];
            return (Channel(p, _masks.R), Channel(p, _masks.G), Channel(p, _masks.B));
        }
    }

    public static Screen Capture(string display, string windowId)
    {
        var (code, bytes) = Xwd(display, windowId);
        if (code != 0) throw new InvalidOperationException($"xwd failed ({code})");
        return FromXwd(bytes);
    }

    private static Screen FromXwd(byte[] file)
    {
        // Header fields are read as big-endian 32-bit numbers whatever the image's own byte order,
        // which field 7 gives for the pixels alone.
        uint U(int field) => BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(field * 4, 4));
        var (headerSize, format, width, height) = ((int)U(0), U(2), (int)U(4), (int)U(5));
        var (byteOrder, bitsPerPixel, bytesPerLine) = (U(7), U(11), (int)U(12));
        if (format != 2 || bitsPerPixel != 32) throw new InvalidDataException($"unexpected xwd image: format {format}, {bitsPerPixel} bits per pixel");
        // The pixels come after the header and a colour table of 12-byte entries: a 104-byte
        // header with 256 entries puts them at 104 + 3072 = 3176.
        var data = headerSize + (int)U(19) * 12;
        var pixels = new uint[width * height];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                // Rows are bytesPerLine apart, which may exceed width * 4 when they are padded.
                var span = file.AsSpan(data + y * bytesPerLine + x * 4, 4);
                pixels[y * width + x] = byteOrder == 0 ? BinaryPrimitives.ReadUInt32LittleEndian(span) : BinaryPrimitives.ReadUInt32BigEndian(span);
            }
        return new Screen(width, height, pixels, (U(14), U(15), U(16)));
    }

    private static (int Code, byte[] Bytes) Xwd(string display, string windowId)
    {
        var start = new System.Diagnostics.ProcessStartInfo("xwd") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-display", display, "-id", windowId, "-silent" }) start.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(start)!;
        // Read alongside stdout, because xwd would block on a full stderr pipe and the copy below
        // would never end.
        var err = p.StandardError.ReadToEndAsync();
        using var output = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(output);
        p.WaitForExit();
        _ = err.Result;
        return (p.ExitCode, output.ToArray());
    }

    private static byte Channel(uint pixel, uint mask)
    {
        // A zero mask would otherwise lead to a division by zero below.
        if (mask == 0) return 0;
        var shift = BitOperations.TrailingZeroCount(mask);
        // Scales the channel's own range to 0-255: with mask 0xF800 the shift is 11 and the top
        // value 31 becomes 31 * 255 / 31 = 255.
        return (byte)(((pixel & mask) >> shift) * 255 / (mask >> shift));
    }
}
