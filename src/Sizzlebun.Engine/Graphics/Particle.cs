using System.Numerics;

namespace Sizzlebun.Engine.Graphics;

/// <summary>One live particle of a <see cref="ParticleSystem"/>, in its object's local space.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;

    /// <summary>How far through its life it is, 0..1.</summary>
    public readonly float Progress => Lifetime <= 0 ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}
