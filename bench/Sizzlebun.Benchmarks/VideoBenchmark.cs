using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.Video;

namespace Sizzlebun.Benchmarks;

/// <summary>
/// The promo video path at 960×540: the system's ffmpeg decoding a looping H.264 file into the
/// frame queue, and each frame copied into the texture the window uploads. One operation is one
/// frame, taken as soon as it is decoded, so the mean is the time per frame (its inverse the
/// frames per second) and the allocation column counts every thread's bytes per frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class VideoBenchmark
{
    private const int FramesPerInvoke = 60;
    private string _folder = "";
    private VideoStream _stream = null!;
    private VideoFrameQueue _frames = null!;
    private readonly Texture _texture = new(960, 540, "video");
    private long _next;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("sizzlebun-video-bench-").FullName;
        var path = Path.Combine(_folder, "promo.mp4");
        var make = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true };
        foreach (var a in new[] { "-hide_banner", "-loglevel", "error", "-y", "-f", "lavfi", "-i", "testsrc2=s=960x540:r=30:d=4", "-c:v", "libx264", "-pix_fmt", "yuv420p", path })
            make.ArgumentList.Add(a);
        using (var p = Process.Start(make)!)
        {
            var errors = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException("ffmpeg could not make the benchmark video: " + errors);
        }
        var decoder = new FfmpegVideoDecoder();
        if (!decoder.IsAvailable) throw new InvalidOperationException("the video benchmark needs ffmpeg on PATH");
        _stream = decoder.Open(path, 8);
        var limit = Stopwatch.StartNew();
        while (!_stream.IsReady && _stream.Error == null && limit.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(5);
        _frames = _stream.Frames ?? throw new InvalidOperationException("the benchmark video does not decode: " + _stream.Error);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _stream.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void DecodeAndUpload()
    {
        for (var i = 0; i < FramesPerInvoke; i++)
        {
            // Frames come at k / 30 s; asking for exactly the next one takes it and drops none.
            var due = (_next + 0.5) / _stream.FrameRate;
            var spin = new SpinWait();
            while (!_frames.TryTakeDue(due, _texture.Pixels, out _))
            {
                if (_stream.Error != null) throw new InvalidOperationException(_stream.Error);
                spin.SpinOnce();
            }
            _texture.Apply();
            _next++;
        }
    }
}
