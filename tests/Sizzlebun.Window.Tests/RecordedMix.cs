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

    /// <summary>
    /// How much louder than <paramref name="bed"/> (a looping sound that starts with the
    /// recording, such as the menu music) the mix gets anywhere, as a share of the bed's own
    /// level: about 0 when only the bed plays. The bed's level in the mix is taken from the
    /// first half second, and a few blocks of slack on either side absorb small misalignments.
    /// </summary>
    public double LouderThan(RecordedMix bed)
    {
        var start = 0;
        while (start < _peaks.Length && _peaks[start] < 0.002f) start++;
        if (start >= _peaks.Length || bed._peaks.Length == 0) return 0;
        float BedAt(int i)
        {
            var m = 0f;
            for (var d = -3; d <= 3; d++) m = Math.Max(m, bed._peaks[(((i + d) % bed._peaks.Length) + bed._peaks.Length) % bed._peaks.Length]);
            return m;
        }
        float recorded = 0, expected = 0;
        for (var i = 0; i < 50 && start + i < _peaks.Length; i++)
        {
            recorded = Math.Max(recorded, _peaks[start + i]);
            expected = Math.Max(expected, bed._peaks[i % bed._peaks.Length]);
        }
        if (expected <= 0) return 0;
        var gain = recorded / expected;
        double excess = 0;
        for (var i = start; i < _peaks.Length; i++) excess = Math.Max(excess, _peaks[i] - gain * BedAt(i - start));
        return excess / (gain * bed._peaks.Max());
    }

    /// <summary>The longest stretch, in seconds, quieter than <paramref name="level"/> between two times.</summary>
    public double LongestQuiet(double from, double until, float level = 0.002f)
    {
        int longest = 0, run = 0;
        for (var i = (int)(from * 100); i < Math.Min(_peaks.Length, (int)(until * 100)); i++)
        {
            run = _peaks[i] < level ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }
        return longest / 100.0;
    }

    /// <summary>Seconds from the start of the recording to the first 10 ms louder than <paramref name="level"/>; null if none.</summary>
    public double? FirstSoundAt(float level = 0.02f)
    {
        for (var i = 0; i < _peaks.Length; i++)
            if (_peaks[i] > level) return i / 100.0;
        return null;
    }
}
