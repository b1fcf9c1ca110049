using Sizzlebun.Engine.Audio;

namespace Sizzlebun.Game.Tests.UI;

/// <summary>An audio device that only notes the names of the clips it was asked to play.</summary>
internal sealed class RecordingAudio : IAudioBackend
{
    public List<string> Played { get; } = [];

    public IAudioVoice Play(AudioClip clip, bool loop, float volume)
    {
        Played.Add(clip.Name);
        return new Voice();
    }

    public void SetPaused(bool paused) { }

    private sealed class Voice : IAudioVoice
    {
        public bool IsPlaying => false;
        public float Volume { get; set; }
        public void Stop() { }
    }
}
