namespace Sizzlebun.Engine.Audio;

/// <summary>
/// The game's way to the audio device: every sound goes through here, so the whole output can
/// be paused at once (while an ad plays, while the application is in the background).
/// </summary>
public sealed class AudioSystem(IAudioBackend backend)
{
    public IAudioBackend Backend { get; } = backend;

    /// <summary>True while all output is paused.</summary>
    public bool Paused { get; private set; }

    public void SetPaused(bool paused)
    {
        if (Paused == paused) return;
        Paused = paused;
        Backend.SetPaused(paused);
    }

    internal IAudioVoice Play(AudioClip clip, bool loop, float volume) => Backend.Play(clip, loop, volume);
}
