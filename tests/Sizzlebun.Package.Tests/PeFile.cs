using System.Buffers.Binary;
using System.Text;

namespace Sizzlebun.Package.Tests;

/// <summary>
/// Just enough of a Windows executable (PE32+) to tell what Windows shows of it: its subsystem
/// (a GUI program opens no console window), the sizes in its icon, and the strings of its
/// version resource (what the file's properties list).
/// </summary>
public sealed class PeFile
{
    public const ushort GuiSubsystem = 2, ConsoleSubsystem = 3;
    private const int IconGroup = 14, Version = 16, ResourceDirectory = 2;
    private readonly byte[] _file;
    private readonly List<(uint Rva, uint Size, uint Offset)> _sections = [];
    private readonly Dictionary<int, List<byte[]>> _resources = [];

    public PeFile(string path)
    {
        _file = File.ReadAllBytes(path);
        var pe = I32(0x3C);
        if (_file.Length < 0x40 || U16(0) != 0x5A4D || I32(pe) != 0x4550) throw new InvalidDataException($"{path} is not a Windows executable");
        Machine = U16(pe + 4);
        var sections = U16(pe + 6);
        var optional = pe + 24;
        if (U16(optional) != 0x20B) throw new InvalidDataException($"{path} is not a 64-bit (PE32+) executable");
        Subsystem = U16(optional + 68);
        var table = optional + U16(pe + 20);
        for (var i = 0; i < sections; i++)
        {
            var s = table + 40 * i;
            _sections.Add(((uint)I32(s + 12), (uint)I32(s + 16), (uint)I32(s + 20)));
        }
        var resources = (uint)I32(optional + 112 + 8 * ResourceDirectory);
        if (resources != 0) ReadResources(Offset(resources));
    }

    /// <summary>0x8664 for x86-64.</summary>
    public ushort Machine { get; }
    public ushort Subsystem { get; }

    /// <summary>The sizes (in pixels, square) the first icon group lists; empty without an icon.</summary>
    public IReadOnlyList<int> IconSizes()
    {
        if (!_resources.TryGetValue(IconGroup, out var groups)) return [];
        var g = groups[0];
        var count = BinaryPrimitives.ReadUInt16LittleEndian(g.AsSpan(4));
        // One byte each for width and height, 0 meaning 256.
        return [.. Enumerable.Range(0, count).Select(i => g[6 + 14 * i] == 0 ? 256 : g[6 + 14 * i])];
    }

    /// <summary>The version resource's strings (CompanyName, ProductVersion, ...); empty without one.</summary>
    public IReadOnlyDictionary<string, string> VersionStrings()
    {
        var strings = new Dictionary<string, string>();
        if (_resources.TryGetValue(Version, out var blocks)) ReadVersionBlock(blocks[0], 0, strings);
        return strings;
    }

    // Type → name → language → data, three levels of one directory format.
    private void ReadResources(int root)
    {
        foreach (var (type, typeDir) in Entries(root, root))
            foreach (var (_, nameDir) in Entries(root, typeDir))
                foreach (var (_, data) in Entries(root, nameDir))
                {
                    var (rva, size) = ((uint)I32(data), I32(data + 4));
                    if (!_resources.TryGetValue(type, out var list)) _resources[type] = list = [];
                    list.Add(_file.AsSpan(Offset(rva), size).ToArray());
                }
    }

    private IEnumerable<(int Id, int Target)> Entries(int root, int directory)
    {
        var count = U16(directory + 12) + U16(directory + 14);
        for (var i = 0; i < count; i++)
        {
            var entry = directory + 16 + 8 * i;
            var target = I32(entry + 4);
            yield return (I32(entry), root + (target & 0x7FFFFFFF));
        }
    }

    // A block: length, value length, type (1: text), key, padding, value, padding, child blocks.
    private static void ReadVersionBlock(byte[] data, int at, Dictionary<string, string> strings)
    {
        var length = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(at));
        var valueLength = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(at + 2));
        var isText = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(at + 4)) == 1;
        var keyEnd = at + 6;
        while (data[keyEnd] != 0 || data[keyEnd + 1] != 0) keyEnd += 2;
        var key = Encoding.Unicode.GetString(data, at + 6, keyEnd - at - 6);
        var value = Align(keyEnd + 2);
        var valueBytes = isText ? valueLength * 2 : valueLength;
        if (isText && valueLength > 0 && !key.EndsWith("FileInfo", StringComparison.Ordinal))
            strings[key] = Encoding.Unicode.GetString(data, value, valueBytes).TrimEnd('\0');
        for (var child = Align(value + valueBytes); child < at + length;)
        {
            var childLength = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(child));
            if (childLength == 0) throw new InvalidDataException("an empty block in the version resource");
            ReadVersionBlock(data, child, strings);
            child = Align(child + childLength);
        }
    }

    private static int Align(int at) => (at + 3) & ~3;

    private int Offset(uint rva)
    {
        foreach (var (start, size, offset) in _sections)
            if (rva >= start && rva < start + size) return (int)(rva - start + offset);
        throw new InvalidDataException($"address 0x{rva:x} lies in no section");
    }

    private ushort U16(int at) => BinaryPrimitives.ReadUInt16LittleEndian(_file.AsSpan(at));
    private int I32(int at) => BinaryPrimitives.ReadInt32LittleEndian(_file.AsSpan(at));
}
