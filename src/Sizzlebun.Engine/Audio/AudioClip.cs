namespace Sizzlebun.Engine.Audio;

/// <summary>
/// A sound: 16-bit signed PCM samples, interleaved by channel. The audio backend turns it into
/// whatever its device needs. A clip read from a file holds only the file's layout until a
/// device asks for its sound, so a machine without one decodes nothing; a long clip (the music
/// loops) is not held at all but streamed from its file (<see cref="IsStreamed"/>).
/// </summary>
public sealed class AudioClip
{
    /// <summary>Clips with more sound than this are streamed from their file instead of held in memory.</summary>
    public const long StreamAboveBytes = 1 << 20;

    private readonly object _gate = new();
    private readonly WavLayout? _file;
    private short[]? _samples;

    public AudioClip(string name, int sampleRate, int channels, short[] samples)
    {
        Check(sampleRate, channels);
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        _samples = samples ?? throw new ArgumentNullException(nameof(samples));
        FrameCount = samples.Length / channels;
    }

    internal AudioClip(string name, WavLayout file)
    {
        Check(file.SampleRate, file.Channels);
        Name = name;
        SampleRate = file.SampleRate;
        Channels = file.Channels;
        _file = file;
        FrameCount = file.DataLength / file.BlockAlign;
    }

    private static void Check(int sampleRate, int channels)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "only mono and stereo clips are supported");
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public long FrameCount { get; }

    /// <summary>The samples, read from the file on first use (silence, with one warning, when it can no longer be read).</summary>
    public short[] Samples
    {
        get
        {
            lock (_gate)
            {
                if (_samples != null) return _samples;
                var samples = new short[checked((int)(FrameCount * Channels))];
                using (var stream = OpenStream()) stream.Read(System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples.AsSpan()));
                return _samples = samples;
            }
        }
    }

    public double LengthSeconds => (double)FrameCount / SampleRate;

    /// <summary>Whether a device should play this clip from its file a piece at a time rather than whole.</summary>
    public bool IsStreamed => _samples == null && _file != null && FrameCount * Channels * 2 > StreamAboveBytes;

    /// <summary>The sound as 16-bit little-endian bytes from the start, read from memory or from the file.</summary>
    public PcmStream OpenStream() => _samples is { } s ? PcmStream.Over(s, Channels) : PcmStream.Open(_file!.Value, Name);

    /// <summary>Backend-owned data (the device's sound object), made on first play.</summary>
    internal object? BackendHandle { get; set; }
}
