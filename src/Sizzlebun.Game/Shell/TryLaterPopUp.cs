using Sizzlebun.Engine.Tweens;

namespace Sizzlebun.Game.Shell;

/// <summary>A small popup whose window shrinks away on its button; 0.7 s later it leaves the navigation stack.</summary>
public class TryLaterPopUp : BasePanel
{
    public ScaleTween? baseWindow;
    private bool closing;

    protected override void OnEnabled() => closing = false;

    public void BackBtnClicked()
    {
        // A second press while closing would pop the screen below as well.
        if (closing) return;
        closing = true;
        Singleton<SoundManager>.Instance?.PlayButtonClickSound();
        baseWindow?.PlayBackward();
        CallLater(nameof(HidePopUp), 0.7f);
    }

    private void HidePopUp() => GameNavigationController.Instance?.PopMenu();
}
