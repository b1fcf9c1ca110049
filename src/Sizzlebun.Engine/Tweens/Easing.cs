namespace Sizzlebun.Engine.Tweens;

/// <summary>Curves that map linear progress 0..1 to eased progress (see <see cref="Tween.Ease"/>).</summary>
public enum Easing
{
    Linear,
    EaseIn,
    EaseOut,
    EaseInOut,
    BounceIn,
    BounceOut,
    /// <summary>Overshoots the end a little and settles back.</summary>
    SpringOut,
}
