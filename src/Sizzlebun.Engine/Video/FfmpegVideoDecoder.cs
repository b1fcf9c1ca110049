using System.Diagnostics;
using System.Globalization;
using FFMpegCore;
using Sizzlebun.Engine.Audio;
using Sizzlebun.Engine.Diagnostics;
using Sizzlebun.Engine.Platform;
using Sizzlebun.Engine.Resources;
using VideoStream = Sizzlebun.Engine.Video.VideoStream;

namespace Sizzlebun.Engine.Video;

/// <summary>
/// Decodes with the system's ffmpeg (found on PATH with ffprobe): the file is probed (through
/// FFMpegCore), its sound (if any) read whole as 16-bit PCM, and its picture piped as raw RGBA,
/// rows flipped to bottom-first, at a constant rate, one pass of the file per ffmpeg process,
/// looping, into the frame queue. Those processes are children of ours
/// (<see cref="ChildProcesses"/>), so none outlives the game, and the first frame has a time
/// limit. Without ffmpeg every stream fails, with one warning from each decoder (the game has one).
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

    /// <summary>How long the first frame may take before the file is given up as unplayable.</summary>
    public TimeSpan FirstFrameLimit { get; init; } = TimeSpan.FromSeconds(5);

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

    private async Task DecodeAsync(VideoStream stream, FFOptions options, int queueFrames)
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
            var sound = probe.PrimaryAudioStream != null ? await ReadSoundAsync(stream.Path, token).ConfigureAwait(false) : null;
            var frames = new VideoFrameQueue(width, height, queueFrames);
            stream.SetReady(frames, rate, sound);
            await PipeFramesAsync(stream, frames, rate, video.Duration > TimeSpan.Zero ? video.Duration : probe.Duration, token).ConfigureAwait(false);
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

    private async Task PipeFramesAsync(VideoStream stream, VideoFrameQueue frames, double rate, TimeSpan duration, CancellationToken token)
    {
        // One pass of the file per decoder process, started again at its end, so each pass is
        // counted: a file that gives no frame, or ends well before its declared length (a cut
        // download that would otherwise loop a frozen picture), is reported as a bad file.
        var expected = duration.TotalSeconds * rate;
        long index = 0;
        for (var pass = 0; !token.IsCancellationRequested; pass++)
        {
            var before = index;
            var outcome = await DecodePassAsync(stream.Path, frames, rate, index, token, shown => index = shown).ConfigureAwait(false);
            if (token.IsCancellationRequested) return;
            var got = index - before;
            if (outcome != null && got == 0)
            {
                stream.Fail(outcome, fileIsBad: true);
                return;
            }
            if (got == 0)
            {
                stream.Fail("ffmpeg gave no frames", fileIsBad: true);
                return;
            }
            if (pass == 0 && expected >= 4 && got < expected * 0.9 - 1)
            {
                stream.Fail($"the file ends early: {got} of {Math.Round(expected)} frames", fileIsBad: true);
                return;
            }
        }
    }

    /// <summary>
    /// Decodes the file once into the queue; frames are numbered on from <paramref name="first"/>.
    /// Null when the pass ran to its end (or was stopped), else why it was given up.
    /// </summary>
    private async Task<string?> DecodePassAsync(string path, VideoFrameQueue frames, double rate, long first, CancellationToken token, Action<long> shown)
    {
        var start = new ProcessStartInfo(System.IO.Path.Combine(_binaries!, "ffmpeg"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-nostdin", "-hide_banner", "-loglevel", "error", "-i", path, "-an", "-vf", "vflip",
            "-r", rate.ToString("0.###", CultureInfo.InvariantCulture), "-pix_fmt", "rgba", "-f", "rawvideo", "pipe:1" })
            start.ArgumentList.Add(a);
        var process = ChildProcesses.Start(start);
        var errors = process.StandardError.ReadToEndAsync(CancellationToken.None);
        using var firstFrame = CancellationTokenSource.CreateLinkedTokenSource(token);
        if (first == 0) firstFrame.CancelAfter(FirstFrameLimit);
        var index = first;
        try
        {
            var pipe = process.StandardOutput.BaseStream;
            while (true)
            {
                var slot = frames.BeginWrite(token);
                if (slot.IsEmpty) return null;
                var read = await pipe.ReadAtLeastAsync(slot, slot.Length, throwOnEndOfStream: false, firstFrame.Token).ConfigureAwait(false);
                if (read < slot.Length) break;
                frames.EndWrite(index / rate);
                index++;
                shown(index);
                // The first frame arrived: from here the queue, not a limit, paces the decoder.
                if (index == first + 1 && first == 0) firstFrame.CancelAfter(Timeout.InfiniteTimeSpan);
            }
            // The pass ran to its end and ffmpeg closed its output: what it said, read before it is let go.
            var said = (await errors.WaitAsync(TimeSpan.FromSeconds(5), token).ConfigureAwait(false)).Trim();
            return said.Length == 0 ? null : "ffmpeg: " + (said.Length > 300 ? said[..300] : said);
        }
        catch (TimeoutException)
        {
            return null;
        }
        catch (OperationCanceledException) when (!token.IsCancellationRequested)
        {
            return $"no frame within {FirstFrameLimit.TotalSeconds:0.#} s";
        }
        finally
        {
            ChildProcesses.End(process);
        }
    }

    // The sound is read whole by one more child of ours, so it too is ended with the game.
    private async Task<AudioClip?> ReadSoundAsync(string path, CancellationToken token)
    {
        var start = new ProcessStartInfo(System.IO.Path.Combine(_binaries!, "ffmpeg"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-nostdin", "-hide_banner", "-loglevel", "error", "-i", path, "-vn", "-acodec", "pcm_s16le", "-ar", "44100", "-ac", "2", "-f", "wav", "pipe:1" })
            start.ArgumentList.Add(a);
        using var wav = new MemoryStream();
        var process = ChildProcesses.Start(start);
        try
        {
            var errors = process.StandardError.ReadToEndAsync(CancellationToken.None);
            await process.StandardOutput.BaseStream.CopyToAsync(wav, token).ConfigureAwait(false);
            await errors.WaitAsync(TimeSpan.FromSeconds(5), token).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            // What it said does not matter once the sound is read.
        }
        finally
        {
            ChildProcesses.End(process);
        }
        var clip = WavDecoder.TryDecode(wav.GetBuffer().AsSpan(0, (int)wav.Length), System.IO.Path.GetFileName(path), out var problem);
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
