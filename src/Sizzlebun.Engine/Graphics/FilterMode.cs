/*
 * Lists the filter choices a Texture can carry; new textures start as Bilinear.
 */
namespace Sizzlebun.Engine.Graphics;

public enum FilterMode
{
    Point,
    Bilinear,
}
