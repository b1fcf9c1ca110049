namespace Sizzlebun.Engine.Tweens;

public enum Easing
{
    Linear,
    EaseIn,
    EaseOut,
    EaseInOut,
    BounceOut,
}
