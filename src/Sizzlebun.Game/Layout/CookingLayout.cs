using Sizzlebun.Engine.Core;
using Sizzlebun.Game.Shell;
using static Sizzlebun.Game.Shell.GameNavigationController;

namespace Sizzlebun.Game.Layout;

/// <summary>The cooking screen: its background and corner menu; its content comes with the screen itself.</summary>
internal static class CookingLayout
{
    public static BasePanel Build(LayoutKit ui, SceneObject root)
    {
        var o = ui.Node("CookingPanel", root);
        var panel = o.AddBehaviour(new BasePanel { state = GameState.Cooking });
        ui.Picture("Background", o, "backgrounds/grill", 0, 0, 0);
        panel.baseButtonsMenu = CornerMenuLayout.Build(ui, o, nextVisible: false, backVisible: false);
        return panel;
    }
}
