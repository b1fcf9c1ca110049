using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.Resources;
using Sizzlebun.Engine.Text;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.AdNetworks.StandIn;

/// <summary>Builds the stand-in ads' widgets over the game's UI, from the game's "ui" atlas.</summary>
internal sealed class AdWidgets
{
    /// <summary>Above every screen and popup of the game.</summary>
    public const int FullScreenDepth = 1000;
    public const int BannerDepth = 900;

    private static Texture? _plain;

    private AdWidgets(Scene scene, SceneObject root)
    {
        Scene = scene;
        Root = root;
        Atlas = scene.Services.Get<ResourceLoader>()?.LoadAtlas("ui");
        Resources = scene.Services.Get<ResourceLoader>();
    }

    public Scene Scene { get; }
    public SceneObject Root { get; }
    public ISpriteSource? Atlas { get; }
    public ResourceLoader? Resources { get; }

    /// <summary>
    /// Where to draw: the given stage when it is up, else the first UI root; null when no screen
    /// is up yet.
    /// </summary>
    public static AdWidgets? For(Scene scene, SceneObject? stage)
    {
        if (stage is { ActiveInHierarchy: true, IsDestroyed: false }) return new AdWidgets(scene, stage);
        return scene.FindObjectOfType<UIRoot>() is { } root ? new AdWidgets(scene, root.SceneObject) : null;
    }

    /// <summary>A panel of its own over the game, so the ad draws on top and takes the presses.</summary>
    public SceneObject Layer(string name, int depth)
    {
        var o = Scene.CreateObject(name, Root);
        o.AddBehaviour(new UIPanel { Depth = depth });
        return o;
    }

    /// <summary>A dim veil over the whole window that swallows every press meant for the game below.</summary>
    public void Veil(SceneObject parent)
    {
        var o = Node("Veil", parent, 0, 0);
        o.AddBehaviour(new TextureWidget { Texture = Plain(), Width = 8000, Height = 8000, Tint = new Color32(20, 16, 12, 255), Alpha = 0.72f, Depth = 0 });
        o.AddBehaviour(new HitArea { Size = new Vector2(8000, 8000) });
        o.AddBehaviour<Button>();
    }

    /// <summary>What a full-screen ad shows over its veil, kept whole on the window at any shape.</summary>
    public SceneObject FullScreenContent(SceneObject layer, Vector2 size)
    {
        var o = Node("Content", layer, 0, 0);
        o.AddBehaviour(new WindowFit { Size = size });
        return o;
    }

    /// <summary>A plain coloured rectangle (its alpha from the colour), under a label.</summary>
    public TextureWidget Plate(string name, SceneObject parent, float x, float y, Vector2 size, int depth, Color32 colour)
    {
        var o = Node(name, parent, x, y);
        return o.AddBehaviour(new TextureWidget { Texture = Plain(), Width = size.X, Height = size.Y, Tint = colour with { A = 255 }, Alpha = colour.A / 255f, Depth = depth });
    }

    public SceneObject Node(string name, SceneObject parent, float x, float y)
    {
        var o = Scene.CreateObject(name, parent);
        o.LocalPosition = new Vector3(x, y, 0);
        return o;
    }

    public SpriteWidget Sprite(string name, SceneObject parent, string sprite, float x, float y, int depth, float scale = 1)
    {
        var o = Node(name, parent, x, y);
        o.LocalScale = new Vector3(scale, scale, 1);
        var w = o.AddBehaviour(new SpriteWidget { Atlas = Atlas, SpriteName = sprite, Depth = depth });
        w.MakePixelPerfect();
        return w;
    }

    public Label Text(string name, SceneObject parent, string text, float x, float y, int depth, float size, Color32 colour, float width = 600)
    {
        var o = Node(name, parent, x, y);
        return o.AddBehaviour(new Label { Text = text, FontSize = size, Tint = colour, Depth = depth, Width = width, Height = size * 1.4f });
    }

    /// <summary>The words for grown-ups, in the game's language.</summary>
    public TextCatalogue Texts => TextCatalogue.Of(Scene);

    /// <summary>A text fitted into a box of <paramref name="width"/> × <paramref name="height"/>: wrapped into up to <paramref name="lines"/> lines, then shrunk, so it fits in every language.</summary>
    public Label Words(string name, SceneObject parent, string text, float x, float y, int depth, float size, Color32 colour, float width, float height, int lines = 1)
    {
        var label = Text(name, parent, text, x, y, depth, size, colour, width);
        label.Height = height;
        label.Fit = true;
        label.MaxLines = lines;
        return label;
    }

    public Button Button(string name, SceneObject parent, string sprite, float x, float y, int depth, float scale, Action onClick)
    {
        var widget = Sprite(name, parent, sprite, x, y, depth, scale);
        widget.SceneObject.AddBehaviour<HitArea>();
        var button = widget.SceneObject.AddBehaviour(new Button { Target = widget, NormalSprite = sprite });
        button.OnClick.Add(onClick);
        return button;
    }

    /// <summary>An invisible button over part of a picture (a button drawn into it).</summary>
    public Button Area(string name, SceneObject parent, float x, float y, Vector2 size, Action onClick)
    {
        var o = Node(name, parent, x, y);
        o.AddBehaviour(new HitArea { Size = size });
        var button = o.AddBehaviour(new Button());
        button.OnClick.Add(onClick);
        return button;
    }

    private static Texture Plain()
    {
        if (_plain != null) return _plain;
        var t = new Texture(1, 1, "stand-in ad veil");
        t.SetPixel(0, 0, Color32.White);
        t.Apply();
        return _plain = t;
    }
}
