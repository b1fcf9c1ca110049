using System.Numerics;

namespace Sizzlebun.Engine.Physics;

/// <summary>An axis-aligned box collider; <see cref="Size"/> is in local units and scales with the object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    public override (Vector2 Min, Vector2 Max) WorldBounds
    {
        get
        {
            var o = SceneObject;
            var scale = o.LossyScale;
            var centre = o.TransformPoint(new Vector3(Offset, 0));
            var half = new Vector2(MathF.Abs(Size.X * scale.X), MathF.Abs(Size.Y * scale.Y)) / 2;
            var c = new Vector2(centre.X, centre.Y);
            return (c - half, c + half);
        }
    }
}
