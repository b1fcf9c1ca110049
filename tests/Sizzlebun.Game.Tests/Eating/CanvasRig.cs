using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Diagnostics;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.Hosting;
using Sizzlebun.Game.Eating;

namespace Sizzlebun.Game.Tests.Eating;

/// <summary>
/// A headless scene with the scene camera and one canvas object (renderer, material, the canvas on
/// layer 8), brought to life by one frame. A picture given here sits in the material's main texture
/// before creation, so the canvas takes its size and shows it.
/// </summary>
public sealed class CanvasRig : IDisposable, ILogSink
{
    public const int CanvasLayer = 8;
    private readonly IDisposable _log;

    public CanvasRig(Action<EatingPaint>? configure = null, Texture? picture = null, int screenWidth = 960, int screenHeight = 540, string materialName = "Canvas", bool runFirstFrame = true)
    {
        _log = Log.Attach(this);
        Host = new HeadlessHost(screenWidth: screenWidth, screenHeight: screenHeight);
        var camera = Host.Scene.CreateObject("Main Camera");
        camera.Tag = "Camera";
        camera.LocalPosition = new Vector3(0, 0, -10);
        Camera = camera.AddBehaviour<Camera>();
        Canvas = Host.Scene.CreateObject("Canvas");
        Canvas.Layer = CanvasLayer;
        Material = new Material(materialName);
        Material.SetTexture(Material.MainTextureProperty, picture);
        Renderer = Canvas.AddBehaviour(new MeshRenderer { Material = Material });
        Paint = new EatingPaint { paintLayerMask = 1 << CanvasLayer };
        configure?.Invoke(Paint);
        Canvas.AddBehaviour(Paint);
        if (runFirstFrame) Host.RunFrame();
    }

    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;
    public Camera Camera { get; }
    public SceneObject Canvas { get; }
    public Material Material { get; }
    public MeshRenderer Renderer { get; }
    public EatingPaint Paint { get; }
    private readonly List<(LogLevel Level, string Text)> _lines = [];

    /// <summary>The log lines so far (the log is process-wide: other tests' background work may write too).</summary>
    public List<(LogLevel Level, string Text)> Lines
    {
        get { lock (_lines) return [.. _lines]; }
    }

    public void Write(LogLevel level, string text)
    {
        lock (_lines) _lines.Add((level, text));
    }

    public void Dispose() => _log.Dispose();

    public static Texture Filled(int width, int height, Color32 colour)
    {
        var t = new Texture(width, height);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++) t.SetPixel(x, y, colour);
        return t;
    }

    public Color32 Pixel(int x, int y)
    {
        var p = Paint.pixels!;
        var i = (x + y * Paint.texWidth) * 4;
        return new Color32(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    /// <summary>Canvas pixels that differ from <paramref name="colour"/>.</summary>
    public List<(int X, int Y)> PixelsNot(Color32 colour)
    {
        var found = new List<(int, int)>();
        for (var y = 0; y < Paint.texHeight; y++)
            for (var x = 0; x < Paint.texWidth; x++)
                if (Pixel(x, y) != colour) found.Add((x, y));
        return found;
    }
}
