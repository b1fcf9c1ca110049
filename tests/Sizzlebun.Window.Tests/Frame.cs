/*
 * Turns a raw X window dump or a PNG file into one in-memory RGBA picture, measures that picture,
 * and writes it out as PNG. Both loaders deliver four bytes per pixel with rows packed tightly,
 * and the indexer, the measuring methods and the PNG writer all rely on that layout. The
 * measurements read pixels through the indexer, which leaves out alpha. Saving builds the PNG by
 * hand from a header, one compressed data chunk and an end chunk.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Sizzlebun.Window.Tests;

/// <summary>A picture of the screen: RGBA bytes, top row first (as X and PNG store them).</summary>
public sealed class Frame(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Rgba { get; } = rgba;

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // With Width 960, pixel (10, 2) starts at byte (2 * 960 + 10) * 4 = 7720. Keep x below
            // Width: a larger one lands in the next row.
            var i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
        }
    }

    /// <summary>Parses an X window dump (xwd, 24/32-bit TrueColor ZPixmap, the only kind Xvfb makes here).</summary>
    public static Frame FromXwd(byte[] file)
    {
        // Header fields are big-endian 32-bit words counted from 0; the byte order read from field
        // 7 applies only to the pixels.
        uint U(int field) => BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(field * 4, 4));
        var headerSize = (int)U(0);
        var format = U(2);
        var width = (int)U(4);
        var height = (int)U(5);
        var byteOrder = U(7);
        var bitsPerPixel = U(11);
        var bytesPerLine = (int)U(12);
        var (redMask, greenMask, blueMask) = (U(14), U(15), U(16));
        var colours = (int)U(19);
        if (format != 2 || bitsPerPixel != 32) throw new InvalidDataException($"unexpected xwd image: format {format}, {bitsPerPixel} bits per pixel");
        // Pixels start after the header and a colour table of 12 bytes per entry: 256 entries put
        // them 3072 bytes past the header.
        var data = headerSize + colours * 12;
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                // Rows in the dump are bytesPerLine apart, which may include padding; the output
                // rows have none.
                var span = file.AsSpan(data + y * bytesPerLine + x * 4, 4);
                var p = byteOrder == 0 ? BinaryPrimitives.ReadUInt32LittleEndian(span) : BinaryPrimitives.ReadUInt32BigEndian(span);
                var i = (y * width + x) * 4;
                rgba[i] = Channel(p, redMask);
                rgba[i + 1] = Channel(p, greenMask);
                rgba[i + 2] = Channel(p, blueMask);
                rgba[i + 3] = 255;
            }
        return new Frame(width, height, rgba);
    }

    public static Frame FromPng(string path)
    {
        // Asking for four components makes images without alpha fit the indexer's stride too.
        var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        return new Frame(image.Width, image.Height, image.Data);
    }

    /// <summary>The mean x of the pixels in row <paramref name="y"/> that match <paramref name="match"/>; null when none do.</summary>
    public double? MeanX(int y, Func<(byte R, byte G, byte B), bool> match)
    {
        double sum = 0;
        var n = 0;
        for (var x = 0; x < Width; x++)
            if (match(this[x, y])) { sum += x; n++; }
        // Matches at x = 3, 4 and 8 give 15 / 3 = 5.
        return n == 0 ? null : sum / n;
    }

    /// <summary>The mean colour of a rectangle (window pixels from the top-left, end exclusive).</summary>
    public (double R, double G, double B) Mean(int x0, int y0, int x1, int y1)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        // The rectangle is clipped to the picture; if nothing is left, the result is (0, 0, 0),
        // the same as for a black area.
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                var c = this[x, y];
                r += c.R; g += c.G; b += c.B;
                n++;
            }
        return n == 0 ? default : (r / n, g / n, b / n);
    }

    /// <summary>How many pixels differ from <paramref name="other"/> by more than <paramref name="tolerance"/> in a channel.</summary>
    public long CountDiffering(Frame other, int tolerance)
    {
        long n = 0;
        // Only the area both pictures share is compared, so a difference in size adds nothing to
        // the count.
        for (var y = 0; y < Math.Min(Height, other.Height); y++)
            for (var x = 0; x < Math.Min(Width, other.Width); x++)
            {
                var (a, b) = (this[x, y], other[x, y]);
                if (Math.Abs(a.R - b.R) > tolerance || Math.Abs(a.G - b.G) > tolerance || Math.Abs(a.B - b.B) > tolerance) n++;
            }
        return n;
    }

    /// <summary>How many pixels of row <paramref name="y"/> match.</summary>
    public int CountInRow(int y, Func<(byte R, byte G, byte B), bool> match)
    {
        var n = 0;
        for (var x = 0; x < Width; x++)
            if (match(this[x, y])) n++;
        return n;
    }

    public void SavePng(string path)
    {
        var raw = new MemoryStream();
        for (var y = 0; y < Height; y++)
        {
            // Each PNG row begins with its filter type; 0 means the bytes are stored unfiltered.
            raw.WriteByte(0);
            raw.Write(Rgba, y * Width * 4, Width * 4);
        }
        var compressed = new MemoryStream();
        // Disposing the compressor flushes its last block and checksum, which must happen before
        // the IDAT chunk is taken from the buffer.
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(z);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Height);
        // Eight bits per channel, then colour type 6 (RGBA); the last three bytes stay 0, for
        // standard compression and filtering without interlacing.
        header[8] = 8;
        header[9] = 6;
        using var png = File.Create(path);
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
    }

    private static byte Channel(uint pixel, uint mask)
    {
        // An empty mask would make max 0 and the division below throw.
        if (mask == 0) return 0;
        var shift = System.Numerics.BitOperations.TrailingZeroCount(mask);
        var max = mask >> shift;
        // Scales the channel to 0-255: mask 0xF800 gives shift 11 and max 31, so a channel value
        // of 16 becomes 4080 / 31 = 131.
        return (byte)(((pixel & mask) >> shift) * 255 / max);
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        // Type and data share one array because the checksum covers both, while the length written
        // first counts the data alone.
        var body = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type, body);
        data.CopyTo(body, 4);
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        png.Write(body);
        // CRC-32 computed bit by bit, lowest bit first: it starts with all bits set and is
        // inverted when written.
        var c = 0xFFFFFFFFu;
        foreach (var b in body)
        {
            c ^= b;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        BinaryPrimitives.WriteUInt32BigEndian(word, c ^ 0xFFFFFFFFu);
        png.Write(word);
    }
}
