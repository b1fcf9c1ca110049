using Sizzlebun.Engine.Graphics;

namespace Sizzlebun.Engine.UI;

/// <summary>A picture.</summary>
public sealed class TextureWidget : Widget
{
    public Texture? Texture { get; set; }

    /// <summary>Sizes the widget to the picture's pixels (one texture pixel per virtual pixel).</summary>
    public void MakePixelPerfect()
    {
        if (Texture == null) return;
        Width = Texture.Width;
        Height = Texture.Height;
    }
}
