namespace Sizzlebun.Engine.Audio;

/// <summary>
/// Plays nothing, quietly. A voice reads as playing for its clip's length in real time (forever
/// when looping) so the game's logic is the same with or without a sound card.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly Func<double> _now;

    public NullAudioBackend(Func<double>? now = null)
    {
        var started = System.Diagnostics.Stopwatch.StartNew();
        _now = now ?? (() => started.Elapsed.TotalSeconds);
    }

    public IAudioVoice Play(AudioClip clip, bool loop, float volume) => new Voice(this, clip, loop, volume);

    public void SetPaused(bool paused) { }

    private sealed class Voice(NullAudioBackend owner, AudioClip clip, bool loop, float volume) : IAudioVoice
    {
        private readonly double _end = owner._now() + clip.LengthSeconds;
        private bool _stopped;

        public bool IsPlaying => !_stopped && (loop || owner._now() < _end);
        public float Volume { get; set; } = volume;
        public void Stop() => _stopped = true;
    }
}
