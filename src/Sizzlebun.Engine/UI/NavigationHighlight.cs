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
    public const float Margin = 6, Thickness = 14;

    public static readonly Color32 FrameColour = new(255, 200, 0, 255);
    public static readonly Color32 EdgeColour = new(255, 255, 255, 255);

    /// <summary>The hand's picture and the point of it that presses (virtual pixels from its centre).</summary>
    public ISpriteSource? HandAtlas { get; set; }
    public string HandSprite { get; set; } = "";
    public Vector2 Fingertip { get; set; }

    private readonly TextureWidget[] _bars = new TextureWidget[8];
    private SceneObject? _frame;
    private SceneObject? _hand;
    private (Vector2 Min, Vector2 Max) _shownRect;
    private Vector2 _shownHand;

    protected override void OnCreated()
    {
        var white = new Texture(1, 1, "highlight");
        white.SetPixel(0, 0, Color32.White);
        white.Apply();
        _frame = Scene.CreateObject("Frame", SceneObject);
        for (var i = 0; i < _bars.Length; i++)
        {
            // Four broad bars, and four thin white ones along their inside so the frame shows on yellow too.
            var bar = Scene.CreateObject(i < 4 ? "Bar" : "Edge", _frame);
            _bars[i] = bar.AddBehaviour(new TextureWidget { Texture = white, Tint = i < 4 ? FrameColour : EdgeColour, Depth = i < 4 ? 1 : 2, Pivot = Vector2.Zero });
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
            var rect = (root.ScreenToVirtual(min), root.ScreenToVirtual(max));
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
        var w = hi.X - lo.X;
        var h = hi.Y - lo.Y;
        Place(0, lo.X, lo.Y, w, Thickness);
        Place(1, lo.X, hi.Y - Thickness, w, Thickness);
        Place(2, lo.X, lo.Y, Thickness, h);
        Place(3, hi.X - Thickness, lo.Y, Thickness, h);
        const float edge = 4;
        Vector2 ilo = lo + new Vector2(Thickness), ihi = hi - new Vector2(Thickness);
        Place(4, ilo.X, ilo.Y, ihi.X - ilo.X, edge);
        Place(5, ilo.X, ihi.Y - edge, ihi.X - ilo.X, edge);
        Place(6, ilo.X, ilo.Y, edge, ihi.Y - ilo.Y);
        Place(7, ihi.X - edge, ilo.Y, edge, ihi.Y - ilo.Y);
    }

    private void Place(int i, float x, float y, float w, float h)
    {
        var bar = _bars[i];
        bar.SceneObject.LocalPosition = new Vector3(x, y, 0);
        bar.Width = w;
        bar.Height = h;
    }
}
