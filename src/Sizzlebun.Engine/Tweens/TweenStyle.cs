/*
 * Selects how Tween.OnUpdate continues past the end; only Once finishes.
 */
namespace Sizzlebun.Engine.Tweens;

public enum TweenStyle
{
    Once,
    Loop,
    PingPong,
}
