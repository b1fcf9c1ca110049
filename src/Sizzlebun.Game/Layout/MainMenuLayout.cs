using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Tweens;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Shell;
using Sizzlebun.Game.UI;

namespace Sizzlebun.Game.Layout;

/// <summary>The main menu: background, title, a big pulsing play button, rate and more games.</summary>
internal static class MainMenuLayout
{
    public static MainMenuPanel Build(LayoutKit ui, SceneObject root)
    {
        var o = ui.Node("MainMenuPanel", root);
        var panel = o.AddBehaviour<MainMenuPanel>();
        panel.state = GameNavigationController.GameState.MainMenu;
        ui.Picture("Background", o, "backgrounds/main_menu", 0, 0, 0);
        // Clear of a banner across the top of the window, and of the play button's pulse below.
        var title = ui.Sprite("Title", o, "title_logo", 0, 160, 2).SceneObject;
        title.LocalScale = new Vector3(0.95f, 0.95f, 1);
        title.AddBehaviour<PromoKeepOut>();
        // A gentle pulse invites a young child to press it; the button's own dip stays separate.
        var pulse = ui.AboveBanners(ui.Node("PlayPulse", o, 0, -110));
        pulse.AddBehaviour(new ScaleTween { From = Vector3.One, To = new Vector3(1.08f), Duration = 0.6f, Style = TweenStyle.PingPong, Easing = Easing.EaseInOut });
        var play = ui.Button("PlayButton", pulse, "button_play", 0, 0, 3, panel.PlayBtnClicked).SceneObject;
        play.AddBehaviour<PromoKeepOut>();
        panel.mainAction = () => play;
        // The store buttons keep to the lower corners, however narrow or wide the window.
        ui.AnchoredButton("RateButton", o, "button_rate", UIAnchor.BottomLeft, 100, 90, 3, panel.RateUsBtnClicked);
        ui.AnchoredButton("MoreGamesButton", o, "button_more_games", UIAnchor.BottomRight, -100, 90, 3, panel.MorefunBtnClicked);
        return panel;
    }
}
