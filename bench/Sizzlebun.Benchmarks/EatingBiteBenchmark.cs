using BenchmarkDotNet.Attributes;
using Sizzlebun.Game.Eating;

namespace Sizzlebun.Benchmarks;

/// <summary>One bite: a stamp of the game's large bite brush on a 1920 × 1080 canvas.</summary>
[MemoryDiagnoser]
public class EatingBiteBenchmark
{
    private EatingPaint _paint = null!;
    private int _i;

    [GlobalSetup]
    public void Setup() => _paint = EatingCanvas.Build().Paint;

    [Benchmark]
    public void Bite()
    {
        // Walk over the canvas so that most bites land on pixels that are still there.
        _i = (_i + 1) & 1023;
        _paint.DrawCustomBrush(100 + (_i & 31) * 55, 100 + (_i >> 5) * 28);
    }
}
