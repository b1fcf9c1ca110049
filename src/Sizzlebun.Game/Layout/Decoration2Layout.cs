/*
 * Builds the panel for the second decoration step and wires its controls to the panel behaviour's
 * handlers. No hotdog is created here; the behaviour only receives the position where the first
 * screen drew it. Shared pieces come from Decoration1Layout, and the picker is built before the
 * category buttons because their click handlers capture its window and grids.
 */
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
        Decoration1Layout.HotdogKeepOut(ui, o);
        // The picture named here only gives the inactive template a starting look and size.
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
        // The grid passed first is the button's own category and the other three follow, so
        // changing the set of categories touches all four calls. Rows step down by 125 from 250,
        // which puts row 3 at -125.
        var vegsButton = Decoration1Layout.CategoryButton(ui, o, "VegsButton", "category_vegs", 0, () => panel.ButtonClicked(w, vegs, adons, cheese, fries)).SceneObject;
        Decoration1Layout.CategoryButton(ui, o, "AdonsButton", "category_adons", 1, () => panel.ButtonClicked(w, adons, vegs, cheese, fries));
        Decoration1Layout.CategoryButton(ui, o, "CheeseButton", "category_cheese", 2, () => panel.ButtonClicked(w, cheese, vegs, adons, fries));
        Decoration1Layout.CategoryButton(ui, o, "FriesButton", "category_fries", 3, () => panel.ButtonClicked(w, fries, vegs, adons, cheese));

        panel.deleteBtn = Decoration1Layout.Hidden(Decoration1Layout.DeleteButton(ui, o, panel.DeleteBtnClicked));
        // Unlike delete, next starts visible, so the player can move on without adding anything.
        var nextButton = Decoration1Layout.NextButton(ui, o, panel.NextBtnClicked).SceneObject;
        // Evaluated on each call, so the suggested target moves from vegetables to next once
        // Ingredients holds one entry.
        panel.mainAction = () => panel.Ingredients.Count > 0 ? nextButton : vegsButton;
        panel.baseButtonsMenu = CornerMenuLayout.Build(ui, o, nextVisible: false, backVisible: false);
        return panel;
    }
}
