using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Graphics;

namespace Sizzlebun.Engine.UI;

/// <summary>
/// Shows the scene's <see cref="Input.KeyNavigation"/>: a broad, bright frame around the
/// highlighted control and the hand over a hand spot or a held piece. Ordinary widgets on a
/// child of a UI root (put its object right under the root, at its origin, in a panel above
/// everything it may frame); it only moves them when what it shows changes, so a still screen
/// with the highlight on it draws nothing new.
/// </summary>
public sealed class NavigationHighlight : Behaviour
{
    /// <summary>How much the frame stands off the control, and how broad it is (virtual pixels).</summary>
    public const float Margin = 6, Thickness = 18;

    public static readonly Color32 FrameColour = new(255, 200, 0, 255);
    public static readonly Color32 EdgeColour = new(255, 255, 255, 255);

    /// <summary>The hand's picture and the point of it that presses (virtual pixels from its centre).</summary>
    public ISpriteSource? HandAtlas { get; set; }
    public string HandSprite { get; set; } = "";
    public Vector2 Fingertip { get; set; }

    private readonly TextureWidget[] _bars = new TextureWidget[12];
    private SceneObject? _frame;
    private SceneObject? _hand;
    private (Vector2 Min, Vector2 Max) _shownRect;
    private Vector2 _shownHand;

    protected override void OnCreated()
    {
        var white = new Texture(1, 1, "highlight");
        white.SetPixel(0, 0, Color32.White);
        white.Apply();
        var disc = Disc(64);
        _frame = Scene.CreateObject("Frame", SceneObject);
        for (var i = 0; i < _bars.Length; i++)
        {
            // Four broad bars with round corners, and thin white lines along their inside so the
            // frame shows on a yellow picture too.
            var (name, texture, tint, depth) = i < 4 ? ("Bar", white, FrameColour, 1) : i < 8 ? ("Corner", disc, FrameColour, 1) : ("Edge", white, EdgeColour, 2);
            var bar = Scene.CreateObject(name, _frame);
            _bars[i] = bar.AddBehaviour(new TextureWidget { Texture = texture, Tint = tint, Depth = depth, Pivot = Vector2.Zero });
        }
        _frame.SetActive(false);
        _hand = Scene.CreateObject("Hand", SceneObject);
        var hand = _hand.AddBehaviour(new SpriteWidget { Atlas = HandAtlas, SpriteName = HandSprite, Depth = 3 });
        hand.MakePixelPerfect();
        _hand.SetActive(false);
    }

    protected override void OnLateUpdate()
    {
        var nav = Scene.Navigation;
        var root = SceneObject.GetBehaviourInParent<UIRoot>();
        var area = nav.Highlighted;
        if (area != null && root != null)
        {
            var (min, max) = Sizzlebun.Engine.Input.KeyNavigation.Bounds(area);
            // Kept whole inside the window: a control at its edge is framed on the inside.
            var outer = new Vector2(Margin + Thickness);
            var low = root.ScreenToVirtual(Vector2.Zero) + outer;
            var high = root.ScreenToVirtual(new Vector2(Scene.ScreenWidth, Scene.ScreenHeight)) - outer;
            var rect = (Vector2.Clamp(root.ScreenToVirtual(min), low, high), Vector2.Clamp(root.ScreenToVirtual(max), low, high));
            if (!_frame!.ActiveSelf || rect != _shownRect) PlaceFrame(rect.Item1, rect.Item2);
            if (!_frame.ActiveSelf) _frame.SetActive(true);
        }
        else if (_frame is { ActiveSelf: true }) _frame.SetActive(false);

        if (nav.HandShown && root != null)
        {
            var p = root.ScreenToVirtual(nav.HandPosition) - Fingertip;
            if (!_hand!.ActiveSelf || p != _shownHand)
            {
                _shownHand = p;
                _hand.LocalPosition = new Vector3(p, 0);
            }
            if (!_hand.ActiveSelf) _hand.SetActive(true);
        }
        else if (_hand is { ActiveSelf: true }) _hand.SetActive(false);
    }

    private void PlaceFrame(Vector2 min, Vector2 max)
    {
        _shownRect = (min, max);
        var outer = Margin + Thickness;
        Vector2 lo = min - new Vector2(outer), hi = max + new Vector2(outer);
        const float t = Thickness, edge = 4;
        // The bars stop half a stroke short of each corner, where a round dot joins them.
        var w = hi.X - lo.X - t;
        var h = hi.Y - lo.Y - t;
        Place(0, lo.X + t / 2, lo.Y, w, t);
        Place(1, lo.X + t / 2, hi.Y - t, w, t);
        Place(2, lo.X, lo.Y + t / 2, t, h);
        Place(3, hi.X - t, lo.Y + t / 2, t, h);
        Place(4, lo.X, lo.Y, t, t);
        Place(5, hi.X - t, lo.Y, t, t);
        Place(6, lo.X, hi.Y - t, t, t);
        Place(7, hi.X - t, hi.Y - t, t, t);
        Vector2 ilo = lo + new Vector2(t), ihi = hi - new Vector2(t);
        Place(8, ilo.X, ilo.Y, ihi.X - ilo.X, edge);
        Place(9, ilo.X, ihi.Y - edge, ihi.X - ilo.X, edge);
        Place(10, ilo.X, ilo.Y, edge, ihi.Y - ilo.Y);
        Place(11, ihi.X - edge, ilo.Y, edge, ihi.Y - ilo.Y);
    }

    // A white disc with a soft edge, tinted by its widget.
    private static Texture Disc(int size)
    {
        var disc = new Texture(size, size, "highlight corner");
        var r = size / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                var a = Math.Clamp(r - d, 0f, 1f);
                disc.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255)));
            }
        disc.Apply();
        return disc;
    }

    private void Place(int i, float x, float y, float w, float h)
    {
        var bar = _bars[i];
        bar.SceneObject.LocalPosition = new Vector3(x, y, 0);
        bar.Width = w;
        bar.Height = h;
    }
}
