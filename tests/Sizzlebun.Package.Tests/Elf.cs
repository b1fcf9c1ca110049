namespace Sizzlebun.Package.Tests;

/// <summary>Just enough of an ELF header to tell native code and its machine.</summary>
public static class Elf
{
    private const ushort X86_64 = 62;

    public static bool IsElf(string path)
    {
        Span<byte> magic = stackalloc byte[4];
        using var file = File.OpenRead(path);
        return file.Read(magic) == 4 && magic.SequenceEqual("\u007fELF"u8);
    }

    public static bool IsX64(string path)
    {
        Span<byte> header = stackalloc byte[20];
        using var file = File.OpenRead(path);
        // e_machine, little-endian at offset 18, in a 64-bit (class 2) object.
        return file.Read(header) == 20 && header[4] == 2 && BitConverter.ToUInt16(header[18..]) == X86_64;
    }
}
