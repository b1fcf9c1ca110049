namespace Sizzlebun.Engine.Tweens;

/// <summary>Animates the local turn about the screen axis, in degrees.</summary>
public sealed class RotationTween : Tween
{
    public float From { get; set; }
    public float To { get; set; }

    protected override void Apply(float t) => SceneObject.LocalAngle = From + (To - From) * t;
}
