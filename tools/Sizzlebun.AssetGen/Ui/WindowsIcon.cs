using System.Buffers.Binary;

namespace Sizzlebun.AssetGen.Ui;

/// <summary>
/// The game's icon as a Windows .ico: the same drawing as the icon theme's PNGs, one image per
/// size Windows asks for (the small ones for title bars and lists, 256 for large views), each
/// stored as PNG, which every Windows since Vista reads in an .ico.
/// </summary>
public static class WindowsIcon
{
    public static readonly int[] Sizes = [16, 20, 24, 32, 40, 48, 64, 128, 256];

    public static byte[] Build() => Build(Sizes.Select(s => (s, PromoArt.Icon(s))).ToList());

    internal static byte[] Build(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        const int headerSize = 6, entrySize = 16;
        var offset = headerSize + entrySize * images.Count;
        using var file = new MemoryStream();
        Span<byte> header = stackalloc byte[headerSize];
        BinaryPrimitives.WriteUInt16LittleEndian(header, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(header[2..], 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], (ushort)images.Count);
        file.Write(header);
        Span<byte> entry = stackalloc byte[entrySize];
        foreach (var (size, png) in images)
        {
            if (size is < 1 or > 256) throw new ArgumentOutOfRangeException(nameof(images), $"an icon image of {size} px");
            entry.Clear();
            // 256 is written as 0: the field is one byte.
            entry[0] = entry[1] = (byte)(size == 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);  // planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            file.Write(entry);
            offset += png.Length;
        }
        foreach (var (_, png) in images) file.Write(png);
        return file.ToArray();
    }
}
