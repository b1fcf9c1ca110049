using Microsoft.Xna.Framework.Audio;
using Sizzlebun.Engine.Audio;
using Sizzlebun.Engine.Diagnostics;

namespace Sizzlebun.Engine.MonoGame;

/// <summary>
/// Plays our clips through MonoGame. It keeps its own list of playing voices, since MonoGame
/// has no pause-all. Without an audio device it warns once and falls back to silence.
/// </summary>
internal sealed class MonoGameAudio : IAudioBackend
{
    private readonly List<Voice> _voices = [];
    private readonly NullAudioBackend _silent = new();
    private bool _noDevice;
    private bool _paused;

    public IAudioVoice Play(AudioClip clip, bool loop, float volume)
    {
        if (_noDevice) return _silent.Play(clip, loop, volume);
        try
        {
            if (clip.BackendHandle is not SoundEffect effect)
            {
                var bytes = new byte[clip.Samples.Length * 2];
                Buffer.BlockCopy(clip.Samples, 0, bytes, 0, bytes.Length);
                effect = new SoundEffect(bytes, clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
                clip.BackendHandle = effect;
            }
            var instance = effect.CreateInstance();
            instance.IsLooped = loop;
            instance.Volume = Math.Clamp(volume, 0f, 1f);
            var voice = new Voice(instance);
            Prune();
            _voices.Add(voice);
            // Started while all output is paused: it waits for the resume instead of leaking a blip.
            if (_paused) voice.Pending = true;
            else instance.Play();
            return voice;
        }
        catch (Exception e) when (e is NoAudioHardwareException or InstancePlayLimitException or TypeInitializationException or DllNotFoundException)
        {
            if (e is InstancePlayLimitException) return _silent.Play(clip, loop, volume);
            _noDevice = true;
            Log.Warning($"no audio device ({e.GetType().Name}): the game runs silently");
            return _silent.Play(clip, loop, volume);
        }
    }

    public void SetPaused(bool paused)
    {
        _paused = paused;
        Prune();
        foreach (var v in _voices)
        {
            if (paused && v.Instance.State == SoundState.Playing) v.Instance.Pause();
            else if (!paused && v.Pending) { v.Pending = false; v.Instance.Play(); }
            else if (!paused && v.Instance.State == SoundState.Paused) v.Instance.Resume();
        }
    }

    // Finished one-shots give their device voice back; a voice read after that reads as stopped.
    private void Prune()
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            if (!_voices[i].Finished) continue;
            _voices[i].Instance.Dispose();
            _voices.RemoveAt(i);
        }
    }

    private sealed class Voice(SoundEffectInstance instance) : IAudioVoice
    {
        public SoundEffectInstance Instance { get; } = instance;
        public bool Pending;
        public bool Finished => Instance.IsDisposed || (!Pending && Instance.State == SoundState.Stopped);
        public bool IsPlaying => !Instance.IsDisposed && (Pending || Instance.State != SoundState.Stopped);

        public float Volume
        {
            get => Instance.IsDisposed ? 0 : Instance.Volume;
            set { if (!Instance.IsDisposed) Instance.Volume = Math.Clamp(value, 0f, 1f); }
        }

        public void Stop()
        {
            Pending = false;
            if (!Instance.IsDisposed) Instance.Stop();
        }
    }
}
