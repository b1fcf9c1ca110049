using System.Buffers.Binary;

namespace Sizzlebun.Window.Tests;

/// <summary>
/// The mix OpenAL Soft's wave writer recorded: 32-bit float or 16-bit PCM, any channel count.
/// Recording starts when the program first opens the device (its first sound).
/// </summary>
public sealed class RecordedMix
{
    private readonly float[] _peaks; // per 10 ms block

    private RecordedMix(float[] peaks) => _peaks = peaks;

    public double Seconds => _peaks.Length / 100.0;

    public static RecordedMix Read(string path)
    {
        var d = File.ReadAllBytes(path);
        int channels = 0, rate = 0, bits = 0;
        var isFloat = false;
        ReadOnlySpan<byte> data = default;
        for (var i = 12; i + 8 <= d.Length;)
        {
            var id = System.Text.Encoding.ASCII.GetString(d, i, 4);
            var n = (int)BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(i + 4));
            if (id == "fmt ")
            {
                var tag = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(i + 8));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(i + 10));
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(i + 12));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(i + 22));
                if (tag == 0xFFFE) tag = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(i + 32)); // extensible: the sub-format
                isFloat = tag == 3;
            }
            else if (id == "data")
            {
                data = d.AsSpan(i + 8, Math.Min(n, d.Length - i - 8));
            }
            i += 8 + n + (n & 1);
        }
        if (channels == 0 || rate == 0 || (bits != 16 && bits != 32)) throw new InvalidDataException($"unexpected wave file {path}");
        var bytesPerFrame = channels * bits / 8;
        var frames = data.Length / bytesPerFrame;
        var block = rate / 100;
        var peaks = new float[frames / block];
        for (var f = 0; f < peaks.Length * block; f++)
            for (var c = 0; c < channels; c++)
            {
                var at = data.Slice(f * bytesPerFrame + c * bits / 8);
                var v = bits == 16 ? BinaryPrimitives.ReadInt16LittleEndian(at) / 32768f
                    : isFloat ? BinaryPrimitives.ReadSingleLittleEndian(at) : BinaryPrimitives.ReadInt32LittleEndian(at) / 2147483648f;
                peaks[f / block] = Math.Max(peaks[f / block], Math.Abs(v));
            }
        return new RecordedMix(peaks);
    }

    /// <summary>Seconds from the start of the recording to the first 10 ms louder than <paramref name="level"/>; null if none.</summary>
    public double? FirstSoundAt(float level = 0.02f)
    {
        for (var i = 0; i < _peaks.Length; i++)
            if (_peaks[i] > level) return i / 100.0;
        return null;
    }
}
