using System.Numerics;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.Game.Scenes;

/// <summary>
/// Keeps a button at <see cref="FromRightEdge"/> virtual pixels from the window's right edge,
/// level with <see cref="Clear"/>'s centre, while it stays clear of that rectangle (a picture it
/// belongs to, as the grill's fire button); in a window too narrow for that, it sits just above
/// the rectangle's right end instead, still inside the window.
/// </summary>
public sealed class BesideOrAbove : RootLayoutBehaviour
{
    /// <summary>The rectangle to keep clear of, as centre and size in the root's virtual pixels.</summary>
    public (Vector2 Centre, Vector2 Size) Clear { get; set; }

    /// <summary>The button's own size in virtual pixels.</summary>
    public Vector2 Size { get; set; }

    public float FromRightEdge { get; set; }
    public float Gap { get; set; } = 12;

    protected override void ApplyLayout(UIRoot root)
    {
        var (centre, size) = Clear;
        var half = Size / 2;
        var right = root.VirtualWidth / 2;
        var x = right - FromRightEdge;
        Vector2 p;
        if (x - half.X >= centre.X + size.X / 2 + Gap) p = new Vector2(x, centre.Y);
        else p = new Vector2(MathF.Min(right - half.X - Gap, centre.X + size.X / 2 - half.X), centre.Y + size.Y / 2 + half.Y + Gap);
        var o = SceneObject;
        o.LocalPosition = new Vector3(p, o.LocalPosition.Z);
    }
}
