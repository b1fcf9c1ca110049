using System.Numerics;
using Sizzlebun.Engine.Graphics;

namespace Sizzlebun.Engine.UI;

/// <summary>
/// One thing to draw, already placed on the screen. Screen positions are pixels from the
/// top-left corner (the way devices draw); the four corners are the bottom-left, bottom-right,
/// top-right, top-left of the picture, so a texture's row 0 (its bottom) maps to the first two.
/// </summary>
public struct DrawItem
{
    public DrawKind Kind;
    public Texture? Texture;
    public Vector2 BottomLeft, BottomRight, TopRight, TopLeft;
    public Color32 Tint;
    public float Alpha;

    /// <summary>Clip rectangle in screen pixels (x, y, width, height from the top-left); null: none.</summary>
    public bool Clipped;
    public Vector4 ClipRect;

    public Label? Label;
    public float TextScale;

    public MeshRenderer? Mesh;

    internal int PanelDepth;
    internal int Depth;
    internal long Order;
}
