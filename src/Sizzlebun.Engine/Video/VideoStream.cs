using Sizzlebun.Engine.Audio;

namespace Sizzlebun.Engine.Video;

/// <summary>
/// One decoding of a video file, as a decoder publishes it: first its size, rate and sound
/// (<see cref="IsReady"/>), then frames in <see cref="Frames"/>, or a failure
/// (<see cref="Error"/>). Written by the decoder's thread, read by the main thread.
/// </summary>
public sealed class VideoStream : IDisposable
{
    private readonly CancellationTokenSource _stop = new();
    private volatile VideoFrameQueue? _frames;
    private volatile string? _error;

    public VideoStream(string path) => Path = path;

    public string Path { get; }

    /// <summary>Set once, before <see cref="IsReady"/> turns true.</summary>
    public VideoFrameQueue? Frames => _frames;
    public double FrameRate { get; private set; }

    /// <summary>The video's sound track, when it has one.</summary>
    public AudioClip? Sound { get; private set; }

    public bool IsReady => _frames != null;

    /// <summary>Why the file cannot be shown; null while it can.</summary>
    public string? Error => _error;

    /// <summary>True when the file itself is at fault (not the machine): a cached copy should be fetched again.</summary>
    public bool FileIsBad { get; private set; }

    /// <summary>Cancelled when the player lets the stream go; the decoder stops.</summary>
    public CancellationToken Stopping => _stop.Token;

    /// <summary>Decoder side: the size, rate and sound are known; frames follow.</summary>
    public void SetReady(VideoFrameQueue frames, double frameRate, AudioClip? sound)
    {
        FrameRate = frameRate;
        Sound = sound;
        _frames = frames;
    }

    /// <summary>Decoder side: decoding failed or cannot start.</summary>
    public void Fail(string error, bool fileIsBad)
    {
        FileIsBad = fileIsBad;
        _error = error;
        _frames?.Close();
    }

    public void Dispose()
    {
        if (_stop.IsCancellationRequested) return;
        _stop.Cancel();
        _frames?.Close();
    }
}
