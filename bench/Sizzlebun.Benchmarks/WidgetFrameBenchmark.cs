using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.Hosting;
using Sizzlebun.Engine.Tweens;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.Benchmarks;

/// <summary>
/// A UI of 500 widgets in 5 panels (every tenth one with a scale tween running, every
/// twentieth a button): building and sorting the frame's draw list, and a whole headless frame
/// with pointer routing plus the build. Goal: no allocation per frame once running.
/// Run: dotnet run -c Release --project bench/Sizzlebun.Benchmarks -- --filter '*WidgetFrame*'
/// </summary>
[MemoryDiagnoser]
public class WidgetFrameBenchmark
{
    private HeadlessHost _host = null!;
    private DrawListBuilder _builder = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(timeStep: 1.0 / 60);
        var scene = _host.Scene;
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = "Camera";
        camera.AddBehaviour<Camera>();
        var root = scene.CreateObject("UI Root");
        root.AddBehaviour<UIRoot>();
        var texture = new Texture(8, 8, "w");
        var random = new Random(7);
        for (var p = 0; p < 5; p++)
        {
            var panel = scene.CreateObject("panel" + p, root);
            panel.AddBehaviour(new UIPanel { Depth = 4 - p, Clip = p % 2 == 0, ViewSize = new Vector2(1000, 600) });
            for (var i = 0; i < 100; i++)
            {
                var o = scene.CreateObject($"w{p}-{i}", panel);
                o.LocalPosition = new Vector3(random.Next(-600, 600), random.Next(-340, 340), 0);
                o.AddBehaviour(new TextureWidget { Texture = texture, Width = 40, Height = 40, Depth = random.Next(0, 20) });
                if (i % 10 == 0) o.AddBehaviour(new ScaleTween { From = new Vector3(0.8f), To = Vector3.One, Duration = 0.7f, Style = TweenStyle.PingPong });
                if (i % 20 == 0) o.AddBehaviour<Button>();
            }
        }
        _builder = new DrawListBuilder();
        _host.Draw = () => _builder.Build(scene);
        _host.Input.MovePointer(new Vector2(480, 270));
        _host.RunFrames(120);
    }

    [Benchmark]
    public int BuildAndSort() => _builder.Build(_host.Scene).Count;

    [Benchmark]
    public void WholeFrame() => _host.RunFrame();
}
