using Sizzlebun.Engine.Core;

namespace Sizzlebun.Game.UI;

/// <summary>
/// A pointing hand for a child who does not know what to press next: while <see cref="isStuck"/>
/// holds (always, when unset) the <see cref="hand"/> comes on after <see cref="firstDelay"/>
/// seconds, goes away by itself after <see cref="showSeconds"/>, and comes back after
/// <see cref="pauseSeconds"/> for as long as the child stays stuck. There is only the one hand,
/// so hints never pile up; it is gone the frame the child moves on. Game time throughout.
/// </summary>
public class StuckHint : Behaviour
{
    public SceneObject? hand;
    public Func<bool>? isStuck;
    public float firstDelay = 0.6f;
    public float showSeconds = 3f;
    public float pauseSeconds = 2f;

    private double _showAt;
    private double _hideAt;

    /// <summary>True while the hand is on the screen.</summary>
    public bool IsShowing => hand is { ActiveSelf: true };

    protected override void OnEnabled() => Rest(firstDelay);

    protected override void OnDisabled() => hand?.SetActive(false);

    protected override void OnUpdate()
    {
        if (hand == null) return;
        var now = Scene.Clock.Time;
        if (isStuck != null && !isStuck())
        {
            Rest(firstDelay);
            return;
        }
        if (hand.ActiveSelf)
        {
            if (now >= _hideAt) Rest(pauseSeconds);
        }
        else if (now >= _showAt)
        {
            hand.SetActive(true);
            _hideAt = now + showSeconds;
        }
    }

    private void Rest(float seconds)
    {
        hand?.SetActive(false);
        _showAt = Scene.Clock.Time + seconds;
    }
}
