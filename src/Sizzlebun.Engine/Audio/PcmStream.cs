using System.Runtime.InteropServices;
using Sizzlebun.Engine.Diagnostics;

namespace Sizzlebun.Engine.Audio;

/// <summary>
/// A clip's sound as 16-bit little-endian bytes, read piece by piece from memory or from its
/// WAV file (8-bit files are widened on the way). A file that can no longer be read gives one
/// warning and reads as the end of the sound.
/// </summary>
public sealed class PcmStream : IDisposable
{
    private readonly short[]? _samples;
    private readonly WavLayout _file;
    private readonly string _name;
    private FileStream? _stream;
    private byte[] _narrow = [];
    private long _at; // bytes of 16-bit sound read so far
    private bool _failed;

    private PcmStream(short[] samples, int channels)
    {
        _samples = samples;
        _name = "";
        Length = samples.Length / channels * channels * 2L;
    }

    private PcmStream(WavLayout file, string name)
    {
        _file = file;
        _name = name;
        Length = file.DataLength / file.BlockAlign * file.Channels * 2L;
    }

    internal static PcmStream Over(short[] samples, int channels) => new(samples, channels);

    internal static PcmStream Open(WavLayout file, string name) => new(file, name);

    /// <summary>Bytes of 16-bit sound in the whole clip.</summary>
    public long Length { get; }

    /// <summary>Fills <paramref name="into"/> from the current place (a whole number of samples); 0 at the end.</summary>
    public int Read(Span<byte> into)
    {
        var want = (int)Math.Min(into.Length & ~1, Length - _at);
        if (want <= 0 || _failed) return 0;
        int got;
        if (_samples != null)
        {
            MemoryMarshal.AsBytes(_samples.AsSpan()).Slice((int)_at, want).CopyTo(into);
            got = want;
        }
        else got = ReadFile(into[..want]);
        _at += got;
        return got;
    }

    /// <summary>Back to the start of the sound (a loop).</summary>
    public void Rewind() => _at = 0;

    private int ReadFile(Span<byte> into)
    {
        try
        {
            _stream ??= new FileStream(_file.Path, FileMode.Open, FileAccess.Read, FileShare.Read, 16384);
            if (_file.BitsPerSample == 16)
            {
                _stream.Position = _file.DataOffset + _at;
                var n = _stream.Read(into);
                if (n < into.Length) Fail("the file is shorter than it says");
                return n & ~1;
            }
            // 8-bit WAV is unsigned with 128 as silence.
            var count = into.Length / 2;
            if (_narrow.Length < count) _narrow = new byte[count];
            _stream.Position = _file.DataOffset + _at / 2;
            var got = _stream.Read(_narrow, 0, count);
            for (var i = 0; i < got; i++)
            {
                var s = (short)((_narrow[i] - 128) << 8);
                into[2 * i] = (byte)s;
                into[2 * i + 1] = (byte)(s >> 8);
            }
            if (got < count) Fail("the file is shorter than it says");
            return got * 2;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e.Message);
            return 0;
        }
    }

    private void Fail(string why)
    {
        if (_failed) return;
        _failed = true;
        Log.Warning($"clip '{_name}' cannot be read any more ({why}): the rest is silent");
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
