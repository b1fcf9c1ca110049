using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sizzlebun.Engine.Hosting;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Scenes;

namespace Sizzlebun.Benchmarks;

/// <summary>
/// The real game scene on its first decoration screen with a meat piece held under the pointer:
/// one whole headless frame (input, the piece following the pointer, routing, drawing list) while
/// the pointer moves. Goal: no allocation per frame while a piece is dragged.
/// Run: dotnet run -c Release --project bench/Sizzlebun.Benchmarks -- --filter '*DecorationDrag*'
/// </summary>
[MemoryDiagnoser]
public class DecorationDragBenchmark
{
    private GameBench _game = null!;
    private HeadlessHost _host = null!;
    private DrawListBuilder _builder = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _game = new GameBench();
        _host = _game.Host;
        var scene = _host.Scene;
        _builder = new DrawListBuilder();
        _host.Draw = () => _builder.Build(scene);
        _host.RunFrames(3);

        // Play, plate, bun, sausage, grill, back, a meat: then hold a piece on the hotdog.
        Click(0, -110);
        Click(560, 250);
        Click(-272, 150);
        Click(560, 125);
        Click(-68, 150);
        Click(560, 0);
        Click(-204, 150);
        Click(430, -150);
        _host.RunSeconds(7.2);
        Click(560, -280);
        Click(560, -125);
        Click(-408, 150);
        _host.RunSeconds(2.5); // the hint has gone
        _host.Input.MovePointer(Screen(0, -30));
        _host.Input.PressButton(0);
        _host.RunFrames(120);
        var one = scene.FindObjectOfType<ToppingsSceneOne_Sizzlebun>();
        if (one?.shape is not { ChildCount: 1 } shape || shape.GetChild(0).GetBehaviour<TextureWidget>() is not { Alpha: 1f })
            throw new InvalidOperationException("the set-up did not end with a visible piece held on the first decoration screen");
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    private static Vector2 Screen(float vx, float vy) => new(480 + vx * 0.75f, 270 + vy * 0.75f);

    private void Click(float vx, float vy)
    {
        _host.Click(Screen(vx, vy));
        _host.RunFrame();
    }

    /// <summary>One frame of the drag, the pointer a little further along a small circle each time.</summary>
    [Benchmark]
    public void DragFrame()
    {
        _frame++;
        var a = _frame * 0.05f;
        _host.Input.MovePointer(Screen(100 * MathF.Cos(a), -30 + 60 * MathF.Sin(a)));
        _host.RunFrame();
    }
}
