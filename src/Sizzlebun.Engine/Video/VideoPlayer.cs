using Sizzlebun.Engine.Audio;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Diagnostics;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.Engine.Video;

/// <summary>
/// Plays a local video file on a texture widget, looping, with its sound when it has one.
/// Frames are decoded ahead on another thread (<see cref="IVideoDecoder"/>, from the scene's
/// services, else the system's ffmpeg) and shown by their time on the game clock, so a time
/// scale of 0 holds the picture. While the target's object is hidden nothing is decoded; the
/// video starts over when it shows again. A file that cannot be played is logged once and
/// reported through <see cref="Failed"/>; the widget then stays hidden.
/// </summary>
public class VideoPlayer : Behaviour
{
    private static IVideoDecoder? _systemDecoder;

    private VideoStream? _stream;
    private Texture? _texture;
    private AudioSource? _sound;
    private double _time;
    private bool _resumeWhenShown;
    private bool _muted;

    /// <summary>The local file to play.</summary>
    public string Url { get; set; } = "";

    /// <summary>Where the picture goes; it is switched off until the first frame arrives.</summary>
    public TextureWidget? Target { get; set; }

    /// <summary>Frames decoded ahead (each width × height × 4 bytes).</summary>
    public int QueueFrames { get; set; } = 8;

    public bool IsPlaying => _stream != null;

    /// <summary>Silences the video's sound without stopping it.</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            if (_sound != null) _sound.Mute = value;
        }
    }

    /// <summary>The picture being shown; null before the first stream is ready.</summary>
    public Texture? Texture => _texture;

    /// <summary>Where playback is, in game seconds since the stream became ready (it counts on across loops).</summary>
    public double PlaybackTime => _time;

    /// <summary>The time of the frame on show.</summary>
    public double ShownFrameTime { get; private set; }

    /// <summary>Frames decoded ahead and waiting.</summary>
    public int QueuedFrames => _stream?.Frames?.Count ?? 0;

    /// <summary>Frames shown since the last <see cref="Play"/>.</summary>
    public int FramesShown { get; private set; }

    /// <summary>Why the last file could not be played; null while it plays.</summary>
    public string? Error { get; private set; }

    /// <summary>Raised when a file cannot be played; the flag says whether the file itself is at fault.</summary>
    public event Action<VideoPlayer, bool>? Failed;

    /// <summary>Starts (or restarts) <see cref="Url"/> from its beginning.</summary>
    public void Play()
    {
        StopStream();
        Error = null;
        _resumeWhenShown = false;
        if (Url.Length == 0) return;
        if (!TargetShown)
        {
            _resumeWhenShown = true;
            return;
        }
        var decoder = Scene.Services.Get<IVideoDecoder>() ?? (_systemDecoder ??= new FfmpegVideoDecoder());
        _stream = decoder.Open(Url, QueueFrames);
        _time = 0;
        FramesShown = 0;
    }

    public void Stop()
    {
        _resumeWhenShown = false;
        StopStream();
    }

    protected override void OnCreated()
    {
        _sound = SceneObject.GetBehaviour<AudioSource>() ?? SceneObject.AddBehaviour<AudioSource>();
        _sound.Mute = _muted;
    }

    protected override void OnUpdate()
    {
        if (_stream == null)
        {
            if (_resumeWhenShown && TargetShown) Play();
            return;
        }
        if (!TargetShown)
        {
            StopStream();
            _resumeWhenShown = true;
            return;
        }
        if (_stream.Error is { } error)
        {
            var fileIsBad = _stream.FileIsBad;
            StopStream();
            Error = error;
            // A machine without a decoder has already said so once; a bad file is news each time.
            if (fileIsBad) Log.Warning("the video '" + Url + "' cannot be played: " + error);
            else Log.Info("the video '" + Url + "' is not shown: " + error);
            Failed?.Invoke(this, fileIsBad);
            return;
        }
        if (_stream.Frames is not { } frames) return;
        if (_texture == null || _texture.Width != frames.Width || _texture.Height != frames.Height)
        {
            _texture = new Texture(frames.Width, frames.Height, "video " + Path.GetFileName(Url));
        }
        if (FramesShown == 0 && _time == 0) StartSound(_stream.Sound);
        _time += Clock.DeltaTime;
        if (!frames.TryTakeDue(_time, _texture.Pixels, out var frameTime)) return;
        ShownFrameTime = frameTime;
        _texture.Apply();
        FramesShown++;
        if (Target != null)
        {
            Target.Texture = _texture;
            Target.Enabled = true;
        }
    }

    protected override void OnDisabled() => StopStream();

    protected override void OnDestroyed() => StopStream();

    private bool TargetShown => Target == null || Target.SceneObject.ActiveInHierarchy;

    private void StartSound(AudioClip? clip)
    {
        if (_sound == null || clip == null) return;
        _sound.Clip = clip;
        _sound.Loop = true;
        _sound.Play();
    }

    private void StopStream()
    {
        _stream?.Dispose();
        _stream = null;
        if (_sound is { IsPlaying: true }) _sound.Stop();
        if (Target != null) Target.Enabled = false;
    }
}
