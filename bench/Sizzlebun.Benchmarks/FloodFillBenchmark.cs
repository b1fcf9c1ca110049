using BenchmarkDotNet.Attributes;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Game.Eating;

namespace Sizzlebun.Benchmarks;

/// <summary>
/// A fill of the whole 1920 × 1080 canvas (2,073,600 pixels), against filling the same buffer's
/// bytes with <see cref="Span{T}.Fill"/> as the baseline. Megapixels per second: 2.0736 ÷ mean in seconds.
/// </summary>
[MemoryDiagnoser]
public class FloodFillBenchmark
{
    private static readonly Color32 A = new(10, 200, 30, 255);
    private static readonly Color32 B = new(240, 20, 130, 255);
    private EatingPaint _paint = null!;
    private bool _flip;

    [GlobalSetup]
    public void Setup() => _paint = EatingCanvas.Build().Paint;

    [Benchmark]
    public void FloodFillWholeCanvas()
    {
        // Alternate the colours so that every call fills the whole canvas again.
        _flip = !_flip;
        _paint.paintColor = _flip ? A : B;
        _paint.FloodFill(960, 540);
    }

    [Benchmark(Baseline = true)]
    public void SpanFillSameBuffer()
    {
        _flip = !_flip;
        _paint.pixels.AsSpan().Fill(_flip ? (byte)7 : (byte)9);
    }
}
