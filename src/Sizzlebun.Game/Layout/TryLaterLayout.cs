using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.Tweens;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Shell;

namespace Sizzlebun.Game.Layout;

/// <summary>The try-later popup: a window that pops up over the screen and shrinks away on its button.</summary>
internal static class TryLaterLayout
{
    public static TryLaterPopUp Build(LayoutKit ui, SceneObject root)
    {
        var o = ui.Node("TryLaterPopUp", root);
        var popup = o.AddBehaviour(new TryLaterPopUp { state = GameNavigationController.GameState.TryLaterPopUp, isPopup = true });
        // A popup over the screen: above the screen's controls, which sit above the banners.
        o.AddBehaviour(new UIPanel { Depth = LayoutKit.ControlsDepth + 10 });
        var window = ui.Node("Window", o);
        popup.baseWindow = window.AddBehaviour(new ScaleTween { From = new Vector3(0.01f), To = Vector3.One, Duration = 0.35f, Easing = Easing.BounceOut });
        ui.Sprite("Frame", window, "popup_try_later", 0, 0, 60);
        ui.Words("Message", window, "trylater.message", 0, -40, 61, 44, new Color32(90, 60, 40, 255), 480, 130, 2);
        var back = ui.Button("BackButton", window, "button_close", 250, 130, 62, popup.BackBtnClicked).SceneObject;
        popup.mainAction = () => back;
        return popup;
    }
}
