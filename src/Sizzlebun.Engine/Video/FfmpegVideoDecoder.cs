using System.Globalization;
using FFMpegCore;
using FFMpegCore.Pipes;
using Sizzlebun.Engine.Audio;
using Sizzlebun.Engine.Diagnostics;
using Sizzlebun.Engine.Resources;
using VideoStream = Sizzlebun.Engine.Video.VideoStream;

namespace Sizzlebun.Engine.Video;

/// <summary>
/// Decodes with the system's ffmpeg (found on PATH with ffprobe) through FFMpegCore: the
/// file is probed, its sound (if any) read whole as 16-bit PCM, and its picture piped as raw
/// RGBA, rows flipped to bottom-first, at a constant rate, looping forever, into the frame
/// queue. Without ffmpeg every stream fails, with one warning from each decoder (the game has one).
/// </summary>
public sealed class FfmpegVideoDecoder : IVideoDecoder
{
    private readonly string? _binaries;
    private int _warned;

    /// <param name="binaryFolder">Where ffmpeg and ffprobe are; null: search PATH.</param>
    public FfmpegVideoDecoder(string? binaryFolder = null)
    {
        _binaries = binaryFolder == null ? FindOnPath() : HasTools(binaryFolder) ? binaryFolder : null;
    }

    /// <summary>Whether ffmpeg and ffprobe were found.</summary>
    public bool IsAvailable => _binaries != null;

    public VideoStream Open(string path, int queueFrames)
    {
        var stream = new VideoStream(path);
        if (_binaries == null)
        {
            if (Interlocked.Exchange(ref _warned, 1) == 0)
                Log.Warning("ffmpeg is not installed (or not on PATH): promo videos are not shown, only their labels");
            stream.Fail("ffmpeg is not installed", fileIsBad: false);
            return stream;
        }
        var options = new FFOptions { BinaryFolder = _binaries };
        _ = Task.Run(() => DecodeAsync(stream, options, Math.Max(1, queueFrames)));
        return stream;
    }

    private static async Task DecodeAsync(VideoStream stream, FFOptions options, int queueFrames)
    {
        var token = stream.Stopping;
        try
        {
            if (!File.Exists(stream.Path))
            {
                stream.Fail("no such file: " + stream.Path, fileIsBad: true);
                return;
            }
            IMediaAnalysis probe;
            try
            {
                probe = await FFProbe.AnalyseAsync(stream.Path, options, cancellationToken: token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                stream.Fail("not a video ffmpeg can read: " + e.Message, fileIsBad: true);
                return;
            }
            var video = probe.PrimaryVideoStream;
            if (video is not { Width: > 0 and var width, Height: > 0 and var height })
            {
                stream.Fail("the file has no picture", fileIsBad: true);
                return;
            }
            var rate = video.AverageFrameRate is > 0 and < 240 ? video.AverageFrameRate : video.RealFrameRate is > 0 and < 240 ? video.RealFrameRate : 25;
            var sound = probe.PrimaryAudioStream != null ? await ReadSoundAsync(stream.Path, options, token).ConfigureAwait(false) : null;
            var frames = new VideoFrameQueue(width, height, queueFrames);
            stream.SetReady(frames, rate, sound);
            await PipeFramesAsync(stream, frames, rate, options, token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // The player let the stream go.
        }
        catch (Exception e)
        {
            if (!token.IsCancellationRequested) stream.Fail("decoding failed: " + e.Message, fileIsBad: true);
        }
    }

    private static async Task PipeFramesAsync(VideoStream stream, VideoFrameQueue frames, double rate, FFOptions options, CancellationToken token)
    {
        var rateText = rate.ToString("0.###", CultureInfo.InvariantCulture);
        long index = 0;
        var sink = new StreamPipeSink(async (pipe, ct) =>
        {
            while (!ct.IsCancellationRequested)
            {
                var slot = frames.BeginWrite(ct);
                if (slot.IsEmpty) return;
                var read = await pipe.ReadAtLeastAsync(slot, slot.Length, throwOnEndOfStream: false, ct).ConfigureAwait(false);
                if (read < slot.Length) return;
                frames.EndWrite(index / rate);
                index++;
            }
        });
        await FFMpegArguments
            .FromFileInput(stream.Path, true, o => o.WithCustomArgument("-stream_loop -1"))
            .OutputToPipe(sink, o => o
                .WithCustomArgument("-an -vf vflip -r " + rateText)
                .WithCustomArgument("-pix_fmt rgba")
                .ForceFormat("rawvideo"))
            .CancellableThrough(token)
            .ProcessAsynchronously(throwOnError: false, options)
            .ConfigureAwait(false);
        if (!token.IsCancellationRequested && index == 0) stream.Fail("ffmpeg gave no frames", fileIsBad: true);
    }

    private static async Task<AudioClip?> ReadSoundAsync(string path, FFOptions options, CancellationToken token)
    {
        using var wav = new MemoryStream();
        await FFMpegArguments
            .FromFileInput(path)
            .OutputToPipe(new StreamPipeSink(wav), o => o
                .WithCustomArgument("-vn -acodec pcm_s16le -ar 44100 -ac 2")
                .ForceFormat("wav"))
            .CancellableThrough(token)
            .ProcessAsynchronously(throwOnError: false, options)
            .ConfigureAwait(false);
        var clip = WavDecoder.TryDecode(wav.GetBuffer().AsSpan(0, (int)wav.Length), Path.GetFileName(path), out var problem);
        if (clip == null) Log.Warning("the sound of '" + path + "' could not be read (" + problem + "); the video plays silently");
        return clip;
    }

    private static string? FindOnPath()
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(System.IO.Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            if (HasTools(dir)) return dir;
        return null;
    }

    private static bool HasTools(string folder)
    {
        var suffix = OperatingSystem.IsWindows() ? ".exe" : "";
        return File.Exists(System.IO.Path.Combine(folder, "ffmpeg" + suffix)) && File.Exists(System.IO.Path.Combine(folder, "ffprobe" + suffix));
    }
}
