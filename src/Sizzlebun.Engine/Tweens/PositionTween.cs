/*
 * Moves along a straight line; Vector3.Lerp does not clamp, so SpringOut passes To before
 * settling.
 */
using System.Numerics;

namespace Sizzlebun.Engine.Tweens;

/// <summary>Animates the local position.</summary>
public sealed class PositionTween : Tween
{
    public Vector3 From { get; set; }
    public Vector3 To { get; set; }

    protected override void Apply(float t) => SceneObject.LocalPosition = Vector3.Lerp(From, To, t);
}
