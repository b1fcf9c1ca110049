using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Tweens;

namespace Sizzlebun.Game.UI;

/// <summary>Replays its tweens from the beginning each time its object is activated: scale, position, rotation, then alpha, each list in order.</summary>
public class HVResetAndPlayComponents : Behaviour
{
    public List<ScaleTween> tweenScaleComponents = [];
    public List<PositionTween> tweenPositionComponents = [];
    public List<RotationTween> tweenRotationComponents = [];
    public List<AlphaTween> tweenAlphaComponents = [];

    protected override void OnEnabled()
    {
        Replay(tweenScaleComponents);
        Replay(tweenPositionComponents);
        Replay(tweenRotationComponents);
        Replay(tweenAlphaComponents);
    }

    private static void Replay<T>(List<T>? tweens) where T : Tween
    {
        if (tweens == null) return;
        foreach (var tween in tweens)
        {
            if (tween == null) continue;
            tween.ResetToBeginning();
            tween.PlayForward();
        }
    }
}
