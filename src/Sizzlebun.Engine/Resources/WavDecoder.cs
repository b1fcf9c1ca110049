using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Sizzlebun.Engine.Audio;

namespace Sizzlebun.Engine.Resources;

/// <summary>RIFF/WAVE files with 8- or 16-bit integer PCM, mono or stereo: their layout, read from the header alone.</summary>
internal static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>
    /// Where the sound of the file at <paramref name="path"/> lies, from its first bytes
    /// <paramref name="head"/> (at least up to the data chunk's header) and its length; null with
    /// <paramref name="error"/> saying why.
    /// </summary>
    public static WavLayout? TryParse(ReadOnlySpan<byte> head, long fileLength, string path, out string error)
    {
        if (head.Length < 12 || !head[..4].SequenceEqual("RIFF"u8) || !head.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            error = "not a RIFF/WAVE file";
            return null;
        }

        ReadOnlySpan<byte> fmt = default;
        long dataOffset = 0, dataLength = 0;
        bool haveFmt = false, haveData = false;
        long at = 12;
        while (at + 8 <= head.Length)
        {
            var id = head.Slice((int)at, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(head.Slice((int)at + 4, 4));
            var bodyStart = at + 8;
            // Writers that stream sometimes leave the size too large; take what is there.
            var bodyLength = Math.Min(size, fileLength - bodyStart);
            if (id.SequenceEqual("fmt "u8))
            {
                fmt = head.Slice((int)bodyStart, (int)Math.Min(bodyLength, head.Length - bodyStart));
                haveFmt = true;
            }
            else if (id.SequenceEqual("data"u8)) { dataOffset = bodyStart; dataLength = bodyLength; haveData = true; }
            if (haveFmt && haveData) break;
            // Chunks are padded to an even length.
            at = bodyStart + bodyLength + (bodyLength & 1);
        }

        if (!haveFmt || fmt.Length < 16)
        {
            error = "no format chunk";
            return null;
        }
        if (!haveData)
        {
            error = "no data chunk";
            return null;
        }

        var format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
        var rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
        var blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
        if (format == FormatExtensible && fmt.Length >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);

        if (format != FormatPcm) { error = $"unsupported encoding {format} (only integer PCM)"; return null; }
        if (channels is not (1 or 2)) { error = $"{channels} channels (only mono and stereo)"; return null; }
        if (bits is not (8 or 16)) { error = $"{bits}-bit samples (only 8 and 16)"; return null; }
        if (rate is <= 0 or > 384_000) { error = $"sample rate {rate}"; return null; }
        if (blockAlign != channels * bits / 8) { error = $"block size {blockAlign} does not match {channels} x {bits} bits"; return null; }
        if (dataLength / blockAlign * channels > int.MaxValue / 2) { error = "the sound is too long"; return null; }

        error = "";
        return new WavLayout(path, rate, channels, bits, blockAlign, dataOffset, Math.Max(0, dataLength));
    }

    /// <summary>A whole WAV file in memory to a clip that holds its samples; null with <paramref name="error"/> saying why.</summary>
    public static AudioClip? TryDecode(ReadOnlySpan<byte> file, string name, out string error)
    {
        if (TryParse(file, file.Length, "", out error) is not { } layout) return null;
        var data = file.Slice((int)layout.DataOffset, (int)layout.DataLength);
        var samples = new short[data.Length / layout.BlockAlign * layout.Channels];
        if (layout.BitsPerSample == 16)
        {
            var raw = data[..(samples.Length * 2)];
            if (BitConverter.IsLittleEndian) MemoryMarshal.Cast<byte, short>(raw).CopyTo(samples);
            else for (var i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(raw[(i * 2)..]);
        }
        else
        {
            // 8-bit WAV is unsigned with 128 as silence.
            for (var i = 0; i < samples.Length; i++) samples[i] = (short)((data[i] - 128) << 8);
        }
        return new AudioClip(name, layout.SampleRate, layout.Channels, samples);
    }
}
