/*
 * Tags each DrawItem as a textured quad, label text or mesh.
 */
namespace Sizzlebun.Engine.UI;

public enum DrawKind
{
    Picture,
    Text,
    Mesh,
}
