using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.Resources;
using Sizzlebun.Engine.Text;
using Sizzlebun.Engine.Tweens;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.Game.Layout;

/// <summary>
/// Small builders the screen layouts share: pictures, sprites, labels and buttons in virtual
/// pixels (720 high; the width follows the window, 1280 at 16:9). Positions are from the window's
/// centre; whatever belongs to an edge or a corner is anchored to it (<see cref="Anchor"/>,
/// <see cref="AnchoredButton"/>), so it stays inside the window at any aspect ratio from 1:1 to
/// 21:9. Pictures from "backgrounds/" cover the whole window (<see cref="UICover"/>).
/// </summary>
internal sealed class LayoutKit(Scene scene, ResourceLoader resources)
{
    public const string FontPath = "fonts/ComicNeue-Bold";

    /// <summary>Behind the game's font, for the letters it lacks (Turkish, Cyrillic).</summary>
    public const string FallbackFontPath = "fonts/DejaVuSans-Bold";

    /// <summary>The width of the virtual window at 16:9, where centre-relative positions and anchored ones agree.</summary>
    public const float ReferenceWidth = 1280;

    public Scene Scene { get; } = scene;

    /// <summary>The words for grown-ups, in the game's language.</summary>
    public TextCatalogue Texts => TextCatalogue.Of(Scene);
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
        // No bars beside or above a background, whatever the window's shape.
        if (resource.StartsWith("backgrounds/", StringComparison.Ordinal)) o.AddBehaviour<UICover>();
        return w;
    }

    /// <summary>
    /// Keeps <paramref name="o"/> at (<paramref name="dx"/>, <paramref name="dy"/>) virtual pixels
    /// from a spot of the window (<see cref="UIAnchor.TopLeft"/>, <see cref="UIAnchor.BottomRight"/>, ...).
    /// </summary>
    public SceneObject Anchor(SceneObject o, Vector2 point, float dx, float dy)
    {
        o.AddBehaviour(new UIAnchor { Point = point, Offset = new Vector2(dx, dy) });
        return o;
    }

    /// <summary>
    /// Anchors an object laid out at (<paramref name="x"/>, <paramref name="y"/>) for the 16:9
    /// window to the nearest vertical edge (left for x &lt; 0, right for x &gt; 0) at the same
    /// distance; y keeps its distance from the centre. The quick way to keep side and corner
    /// buttons inside narrower and wider windows.
    /// </summary>
    public SceneObject AnchorToSide(SceneObject o, float x, float y)
    {
        if (x == 0) return Anchor(o, UIAnchor.Centre, 0, y);
        var half = ReferenceWidth / 2;
        return x < 0 ? Anchor(o, UIAnchor.Left, x + half, y) : Anchor(o, UIAnchor.Right, x - half, y);
    }

    /// <summary>
    /// Where the child's controls draw and take presses: above the cross-promotion and the
    /// picker window, below every popup and ad.
    /// </summary>
    public const int ControlsDepth = 45;

    /// <summary>
    /// What the side columns of every screen keep for their buttons (corner menu, delete and
    /// back on the left, categories and next on the right), in virtual pixels from each edge;
    /// banners stay between them.
    /// </summary>
    public const float SideColumn = 160;

    /// <summary>Puts a control the child needs (and its children) above every banner of ours, so none can cover it.</summary>
    public SceneObject AboveBanners(SceneObject o)
    {
        o.AddBehaviour(new UIPanel { Depth = ControlsDepth });
        return o;
    }

    /// <summary>A <see cref="Button"/> kept at (<paramref name="dx"/>, <paramref name="dy"/>) from a spot of the window, above every banner.</summary>
    public Button AnchoredButton(string name, SceneObject parent, string sprite, Vector2 point, float dx, float dy, int depth, params Action[] onClick)
    {
        var button = Button(name, parent, sprite, 0, 0, depth, onClick);
        Anchor(button.SceneObject, point, dx, dy);
        AboveBanners(button.SceneObject);
        return button;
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

    /// <summary>
    /// A text for a grown-up, by its key in the language files, fitted into a box of
    /// <paramref name="width"/> × <paramref name="height"/> virtual pixels: wrapped into up to
    /// <paramref name="lines"/> lines, then shrunk, so it fits in every language.
    /// </summary>
    public Label Words(string name, SceneObject parent, string key, float x, float y, int depth, float size, Color32 colour, float width, float height, int lines = 1)
    {
        var label = Text(name, parent, key.Length == 0 ? "" : Texts.Get(key), x, y, depth, size, colour);
        label.Width = width;
        label.Height = height;
        label.Fit = true;
        label.MaxLines = lines;
        return label;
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
