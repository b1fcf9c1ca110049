namespace Sizzlebun.Engine.Audio;

/// <summary>
/// A decoded sound: 16-bit signed PCM samples, interleaved by channel. The audio backend
/// turns it into whatever its device needs.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, int sampleRate, int channels, short[] samples)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "only mono and stereo clips are supported");
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Samples = samples ?? throw new ArgumentNullException(nameof(samples));
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public short[] Samples { get; }

    public double LengthSeconds => (double)Samples.Length / Channels / SampleRate;

    /// <summary>Backend-owned data (the device's sound object), made on first play.</summary>
    internal object? BackendHandle { get; set; }
}
