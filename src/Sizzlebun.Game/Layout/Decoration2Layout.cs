using Sizzlebun.Engine.Core;
using Sizzlebun.Game.Shell;
using static Sizzlebun.Game.Shell.GameNavigationController;

namespace Sizzlebun.Game.Layout;

/// <summary>The second decoration screen: its background and corner menu; its content comes with the screen itself.</summary>
internal static class Decoration2Layout
{
    public static BasePanel Build(LayoutKit ui, SceneObject root)
    {
        var o = ui.Node("Decoration2Panel", root);
        var panel = o.AddBehaviour(new BasePanel { state = GameState.Decoration2 });
        ui.Picture("Background", o, "backgrounds/decoration", 0, 0, 0);
        panel.baseButtonsMenu = CornerMenuLayout.Build(ui, o, nextVisible: false, backVisible: false);
        return panel;
    }
}
