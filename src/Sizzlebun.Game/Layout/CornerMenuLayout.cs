using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Tweens;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Shell;

namespace Sizzlebun.Game.Layout;

/// <summary>
/// The corner menu of a hotdog screen: the menu button top left; home, replay and sound slide
/// down from under it; optional back and next buttons.
/// </summary>
internal static class CornerMenuLayout
{
    public static BaseButtonsMenu Build(LayoutKit ui, SceneObject panel, bool nextVisible, bool backVisible)
    {
        // The only way home from a screen: it keeps to the upper-left corner at any aspect ratio.
        var root = ui.AboveBanners(ui.Anchor(ui.Node("CornerMenu", panel), UIAnchor.TopLeft, 80, -80));
        var menu = root.AddBehaviour(new BaseButtonsMenu { isNextButtonVisible = nextVisible, isBackButtonVisible = backVisible });
        SceneObject Sliding(string name, string sprite, float slideTo, Action onClick)
        {
            // Drawn under the menu button and hidden behind it while collapsed.
            var b = ui.Button(name, root, sprite, 0, 0, 40, onClick).SceneObject;
            b.AddBehaviour(new PositionTween { From = Vector3.Zero, To = new Vector3(0, slideTo, 0), Duration = 0.3f, Easing = Easing.EaseOut, PlayOnEnable = false });
            return b;
        }
        menu.HomeButton = Sliding("HomeButton", "button_home", -130, menu.OnHomeButtonClicked);
        menu.ReplayButton = Sliding("ReplayButton", "button_replay", -260, menu.OnReplayButtonClicked);
        menu.SoundButton = Sliding("SoundButton", "button_sound", -390, menu.OnSoundButtonClicked);
        menu.MenuButton = ui.Button("MenuButton", root, "button_menu", 0, 0, 41, menu.OnMenuButtonClicked).SceneObject;
        menu.backButton = ui.AnchoredButton("BackButton", panel, "button_back", UIAnchor.BottomLeft, 80, 80, 41).SceneObject;
        menu.nextButton = ui.AnchoredButton("NextButton", panel, "button_next", UIAnchor.BottomRight, -80, 80, 41).SceneObject;

        // The menu button works again once the slide has finished, either way.
        menu.HomeButton.GetBehaviour<PositionTween>()!.OnFinished.Add(menu.toogleEnable);

        // The sound switch really mutes: music and effects through the sound manager, and the
        // cooking loop beside them, which the manager's own mute leaves playing.
        menu.SoundButton.GetBehaviour<Sizzlebun.Engine.UI.Button>()!.OnClick.Add(() =>
        {
            var sound = Singleton<SoundManager>.Instance;
            var muted = Singleton<GameManager>.Instance is { isSoundPaused: true };
            if (muted) sound?.PlayMuteSound();
            else sound?.PlayUnMuteSound();
            if (sound?.inGameLoopAudioSource is { } loop) loop.Mute = muted;
        });
        menu.HomeButton.GetBehaviour<Sizzlebun.Engine.UI.Button>()!.OnClick.Add(() =>
        {
            Singleton<SoundManager>.Instance?.PlayButtonClickSound();
            GameNavigationController.Instance?.PopMenuToState(GameNavigationController.GameState.MainMenu);
        });
        return menu;
    }
}
