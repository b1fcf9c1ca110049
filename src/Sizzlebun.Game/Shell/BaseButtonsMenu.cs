/*
 * Handles the clicks of the corner menu. A menu click flips isMenuExpanded, slides the three
 * buttons and sets isEnable to false, which blocks further menu clicks until toogleEnable is
 * called. The mute flag lives in the GameManager singleton, so a menu started later picks up the
 * same state. Button references may be null; their steps are then skipped.
 */
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Diagnostics;
using Sizzlebun.Engine.Tweens;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.Game.Shell;

/// <summary>
/// The corner menu of the hotdog screens: the menu button slides the home, replay and sound
/// buttons out and back in; the sound button shows the shared sound state.
/// </summary>
public class BaseButtonsMenu : Behaviour
{
    public bool isMenuExpanded;
    public bool isEnable;
    public bool isNextButtonVisible;
    public bool isBackButtonVisible;
    public SceneObject? MenuButton;
    public SceneObject? HomeButton;
    public SceneObject? ReplayButton;
    public SceneObject? SoundButton;
    public SceneObject? backButton;
    public SceneObject? nextButton;

    protected override void OnStarted()
    {
        isMenuExpanded = false;
        isEnable = true;
        // The flags only hide: a button whose flag is true keeps the state it already had.
        if (!isBackButtonVisible) backButton?.SetActive(false);
        if (!isNextButtonVisible) nextButton?.SetActive(false);
        if (Singleton<GameManager>.Instance is { isSoundPaused: true }) ShowSoundPicture("button_mute");
    }

    protected override void OnDisabled()
    {
        // Collapses through the click handler, so isEnable ends up false here as well.
        if (isMenuExpanded) OnMenuButtonClicked();
        if (!isBackButtonVisible) backButton?.SetActive(false);
        if (!isNextButtonVisible) nextButton?.SetActive(false);
    }

    public void OnMenuButtonClicked()
    {
        if (!isEnable) return;
        isEnable = false;
        runScaleTween(MenuButton);
        // From collapsed, forward is true and the tweens play out; from expanded it is false and
        // they play back.
        var forward = !isMenuExpanded;
        isMenuExpanded = forward;
        foreach (var b in new[] { HomeButton, ReplayButton, SoundButton })
            b?.GetBehaviour<PositionTween>()?.Play(forward);
        Log.Info("Menu Button Clicked");
    }

    public void OnHomeButtonClicked()
    {
        runScaleTween(HomeButton);
        Log.Info("Home Button Clicked");
    }

    public void OnReplayButtonClicked()
    {
        runScaleTween(ReplayButton);
        Log.Info("Replay Button Clicked");
    }

    public void OnSoundButtonClicked()
    {
        var gm = Singleton<GameManager>.Instance;
        if (gm != null)
        {
            if (gm.isSoundPaused)
            {
                gm.isSoundPaused = false;
                ShowSoundPicture("button_sound");
            }
            else
            {
                gm.isSoundPaused = true;
                ShowSoundPicture("button_mute");
            }
        }
        runScaleTween(SoundButton);
    }

    /// <summary>
    /// Flips rather than sets: one call after a menu click unlocks the menu, a second locks it
    /// again.
    /// </summary>
    public void toogleEnable() => isEnable = !isEnable;

    public void showNextButton() => nextButton?.SetActive(true);

    private void ShowSoundPicture(string spriteName)
    {
        if (SoundButton == null) return;
        var sprite = SoundButton.GetBehaviour<SpriteWidget>();
        if (sprite != null) sprite.SpriteName = spriteName;
        // The widget and the button each take the sprite name, so both are updated together.
        SoundButton.GetBehaviour<Button>()?.SetSprites(spriteName);
    }

    private void runScaleTween(SceneObject? parent)
    {
        var tween = parent?.GetBehaviour<ScaleTween>();
        if (tween == null) return;
        // Rewinds first so that a repeated click replays the tween from its start.
        tween.ResetToBeginning();
        tween.PlayForward();
    }
}
