using System.Numerics;
using Sizzlebun.Engine.Core;

namespace Sizzlebun.Engine.Graphics;

/// <summary>
/// Draws one picture in its object's space: <see cref="Sprite"/> at <see cref="PixelsPerUnit"/>
/// texture pixels per local unit (or at <see cref="Size"/>, when set), placed by
/// <see cref="Pivot"/>, tinted by <see cref="Color"/> times the material's colour. It orders among
/// widgets by <see cref="Depth"/>, or by its material's render queue when that is set.
/// </summary>
public sealed class SpriteRenderer : Behaviour, IRenderer
{
    public Texture? Sprite { get; set; }
    public Material? Material { get; set; } = new("Sprite");
    public Color32 Color { get; set; } = Color32.White;
    public int Depth { get; set; }
    public float PixelsPerUnit { get; set; } = 100f;

    /// <summary>Size in local units; zero takes the sprite's pixels over <see cref="PixelsPerUnit"/>.</summary>
    public Vector2 Size { get; set; }

    /// <summary>Which point of the picture sits at the object's position (0..1 each way; centre by default).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The drawn size in local units.</summary>
    public Vector2 DrawSize
    {
        get
        {
            if (Size != Vector2.Zero) return Size;
            if (Sprite == null || PixelsPerUnit <= 0) return Vector2.Zero;
            return new Vector2(Sprite.Width / PixelsPerUnit, Sprite.Height / PixelsPerUnit);
        }
    }
}
