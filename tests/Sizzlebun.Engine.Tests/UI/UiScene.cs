/*
 * Builds the small UI scene that the UI tests share and offers short ways to add nodes, pictures
 * and buttons, to click and to fetch a draw list. Positions are in virtual units relative to the
 * parent, and nothing here runs a frame on its own except what the host does for a click, so tests
 * call Host.RunFrame after building.
 */
using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.Hosting;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.Engine.Tests.UI;

/// <summary>A headless 960×540 screen with the scene camera and a UI root (0.75 screen pixels per virtual pixel).</summary>
public sealed class UiScene
{
    public UiScene(double timeStep = 1.0 / 60)
    {
        // The host must exist first, because Scene is read from it.
        Host = new HeadlessHost(timeStep: timeStep);
        var camera = Scene.CreateObject("Main Camera");
        camera.Tag = "Camera";
        camera.AddBehaviour<Camera>();
        Root = Scene.CreateObject("UI Root").AddBehaviour<UIRoot>();
    }

    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;
    public UIRoot Root { get; }
    public static readonly Texture White = new(2, 2, "white");

    public SceneObject Node(string name, SceneObject? parent = null, float x = 0, float y = 0)
    {
        // Without a parent the node goes under the UI root, whose scale turns virtual units into
        // world units.
        var o = Scene.CreateObject(name, parent ?? Root.SceneObject);
        o.LocalPosition = new Vector3(x, y, 0);
        return o;
    }

    public TextureWidget Picture(string name, SceneObject? parent = null, float x = 0, float y = 0, float w = 100, float h = 100, int depth = 0)
    {
        var widget = Node(name, parent, x, y).AddBehaviour(new TextureWidget { Texture = White, Width = w, Height = h, Depth = depth });
        return widget;
    }

    public Button Button(string name, SceneObject? parent = null, float x = 0, float y = 0, int depth = 0, Action? onClick = null)
    {
        var o = Picture(name, parent, x, y, 100, 100, depth).SceneObject;
        var b = o.AddBehaviour<Button>();
        if (onClick != null) b.OnClick.Add(onClick);
        return b;
    }

    /// <summary>A virtual point as a screen point (pixels from the lower-left).</summary>
    public static Vector2 Screen(float vx, float vy) => new(480 + vx * 0.75f, 270 + vy * 0.75f);

    public void Click(float vx, float vy) => Host.Click(Screen(vx, vy));

    /// <summary>
    /// A new builder for each call, so a later call does not write into a list fetched before.
    /// </summary>
    public DrawList Draw() => new DrawListBuilder().Build(Scene);
}
