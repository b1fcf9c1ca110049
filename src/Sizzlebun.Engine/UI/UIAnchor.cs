using System.Numerics;
using Sizzlebun.Engine.Core;

namespace Sizzlebun.Engine.UI;

/// <summary>
/// Keeps its object at a fixed distance from an edge or corner of the window, whatever the
/// window's aspect ratio. <see cref="Point"/> picks the spot of the UI root's visible area
/// (0..1 each way: (0, 0) the lower-left corner, (0.5, 0.5) the centre, (1, 1) the upper-right);
/// <see cref="Offset"/> is added to it in virtual pixels. The visible area is always 720 virtual
/// pixels high and as wide as the window's aspect ratio makes it, so only the horizontal
/// distances change with the window. Placed on enabling and again by the root on every resize;
/// the object's z stays. Only the position is set: tweens on children move relative to it.
/// <para>An anchored object inside another anchored object is placed after it when both are
/// enabled together (parents are enabled first).</para>
/// </summary>
public sealed class UIAnchor : RootLayoutBehaviour
{
    public static readonly Vector2 TopLeft = new(0, 1);
    public static readonly Vector2 Top = new(0.5f, 1);
    public static readonly Vector2 TopRight = new(1, 1);
    public static readonly Vector2 Left = new(0, 0.5f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 0);
    public static readonly Vector2 Bottom = new(0.5f, 0);
    public static readonly Vector2 BottomRight = new(1, 0);

    /// <summary>The spot of the window the object keeps to (0..1 each way, lower-left first).</summary>
    public Vector2 Point { get; set; } = Centre;

    /// <summary>Distance from <see cref="Point"/> in virtual pixels (x right, y up).</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Where the object sits in the root's space (virtual pixels around the window's centre) for a root this wide.</summary>
    public Vector2 RootPosition(float virtualWidth) =>
        new((Point.X - 0.5f) * virtualWidth + Offset.X, (Point.Y - 0.5f) * UIRoot.VirtualHeight + Offset.Y);

    protected override void ApplyLayout(UIRoot root)
    {
        var p = RootPosition(root.VirtualWidth);
        var o = SceneObject;
        var z = o.LocalPosition.Z;
        if (o.Parent == null || o.Parent == root.SceneObject)
        {
            o.LocalPosition = new Vector3(p, z);
            return;
        }
        // Through the parent's placement relative to the root, so the root's own scale plays no part.
        var parentInRoot = o.Parent.LocalToWorld * root.SceneObject.WorldToLocal;
        var local = Matrix4x4.Invert(parentInRoot, out var inverse) ? Vector3.Transform(new Vector3(p, 0), inverse) : new Vector3(p, 0);
        o.LocalPosition = new Vector3(local.X, local.Y, z);
    }
}
