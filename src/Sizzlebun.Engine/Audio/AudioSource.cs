using Sizzlebun.Engine.Core;

namespace Sizzlebun.Engine.Audio;

/// <summary>
/// A sound player on a scene object: a current clip that <see cref="Play"/> starts (and restarts),
/// plus fire-and-forget <see cref="PlayOneShot"/> effects that overlap each other and the clip
/// without changing it. <see cref="Mute"/> silences the clip and every effect of this source,
/// including ones started while muted. With <see cref="PlayWhenCreated"/> the clip starts as
/// soon as the object comes to life.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private readonly List<IAudioVoice> _oneShots = [];
    private IAudioVoice? _voice;
    private bool _mute;
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayWhenCreated { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    /// <summary>True while the current clip plays (effects do not count).</summary>
    public bool IsPlaying => _voice is { IsPlaying: true };

    public void Play()
    {
        Stop();
        if (Clip == null) return;
        _voice = Scene.Audio.Play(Clip, Loop, EffectiveVolume);
    }

    public void Stop()
    {
        _voice?.Stop();
        _voice = null;
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        _oneShots.RemoveAll(static v => !v.IsPlaying);
        var v = Scene.Audio.Play(clip, false, EffectiveVolume * volumeScale);
        _oneShots.Add(v);
    }

    /// <summary>Effects of this source still playing.</summary>
    public int PlayingOneShots
    {
        get
        {
            _oneShots.RemoveAll(static v => !v.IsPlaying);
            return _oneShots.Count;
        }
    }

    protected override void OnCreated()
    {
        if (PlayWhenCreated) Play();
    }

    protected override void OnDestroyed()
    {
        Stop();
        foreach (var v in _oneShots) v.Stop();
        _oneShots.Clear();
    }

    protected override void OnCopied(CopyMap map)
    {
        _voice = null;
        _oneShots.Clear();
    }

    private float EffectiveVolume => _mute ? 0f : _volume;

    private void ApplyVolume()
    {
        if (_voice != null) _voice.Volume = EffectiveVolume;
        foreach (var v in _oneShots) v.Volume = EffectiveVolume;
    }
}
