namespace Sizzlebun.Engine.Audio;

/// <summary>One playing sound on the device.</summary>
public interface IAudioVoice
{
    bool IsPlaying { get; }
    float Volume { get; set; }
    void Stop();
}
