/*
 * Encodes a texture as a PNG in memory and then puts the file in place under its final name. Write
 * gathers the rows, compresses them and sends three chunks through Chunk, which adds length and
 * checksum. The pixels must be four bytes each, bottom row first.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Sizzlebun.Engine.Graphics;

namespace Sizzlebun.Desktop.Testing;

/// <summary>Writes a texture as an 8-bit RGBA PNG (rows flipped: PNG stores the top row first).</summary>
public static class PngFile
{
    public static void Write(string path, Texture texture)
    {
        var raw = new MemoryStream();
        var stride = texture.Width * 4;
        for (var row = texture.Height - 1; row >= 0; row--)
        {
            // Each PNG row starts with a filter byte, 0 for none. A 2 by 2 texture thus gives 2 ×
            // (1 + 8) = 18 raw bytes.
            raw.WriteByte(0);
            raw.Write(texture.Pixels, row * stride, stride);
        }
        var compressed = new MemoryStream();
        // Disposing the ZLibStream writes the end of the compressed data, so this must happen
        // before ToArray.
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(z);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, texture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), texture.Height);
        header[8] = 8;
        header[9] = 6;
        var tmp = path + ".part";
        using (var png = File.Create(tmp))
        {
            png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
            Chunk(png, "IHDR", header);
            Chunk(png, "IDAT", compressed.ToArray());
            Chunk(png, "IEND", []);
        }
        // Readers polling for the file never see half of it.
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers type and data.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        var typeAndData = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type, typeAndData);
        data.CopyTo(typeAndData, 4);
        png.Write(typeAndData);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typeAndData));
        png.Write(word);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>
    /// Empty input gives 0, as the start value and the final inversion cancel out.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
