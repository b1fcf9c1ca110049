namespace Sizzlebun.Engine.Audio;

/// <summary>The audio device. Hosts provide one; <see cref="NullAudioBackend"/> plays nothing.</summary>
public interface IAudioBackend
{
    /// <summary>Starts <paramref name="clip"/> at once; several voices may play together.</summary>
    IAudioVoice Play(AudioClip clip, bool loop, float volume);

    /// <summary>Pauses (true) or resumes every voice; voices started while paused start paused.</summary>
    void SetPaused(bool paused);
}
