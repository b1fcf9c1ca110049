using Sizzlebun.Engine.Audio;

namespace Sizzlebun.Game.Tests;

/// <summary>An audio device that keeps every voice it was asked to play, with its clip and volume.</summary>
internal sealed class RecordingAudio : IAudioBackend
{
    public List<Voice> Started { get; } = [];

    /// <summary>The names of the clips played, in order.</summary>
    public IEnumerable<string> Played => Started.Select(v => v.Clip.Name);

    public IAudioVoice Play(AudioClip clip, bool loop, float volume)
    {
        var v = new Voice(clip) { Volume = volume };
        Started.Add(v);
        return v;
    }

    public void SetPaused(bool paused) { }

    public sealed class Voice(AudioClip clip) : IAudioVoice
    {
        public AudioClip Clip { get; } = clip;
        public bool IsPlaying { get; private set; } = true;
        public float Volume { get; set; }
        public void Stop() => IsPlaying = false;
    }
}
