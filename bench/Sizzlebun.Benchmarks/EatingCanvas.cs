/*
 * Assembles a small headless scene for the eating benchmarks: a tagged camera, a textured canvas
 * object and an EatingPaint with a single custom brush. One frame runs once the scene is complete,
 * and only then is the brush read. Callers that stamp or fill directly keep just the paint, while
 * those that drive input and frames need the host too.
 */
using System.Numerics;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.Hosting;
using Sizzlebun.Engine.Resources;
using Sizzlebun.Game.Eating;

namespace Sizzlebun.Benchmarks;

/// <summary>The eating canvas as the final screen sets it up: a full-screen picture, the game's large bite brush.</summary>
internal static class EatingCanvas
{
    public const int Width = 1920;
    public const int Height = 1080;

    public static (HeadlessHost Host, EatingPaint Paint) Build()
    {
        var host = new HeadlessHost(screenWidth: Width, screenHeight: Height);
        var camera = host.Scene.CreateObject("Main Camera");
        camera.Tag = "Camera";
        camera.LocalPosition = new Vector3(0, 0, -10);
        camera.AddBehaviour<Camera>();
        var picture = new Texture(Width, Height, "screenshot");
        picture.Pixels.AsSpan().Fill(200);
        var material = new Material("Canvas");
        material.MainTexture = picture;
        var canvas = host.Scene.CreateObject("Canvas");
        canvas.Layer = 8;
        canvas.AddBehaviour(new MeshRenderer { Material = material });
        // A missing brush stops the set-up here, so customBrushes never holds a null.
        var brush = new ResourceLoader(ResourceLoader.FindDefaultRoot()).LoadTexture("brushes/bite_large")
            ?? throw new InvalidOperationException("the bite brush is missing from assets/");
        // The mask 1 << 8 is 256, the bit for the canvas's layer 8; change both together.
        var paint = canvas.AddBehaviour(new EatingPaint
        {
            paintLayerMask = 1 << 8,
            drawMode = DrawMode1.CustomBrush,
            customBrushes = [brush],
            useCustomBrushAlpha = false,
            useAdditiveColors = false,
            connectBrushStokes = false,
        });
        host.RunFrame();
        paint.ReadCurrentCustomBrush();
        return (host, paint);
    }
}
