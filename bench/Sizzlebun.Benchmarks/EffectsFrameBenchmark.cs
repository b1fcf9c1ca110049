/*
 * Measures a scene that mixes widgets, particle systems and sprites in two ways: building the draw
 * list alone, and running a complete frame. Setup creates the objects under one UI root and runs
 * the host until the particle counts have levelled out. Both benchmarks then work on that same
 * scene through one shared DrawListBuilder, which the host's Draw callback also uses.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.Hosting;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.Benchmarks;

/// <summary>
/// A grill's worth of effects: fire, smoke and sparks (about 170 live particles), a few scene
/// sprites, one with a render queue on its material, over 100 widgets: a whole headless frame
/// (particle simulation included) plus the draw list build. Goal: no allocation per frame.
/// Run: dotnet run -c Release --project bench/Sizzlebun.Benchmarks -- --filter '*EffectsFrame*'
/// </summary>
[MemoryDiagnoser]
public class EffectsFrameBenchmark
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
        var texture = new Texture(8, 8, "t");
        // Widgets step 12 units to the right and cycle through ten rows 60 apart: i = 37 lands at
        // x = -156, y = 120. Depths repeat from 0 to 19, so the sprites at 3 and the effects at 5
        // to 7 sort in among the widgets.
        for (var i = 0; i < 100; i++)
        {
            var o = scene.CreateObject("w" + i, root);
            o.LocalPosition = new Vector3(i * 12 - 600, (i % 10) * 60 - 300, 0);
            o.AddBehaviour(new TextureWidget { Texture = texture, Width = 40, Height = 40, Depth = i % 20 });
        }
        var grill = scene.CreateObject("grill", root);
        AddEffect(grill, "fire", rate: 60, life: 1f, depth: 5);
        AddEffect(grill, "smoke", rate: 30, life: 2.5f, depth: 6);
        AddEffect(grill, "sparks", rate: 40, life: 0.8f, depth: 7);
        for (var i = 0; i < 4; i++)
        {
            var s = scene.CreateObject("sprite" + i, grill);
            s.LocalPosition = new Vector3(i * 100, 0, 0);
            var r = s.AddBehaviour(new SpriteRenderer { Sprite = texture, PixelsPerUnit = 0.1f, Depth = 3 });
            // Only the first sprite gets a render queue, so the sort meets both cases.
            if (i == 0) r.Material!.RenderQueue = 12;
        }
        _builder = new DrawListBuilder();
        _host.Draw = () => _builder.Build(scene);
        // 300 frames at 1/60 s are 5 s, twice the longest base lifetime of 2.5 s, so births and
        // deaths balance before measuring starts.
        _host.RunFrames(300);
    }

    /// <summary>
    /// The steady count is roughly rate times life: 60 for fire, 75 for smoke and 32 for sparks,
    /// all under the cap of 128.
    /// </summary>
    private static void AddEffect(Sizzlebun.Engine.Core.SceneObject parent, string name, float rate, float life, int depth)
    {
        var o = parent.Scene.CreateObject(name, parent);
        var p = o.AddBehaviour(new ParticleSystem
        {
            MaxParticles = 128,
            EmissionRate = rate,
            Lifetime = life,
            LifetimeJitter = 0.3f,
            Speed = 80,
            SpeedJitter = 0.4f,
            Spread = 40,
            EmitBox = new Vector2(200, 10),
            Gravity = new Vector2(0, 20),
            StartSize = 30,
            EndSize = 60,
            EndColor = new Color32(255, 255, 255, 0),
        });
        p.Renderer.Material!.MainTexture = new Texture(8, 8, name);
        p.Renderer.Depth = depth;
    }

    /// <summary>
    /// No frame runs here, so the particles stay where the last frame left them.
    /// </summary>
    [Benchmark]
    public int BuildAndSort() => _builder.Build(_host.Scene).Count;

    [Benchmark]
    public void WholeFrame() => _host.RunFrame();
}
