using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.Resources;
using Sizzlebun.Engine.Tweens;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.Game.Layout;

/// <summary>Small builders the screen layouts share: pictures, sprites, labels and buttons in virtual pixels.</summary>
internal sealed class LayoutKit(Scene scene, ResourceLoader resources)
{
    public const string FontPath = "fonts/ComicNeue-Bold";

    public Scene Scene { get; } = scene;
    public ResourceLoader Resources { get; } = resources;
    public ISpriteSource? Atlas { get; } = resources.LoadAtlas("ui");

    public SceneObject Node(string name, SceneObject parent, float x = 0, float y = 0)
    {
        var o = Scene.CreateObject(name, parent);
        o.LocalPosition = new Vector3(x, y, 0);
        return o;
    }

    public TextureWidget Picture(string name, SceneObject parent, string resource, float x, float y, int depth)
    {
        var o = Node(name, parent, x, y);
        var w = o.AddBehaviour(new TextureWidget { Texture = Resources.LoadTexture(resource), Depth = depth });
        w.MakePixelPerfect();
        return w;
    }

    public SpriteWidget Sprite(string name, SceneObject parent, string sprite, float x, float y, int depth)
    {
        var o = Node(name, parent, x, y);
        var w = o.AddBehaviour(new SpriteWidget { Atlas = Atlas, SpriteName = sprite, Depth = depth });
        w.MakePixelPerfect();
        return w;
    }

    public Label Text(string name, SceneObject parent, string text, float x, float y, int depth, float size, Color32 colour)
    {
        var o = Node(name, parent, x, y);
        return o.AddBehaviour(new Label { Text = text, FontPath = FontPath, FontSize = size, Tint = colour, Depth = depth, Width = 600, Height = size * 1.4f });
    }

    /// <summary>A sprite button that dips when pressed (its press animation is a scale tween).</summary>
    public Button Button(string name, SceneObject parent, string sprite, float x, float y, int depth, params Action[] onClick)
    {
        var widget = Sprite(name, parent, sprite, x, y, depth);
        var o = widget.SceneObject;
        o.AddBehaviour<HitArea>();
        var button = o.AddBehaviour(new Button { Target = widget, NormalSprite = sprite });
        button.OnClick.AddRange(onClick);
        o.AddBehaviour(new ScaleTween { From = new Vector3(0.85f), To = Vector3.One, Duration = 0.2f, Easing = Easing.EaseOut, PlayOnEnable = false });
        return button;
    }
}
