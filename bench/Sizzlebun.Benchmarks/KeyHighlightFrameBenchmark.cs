using BenchmarkDotNet.Attributes;
using Sizzlebun.Engine.Hosting;
using Sizzlebun.Engine.Input;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.Benchmarks;

/// <summary>
/// The real game scene played by keys: one whole headless frame (input, the key navigation, the
/// highlight's widgets, routing, drawing list) with the highlight shown on the main menu, and with
/// a piece held by the hand while an arrow key is held down (the hand moves every frame). Goal: no
/// allocation per frame in either.
/// Run: dotnet run -c Release --project bench/Sizzlebun.Benchmarks -- --filter '*KeyHighlight*'
/// </summary>
[MemoryDiagnoser]
public class KeyHighlightFrameBenchmark
{
    private GameBench _game = null!;
    private HeadlessHost _host = null!;
    private DrawListBuilder _builder = null!;

    [Params(false, true)]
    public bool HoldingAPiece { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _game = new GameBench();
        _host = _game.Host;
        var scene = _host.Scene;
        _builder = new DrawListBuilder();
        _host.Draw = () => _builder.Build(scene);
        _host.RunFrames(3);
        _host.TapKey(Key.Tab);
        if (HoldingAPiece)
        {
            // Play, plate, bun, sausage, on, next, a meat: each by Enter on where the highlight goes.
            foreach (var settle in new[] { 0.6, 0.6, 0.6, 0.6, 0.6, 0.6, 0.6, 7.2, 0.6, 0.6, 0.6 })
            {
                _host.TapKey(Key.Enter);
                _host.RunSeconds(settle);
            }
            if (!scene.Navigation.IsHolding) throw new InvalidOperationException("the set-up did not end with a piece held by the hand");
            _host.Input.PressKey(Key.Left);
        }
        _host.RunFrames(120);
        if (!scene.Navigation.IsShown) throw new InvalidOperationException("the highlight is not shown");
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void Frame()
    {
        _host.RunFrame();
        if (HoldingAPiece)
        {
            // Back and forth, so the hand never rests against the window's edge.
            var left = _host.Scene.Clock.FrameCount / 60 % 2 == 0;
            _host.Input.ReleaseKey(left ? Key.Right : Key.Left);
            _host.Input.PressKey(left ? Key.Left : Key.Right);
        }
    }
}
