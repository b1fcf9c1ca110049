/*
 * Blends LocalScale axis by axis; with both ends left unset it holds the object at scale one.
 */
using System.Numerics;

namespace Sizzlebun.Engine.Tweens;

/// <summary>Animates the local scale.</summary>
public sealed class ScaleTween : Tween
{
    public Vector3 From { get; set; } = Vector3.One;
    public Vector3 To { get; set; } = Vector3.One;

    protected override void Apply(float t) => SceneObject.LocalScale = Vector3.Lerp(From, To, t);
}
