using Microsoft.Xna.Framework.Audio;
using Sizzlebun.Engine.Audio;
using Sizzlebun.Engine.Diagnostics;

namespace Sizzlebun.Engine.MonoGame;

/// <summary>
/// Plays our clips through MonoGame. It keeps its own list of playing voices, since MonoGame
/// has no pause-all. The device is opened when this is made (on the thread pool), before any sound
/// is read: without one it warns once and falls back to silence, and no clip is ever read. A short clip
/// goes to the device whole on its first play; a long one (<see cref="AudioClip.IsStreamed"/>) is
/// read from its file a piece at a time while it plays, so its sound is never held in memory.
/// </summary>
internal sealed class MonoGameAudio : IAudioBackend
{
    private readonly List<Voice> _voices = [];
    private readonly NullAudioBackend _silent = new();
    private readonly Task<Exception?> _opening;
    private bool _opened;
    private bool _noDevice;
    private bool _paused;

    /// <summary>Starts opening the device on the thread pool, so the window's first frame does not wait for it.</summary>
    public MonoGameAudio()
    {
        _opening = Task.Run(Exception? () =>
        {
            try
            {
                using var probe = new SoundEffect(new byte[4], 8000, AudioChannels.Mono);
                return null;
            }
            catch (Exception e) when (IsNoDevice(e))
            {
                return e;
            }
        });
    }

    // The first sound waits for the device to be open; without one no sound is ever read.
    private bool HasDevice()
    {
        if (_opened) return !_noDevice;
        _opened = true;
        if (_opening.GetAwaiter().GetResult() is { } e) NoDevice(e);
        return !_noDevice;
    }

    private static bool IsNoDevice(Exception e) => e is NoAudioHardwareException or TypeInitializationException or DllNotFoundException;

    private void NoDevice(Exception e)
    {
        _noDevice = true;
        Log.Warning($"no audio device ({e.GetType().Name}): the game runs silently");
    }

    public IAudioVoice Play(AudioClip clip, bool loop, float volume)
    {
        if (!HasDevice()) return _silent.Play(clip, loop, volume);
        try
        {
            Voice voice;
            if (clip.IsStreamed) voice = new StreamedVoice(clip, loop);
            else
            {
                if (clip.BackendHandle is not SoundEffect effect)
                {
                    effect = new SoundEffect(ReadWhole(clip), clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
                    clip.BackendHandle = effect;
                }
                var instance = effect.CreateInstance();
                instance.IsLooped = loop;
                voice = new Voice(instance);
            }
            voice.Instance.Volume = Math.Clamp(volume, 0f, 1f);
            Prune();
            _voices.Add(voice);
            // Started while all output is paused: it waits for the resume instead of leaking a blip.
            if (_paused) voice.Pending = true;
            else voice.Instance.Play();
            return voice;
        }
        catch (Exception e) when (e is InstancePlayLimitException || IsNoDevice(e))
        {
            if (e is InstancePlayLimitException) return _silent.Play(clip, loop, volume);
            NoDevice(e);
            return _silent.Play(clip, loop, volume);
        }
    }

    // The device copies the sound into its own buffer: the bytes read here are dropped after.
    private static byte[] ReadWhole(AudioClip clip)
    {
        using var stream = clip.OpenStream();
        var bytes = new byte[stream.Length];
        var at = 0;
        while (at < bytes.Length && stream.Read(bytes.AsSpan(at)) is var n and > 0) at += n;
        return bytes;
    }

    public void SetPaused(bool paused)
    {
        _paused = paused;
        if (!_opened) return; // nothing has played yet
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
            _voices[i].Release();
            _voices.RemoveAt(i);
        }
    }

    private class Voice(SoundEffectInstance instance) : IAudioVoice
    {
        public SoundEffectInstance Instance { get; } = instance;
        public bool Pending;
        public virtual bool Finished => Instance.IsDisposed || (!Pending && Instance.State == SoundState.Stopped);
        public bool IsPlaying => !Finished;

        public float Volume
        {
            get => Instance.IsDisposed ? 0 : Instance.Volume;
            set { if (!Instance.IsDisposed) Instance.Volume = Math.Clamp(value, 0f, 1f); }
        }

        public virtual void Stop()
        {
            Pending = false;
            if (!Instance.IsDisposed) Instance.Stop();
        }

        public virtual void Release() => Instance.Dispose();
    }

    /// <summary>A long clip fed to the device from its file, a few pieces ahead of what is heard.</summary>
    private sealed class StreamedVoice : Voice
    {
        private const int PieceFrames = 8192;
        private readonly PcmStream _stream;
        private readonly bool _loop;
        private readonly byte[] _piece;
        private bool _ended;

        public StreamedVoice(AudioClip clip, bool loop)
            : base(new DynamicSoundEffectInstance(clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono))
        {
            _stream = clip.OpenStream();
            _loop = loop;
            _piece = new byte[PieceFrames * clip.Channels * 2];
            var dynamic = (DynamicSoundEffectInstance)Instance;
            dynamic.BufferNeeded += (_, _) => Feed();
            // The first pieces go before it starts, so it does not begin with a gap.
            for (var i = 0; i < 2; i++) Feed();
        }

        // A one-shot has ended once its last piece has been heard.
        public override bool Finished => base.Finished || (_ended && ((DynamicSoundEffectInstance)Instance).PendingBufferCount == 0);

        private void Feed()
        {
            if (_ended || Instance.IsDisposed) return;
            var n = _stream.Read(_piece);
            if (n == 0 && _loop && _stream.Length > 0)
            {
                _stream.Rewind();
                n = _stream.Read(_piece);
            }
            if (n == 0)
            {
                _ended = true;
                return;
            }
            ((DynamicSoundEffectInstance)Instance).SubmitBuffer(_piece, 0, n);
        }

        public override void Stop()
        {
            _ended = true;
            base.Stop();
        }

        public override void Release()
        {
            base.Release();
            _stream.Dispose();
        }
    }
}
