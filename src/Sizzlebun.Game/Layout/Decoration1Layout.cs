using Sizzlebun.Engine.Core;
using Sizzlebun.Game.Shell;
using static Sizzlebun.Game.Shell.GameNavigationController;

namespace Sizzlebun.Game.Layout;

/// <summary>The first decoration screen: its background and corner menu; its content comes with the screen itself.</summary>
internal static class Decoration1Layout
{
    public static BasePanel Build(LayoutKit ui, SceneObject root)
    {
        var o = ui.Node("Decoration1Panel", root);
        var panel = o.AddBehaviour(new BasePanel { state = GameState.Decoration1 });
        ui.Picture("Background", o, "backgrounds/decoration", 0, 0, 0);
        panel.baseButtonsMenu = CornerMenuLayout.Build(ui, o, nextVisible: false, backVisible: false);
        return panel;
    }
}
