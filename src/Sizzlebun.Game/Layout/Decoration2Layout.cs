using Sizzlebun.Engine.Core;
using Sizzlebun.Game.Scenes;

namespace Sizzlebun.Game.Layout;

/// <summary>
/// The second decoration screen: the hotdog taken over from the first one lies where it lay
/// there; vegetables, add-ons, cheese and fries are picked from the right edge and dragged on.
/// </summary>
internal static class Decoration2Layout
{
    public static ToppingSceneTwo_Sizzlebun Build(LayoutKit ui, SceneObject root)
    {
        var o = ui.Node("Decoration2Panel", root);
        var panel = o.AddBehaviour(new ToppingSceneTwo_Sizzlebun
        {
            state = Shell.GameNavigationController.GameState.Decoration2,
            angleOffsets = Decoration1Layout.AngleOffsets,
            hotdogPosition = Decoration1Layout.HotdogPosition,
        });
        ui.Picture("Background", o, "backgrounds/decoration", 0, 0, 0);
        panel.itemTxt = Decoration1Layout.PieceTemplate(ui, o, "hotdog/vegs/1");
        panel.pointer = Decoration1Layout.HintTemplate(ui, o);

        var picker = PickerLayout.Build(ui, o, 150, panel.CrossBtnClicked);
        panel.window = picker.Window;
        var (vegs, vegSlots) = picker.AddGrid("vegs", "vegs", CatalogueSizes.Vegs, panel.VegsItemClicked);
        var (adons, adonSlots) = picker.AddGrid("adons", "adons", CatalogueSizes.Adons, panel.AdonsItemClicked);
        var (cheese, cheeseSlots) = picker.AddGrid("cheese", "cheese", CatalogueSizes.Cheese, panel.CheeseItemClicked);
        var (fries, friesSlots) = picker.AddGrid("fries", "fries", CatalogueSizes.Fries, panel.FriesItemClicked);
        panel.vegs = vegSlots;
        panel.adons = adonSlots;
        panel.cheese = cheeseSlots;
        panel.fries = friesSlots;

        var w = picker.Window;
        ui.Button("VegsButton", o, "category_vegs", 560, 250, 5, () => panel.ButtonClicked(w, vegs, adons, cheese, fries));
        ui.Button("AdonsButton", o, "category_adons", 560, 125, 5, () => panel.ButtonClicked(w, adons, vegs, cheese, fries));
        ui.Button("CheeseButton", o, "category_cheese", 560, 0, 5, () => panel.ButtonClicked(w, cheese, vegs, adons, fries));
        ui.Button("FriesButton", o, "category_fries", 560, -125, 5, () => panel.ButtonClicked(w, fries, vegs, adons, cheese));

        panel.deleteBtn = Decoration1Layout.Hidden(ui.Button("DeleteButton", o, "button_delete", -560, -280, 5, panel.DeleteBtnClicked));
        ui.Button("NextBtn", o, "button_next", 560, -280, 5, panel.NextBtnClicked);
        panel.baseButtonsMenu = CornerMenuLayout.Build(ui, o, nextVisible: false, backVisible: false);
        return panel;
    }
}
