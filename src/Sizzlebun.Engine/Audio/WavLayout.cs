namespace Sizzlebun.Engine.Audio;

/// <summary>Where a WAV file's sound lies and how it is laid out: 8- or 16-bit integer PCM.</summary>
internal readonly record struct WavLayout(string Path, int SampleRate, int Channels, int BitsPerSample, int BlockAlign, long DataOffset, long DataLength);
