using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Sizzlebun.Engine.Audio;
using Sizzlebun.Engine.Diagnostics;
using Sizzlebun.Engine.Platform;
using Sizzlebun.Engine.Resources;
using VideoStream = Sizzlebun.Engine.Video.VideoStream;

namespace Sizzlebun.Engine.Video;

/// <summary>
/// Decodes with the system's ffmpeg (found on PATH with ffprobe): the file is probed by ffprobe,
/// its sound (if any) read as 16-bit PCM for no longer than its picture lasts (at most
/// <see cref="MaxSoundSeconds"/>), and its picture piped as raw RGBA, rows flipped to
/// bottom-first, at a constant rate, one pass of the file per ffmpeg process, looping, into the
/// frame queue. Every one of those processes, the probe too, is a child of ours
/// (<see cref="ChildProcesses"/>), so none outlives the game, and all the work before the first
/// frame (probe, sound, first frame) has one time limit: a sound that is not read within it is
/// left out and the video plays silently. Without ffmpeg every stream fails, with one warning
/// from each decoder (the game has one).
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

    /// <summary>The longest sound kept with a video (16-bit stereo at 44.1 kHz: about 10 MB a minute).</summary>
    public const double MaxSoundSeconds = 300;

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
        _ = Task.Run(() => DecodeAsync(stream, Math.Max(1, queueFrames)));
        return stream;
    }

    private async Task DecodeAsync(VideoStream stream, int queueFrames)
    {
        var token = stream.Stopping;
        var started = Stopwatch.StartNew();
        using var startLimit = CancellationTokenSource.CreateLinkedTokenSource(token);
        startLimit.CancelAfter(FirstFrameLimit);
        try
        {
            if (!File.Exists(stream.Path))
            {
                stream.Fail("no such file: " + stream.Path, fileIsBad: true);
                return;
            }
            Probe probe;
            try
            {
                probe = await ProbeAsync(stream.Path, startLimit.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (!token.IsCancellationRequested)
            {
                stream.Fail($"no frame within {FirstFrameLimit.TotalSeconds:0.#} s", fileIsBad: true);
                return;
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                stream.Fail("not a video ffmpeg can read: " + e.Message, fileIsBad: true);
                return;
            }
            if (probe is not { Width: > 0 and var width, Height: > 0 and var height })
            {
                stream.Fail("the file has no picture", fileIsBad: true);
                return;
            }
            var rate = probe.FrameRate;
            // No more sound than the picture lasts: a long silent track must not fill the memory.
            var soundSeconds = Math.Min(MaxSoundSeconds, probe.Duration > 0 ? probe.Duration : MaxSoundSeconds);
            var sound = probe.HasSound ? await ReadSoundAsync(stream.Path, soundSeconds, startLimit.Token, token).ConfigureAwait(false) : null;
            var frames = new VideoFrameQueue(width, height, queueFrames);
            stream.SetReady(frames, rate, sound);
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"video '{System.IO.Path.GetFileName(stream.Path)}': {width}x{height} at {rate:0.##} fps, {probe.Duration:0.#} s, sound {(sound == null ? "none" : sound.LengthSeconds.ToString("0.#", CultureInfo.InvariantCulture) + " s")}"));
            var left = FirstFrameLimit - started.Elapsed;
            await PipeFramesAsync(stream, frames, rate, TimeSpan.FromSeconds(probe.Duration), left > TimeSpan.Zero ? left : TimeSpan.Zero, token).ConfigureAwait(false);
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

    private async Task PipeFramesAsync(VideoStream stream, VideoFrameQueue frames, double rate, TimeSpan duration, TimeSpan firstFrameLimit, CancellationToken token)
    {
        // One pass of the file per decoder process, started again at its end, so each pass is
        // counted: a file that gives no frame, or ends well before its declared length (a cut
        // download that would otherwise loop a frozen picture), is reported as a bad file.
        var expected = duration.TotalSeconds * rate;
        long index = 0;
        for (var pass = 0; !token.IsCancellationRequested; pass++)
        {
            var before = index;
            var outcome = await DecodePassAsync(stream.Path, frames, rate, index, firstFrameLimit, token, shown => index = shown).ConfigureAwait(false);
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
    private async Task<string?> DecodePassAsync(string path, VideoFrameQueue frames, double rate, long first, TimeSpan firstFrameLimit, CancellationToken token, Action<long> shown)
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
        if (first == 0) firstFrame.CancelAfter(firstFrameLimit);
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

    internal readonly record struct Probe(int Width, int Height, double FrameRate, double Duration, bool HasSound);

    // ffprobe as a child of ours like every decoder process, its report read as JSON.
    private async Task<Probe> ProbeAsync(string path, CancellationToken token)
    {
        var start = new ProcessStartInfo(System.IO.Path.Combine(_binaries!, "ffprobe"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-v", "error", "-print_format", "json", "-show_format", "-show_streams", path })
            start.ArgumentList.Add(a);
        var process = ChildProcesses.Start(start);
        string json, said;
        try
        {
            var errors = process.StandardError.ReadToEndAsync(token);
            json = await process.StandardOutput.ReadToEndAsync(token).ConfigureAwait(false);
            said = (await errors.ConfigureAwait(false)).Trim();
            await process.WaitForExitAsync(token).ConfigureAwait(false);
        }
        finally
        {
            ChildProcesses.End(process);
        }
        if (json.Trim().Length == 0) throw new InvalidDataException(said.Length > 0 ? said : "ffprobe said nothing");
        return ParseProbe(json);
    }

    internal static Probe ParseProbe(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        int width = 0, height = 0;
        double rate = 0, duration = 0;
        var hasSound = false;
        var seenPicture = false;
        if (root.TryGetProperty("streams", out var streams) && streams.ValueKind == JsonValueKind.Array)
        {
            foreach (var st in streams.EnumerateArray())
            {
                var type = st.TryGetProperty("codec_type", out var t) ? t.GetString() : null;
                if (type == "audio") hasSound = true;
                if (type != "video" || seenPicture) continue;
                seenPicture = true;
                width = st.TryGetProperty("width", out var w) && w.TryGetInt32(out var wi) ? wi : 0;
                height = st.TryGetProperty("height", out var h) && h.TryGetInt32(out var hi) ? hi : 0;
                rate = Rate(st, "avg_frame_rate") is > 0 and < 240 and var avg ? avg : Rate(st, "r_frame_rate") is > 0 and < 240 and var real ? real : 25;
                duration = Seconds(st);
            }
        }
        if (duration <= 0 && root.TryGetProperty("format", out var format)) duration = Seconds(format);
        return new Probe(width, height, rate, duration, hasSound);
    }

    private static double Rate(JsonElement stream, string name)
    {
        if (!stream.TryGetProperty(name, out var v) || v.GetString() is not { } text) return 0;
        var parts = text.Split('/');
        if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var n)) return 0;
        if (parts.Length == 1) return n;
        return double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d > 0 ? n / d : 0;
    }

    private static double Seconds(JsonElement o) =>
        o.TryGetProperty("duration", out var v) && v.GetString() is { } text
        && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 && double.IsFinite(s) ? s : 0;

    // The sound is read by one more child of ours, so it too is ended with the game; no longer
    // than the picture lasts and within the time limit before the first frame, else left out.
    private async Task<AudioClip?> ReadSoundAsync(string path, double seconds, CancellationToken limit, CancellationToken token)
    {
        var start = new ProcessStartInfo(System.IO.Path.Combine(_binaries!, "ffmpeg"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-nostdin", "-hide_banner", "-loglevel", "error", "-i", path, "-vn", "-t", seconds.ToString("0.###", CultureInfo.InvariantCulture),
            "-acodec", "pcm_s16le", "-ar", "44100", "-ac", "2", "-f", "wav", "pipe:1" })
            start.ArgumentList.Add(a);
        using var wav = new MemoryStream();
        var process = ChildProcesses.Start(start);
        try
        {
            var errors = process.StandardError.ReadToEndAsync(CancellationToken.None);
            await process.StandardOutput.BaseStream.CopyToAsync(wav, limit).ConfigureAwait(false);
            await errors.WaitAsync(TimeSpan.FromSeconds(5), limit).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            // What it said does not matter once the sound is read.
        }
        catch (OperationCanceledException) when (!token.IsCancellationRequested)
        {
            Log.Warning("the sound of '" + path + "' was not read within the time limit; the video plays silently");
            return null;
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
