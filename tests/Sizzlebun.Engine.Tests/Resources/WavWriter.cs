/*
 * Builds WAV files in memory for the loader tests. Write lays out the header and chunks around the
 * given sample bytes without checking that the format values make sense, and Pcm16 prepares such
 * bytes from 16-bit samples.
 */
using System.Buffers.Binary;
using System.Text;

namespace Sizzlebun.Engine.Tests.Resources;

/// <summary>Writes small RIFF/WAVE fixtures, including unsupported variants.</summary>
public static class WavWriter
{
    public static byte[] Write(ushort format, ushort channels, int rate, ushort bits, byte[] data, bool extraChunk = false)
    {
        var s = new MemoryStream();
        var w = new BinaryWriter(s, Encoding.ASCII);
        w.Write("RIFF"u8);
        w.Write(0); // patched below
        w.Write("WAVE"u8);
        if (extraChunk)
        {
            // An odd-sized chunk before the format, to exercise padding.
            w.Write("LIST"u8);
            // The size counts three bytes; the fourth is padding that a reader must skip to find
            // the next chunk.
            w.Write(3);
            w.Write(new byte[] { 1, 2, 3, 0 });
        }
        w.Write("fmt "u8);
        w.Write(16);
        w.Write(format);
        w.Write(channels);
        w.Write(rate);
        // Bytes per second, then bytes per frame: 44100 Hz stereo at 16 bits gives 176400 and 4.
        w.Write(rate * channels * bits / 8);
        w.Write((ushort)(channels * bits / 8));
        w.Write(bits);
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        w.Flush();
        var bytes = s.ToArray();
        // The RIFF size leaves out the first eight bytes: four mono 16-bit samples make a 52-byte
        // file and a size of 44.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    public static byte[] Pcm16(params short[] samples)
    {
        var bytes = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), samples[i]);
        return bytes;
    }
}
