namespace Sizzlebun.Engine.Video;

/// <summary>
/// Turns a local video file into frames for <see cref="VideoPlayer"/>. Hosts put one in the
/// scene's services; without one the player uses the system's ffmpeg.
/// </summary>
public interface IVideoDecoder
{
    /// <summary>
    /// Starts decoding <paramref name="path"/> ahead, looping, into a queue of
    /// <paramref name="queueFrames"/> frames. Returns at once; the stream becomes ready (or
    /// fails) later, on the decoder's own thread.
    /// </summary>
    VideoStream Open(string path, int queueFrames);
}
