/*
 * Sizes a widget to an atlas sprite that is looked up by name on each call.
 */
namespace Sizzlebun.Engine.UI;

/// <summary>A named sprite of an atlas.</summary>
public sealed class SpriteWidget : Widget
{
    public ISpriteSource? Atlas { get; set; }
    public string SpriteName { get; set; } = "";

    public void MakePixelPerfect()
    {
        var t = Atlas?.GetSprite(SpriteName);
        // Without an atlas or a matching sprite, the old size stays.
        if (t == null) return;
        Width = t.Width;
        Height = t.Height;
    }
}
