/*
 * Converts between float samples and 16-bit mono PCM WAV bytes. Encode writes a fixed 44-byte
 * header and then the samples, while Decode walks the chunks one by one, so it also copes with
 * extra chunks before the data.
 */
using System.Buffers.Binary;

namespace Sizzlebun.AssetGen.Audio;

/// <summary>16-bit PCM mono WAV, the format the game's audio loader reads.</summary>
public static class WavFile
{
    /// <summary>
    /// Synth takes its rate from here, so this sets both the header and how many samples each
    /// duration becomes.
    /// </summary>
    public const int SampleRate = 44100;

    public static byte[] Encode(float[] samples)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], SampleRate);
        // Bytes per second, then bytes per frame: both assume one channel of 2 bytes.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // Without the clamp, a sample beyond 1 would not fit a short. Full scale maps to 32767
            // and -32767.
            float s = Math.Clamp(samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], (short)MathF.Round(s * 32767f));
        }
        return bytes;
    }

    /// <summary>Reads back what <see cref="Encode"/> writes (and any plain 16-bit mono PCM file).</summary>
    public static short[] Decode(byte[] bytes, out int sampleRate, out int channels, out int bits)
    {
        var span = bytes.AsSpan();
        if (bytes.Length < 12 || !span[..4].SequenceEqual("RIFF"u8) || !span[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");
        // These stay 0 if the data chunk comes before any format chunk.
        sampleRate = channels = bits = 0;
        int pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(span[(pos + 4)..]);
            if (span.Slice(pos, 4).SequenceEqual("fmt "u8))
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(span[(pos + 10)..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(span[(pos + 12)..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(span[(pos + 22)..]);
            }
            else if (span.Slice(pos, 4).SequenceEqual("data"u8))
            {
                var samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(span[(pos + 8 + i * 2)..]);
                return samples;
            }
            // Chunks are padded to even length: a size of 5 advances 8 + 5 + 1 = 14 bytes.
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }
}
