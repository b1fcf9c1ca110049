using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sizzlebun.Engine.Hosting;
using Sizzlebun.Game.Eating;

namespace Sizzlebun.Benchmarks;

/// <summary>
/// Eating frames on a 1920 × 1080 canvas: a frame with a click on the canvas (pointer ray, one bite,
/// the whole buffer handed to the texture for the host to upload), then the frame that sees the
/// release. The pair is measured together, so the figure is an upper bound for the bite frame.
/// </summary>
[MemoryDiagnoser]
public class EatingFrameBenchmark
{
    private HeadlessHost _host = null!;
    private EatingPaint _paint = null!;
    private int _i;

    [GlobalSetup]
    public void Setup()
    {
        (_host, _paint) = EatingCanvas.Build();
        // Warm the input queues and the ray path once.
        for (var i = 0; i < 8; i++) BiteFrameAndRelease();
    }

    [Benchmark]
    public void BiteFrameAndRelease()
    {
        _i = (_i + 1) & 1023;
        var input = _host.Input;
        input.MovePointer(new Vector2(100 + (_i & 31) * 55, 100 + (_i >> 5) * 28));
        input.PressButton(0);
        input.ReleaseButton(0); // held through this frame, released in the next
        var before = _paint.tex!.Version;
        _host.RunFrame();
        _host.RunFrame();
        if (_paint.tex.Version != before + 1) throw new InvalidOperationException("expected exactly one upload per bite");
    }
}
