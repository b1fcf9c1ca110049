/*
 * Starting the panel clears away the cross promotion and any cooking loop, then each button clicks
 * and acts through a shared instance. A missing instance skips only its own step.
 */
using Sizzlebun.Game.Services;

namespace Sizzlebun.Game.Shell;

/// <summary>The first screen: play, rate and more games.</summary>
public class MainMenuPanel : BasePanel
{
    /// <summary>The publisher's name as the store lists it.</summary>
    public const string PublisherStoreName = "Halvorn Games";

    protected override void OnStarted()
    {
        HVUtilities.Instance?.HideCrossPromo();
        Singleton<SoundManager>.Instance?.StopInGameLoop();
    }

    public void PlayBtnClicked()
    {
        Singleton<SoundManager>.Instance?.PlayButtonClickSound();
        GameNavigationController.Instance?.PushPanel(GameNavigationController.GameState.Decoration1);
    }

    public void RateUsBtnClicked()
    {
        Singleton<SoundManager>.Instance?.PlayButtonClickSound();
        // The empty fallback matters only for a null gameBundle: without an HVUtilities the whole
        // call is skipped.
        HVUtilities.Instance?.OpenUrl("market://details?id=" + (HVUtilities.Instance?.gameBundle ?? ""));
    }

    public void MorefunBtnClicked()
    {
        Singleton<SoundManager>.Instance?.PlayButtonClickSound();
        // Spaces become plus signs, since a URL cannot hold a raw one.
        HVUtilities.Instance?.OpenUrl("market://search?q=pub:" + PublisherStoreName.Replace(' ', '+'));
    }
}
