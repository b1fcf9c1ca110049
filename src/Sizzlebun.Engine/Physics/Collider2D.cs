using System.Numerics;
using Sizzlebun.Engine.Core;

namespace Sizzlebun.Engine.Physics;

/// <summary>
/// A 2D collider in the scene plane. Contacts are tested once per frame, before updates, between
/// pairs in which at least one collider is a trigger; both objects' behaviours hear about a
/// contact when it begins and when it ends. Switching a collider off (disabling it) ends its
/// contacts and stops new ones.
/// </summary>
public abstract class Collider2D : Behaviour
{
    public bool IsTrigger { get; set; }

    /// <summary>Centre offset in the object's local units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>The world-space box that contains the collider (rotation ignored).</summary>
    public abstract (Vector2 Min, Vector2 Max) WorldBounds { get; }

    protected override void OnEnabled() => Scene.Triggers.Register(this);
    protected override void OnDisabled() => Scene.Triggers.Unregister(this);

    internal virtual bool Overlaps(Collider2D other)
    {
        var (aMin, aMax) = WorldBounds;
        var (bMin, bMax) = other.WorldBounds;
        return aMin.X <= bMax.X && bMin.X <= aMax.X && aMin.Y <= bMax.Y && bMin.Y <= aMax.Y;
    }
}
