using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Scenes;
using Sizzlebun.Game.UI;

namespace Sizzlebun.Game.Layout;

/// <summary>
/// The first decoration screen: the hotdog (plate, bun, sausage, meat pieces) in the middle of
/// the drop area, four category buttons down the right edge opening the picker, delete bottom
/// left and next bottom right, the pointing-hand hint.
/// </summary>
internal static class Decoration1Layout
{
    /// <summary>Where the hotdog lies: the middle of the drop area (x ±0.6, y −0.6…0.4 world units, 360 px each).</summary>
    public static readonly Vector3 HotdogPosition = new(0, -36, 0);

    /// <summary>The hotdog's pictures are drawn at this share of their pixels, so the plate fits the drop area.</summary>
    public const float HotdogScale = 0.7f;

    public static readonly float[] AngleOffsets = [-20f, -10f, 0f, 10f, 20f];

    public static ToppingsSceneOne_Sizzlebun Build(LayoutKit ui, SceneObject root)
    {
        var o = ui.Node("Decoration1Panel", root);
        var panel = o.AddBehaviour(new ToppingsSceneOne_Sizzlebun { state = Shell.GameNavigationController.GameState.Decoration1, angleOffsets = AngleOffsets });
        ui.Picture("Background", o, "backgrounds/decoration", 0, 0, 0);

        var plate = BuildHotdog(ui, o, out var bun, out var sausage, out var shape);
        HotdogKeepOut(ui, o);
        panel.plateTxt = plate;
        panel.bunTxt = bun;
        panel.hotdogTxt = sausage;
        panel.shape = shape;
        panel.itemTxt = PieceTemplate(ui, o, "hotdog/meats/1");
        panel.pointer = HintTemplate(ui, o);

        var picker = PickerLayout.Build(ui, o, 150, panel.CrossBtnClicked);
        panel.window = picker.Window;
        var (plates, plateSlots) = picker.AddGrid("plates", "plates", CatalogueSizes.Plates, panel.PlatesItemClicked);
        var (buns, bunSlots) = picker.AddGrid("buns", "buns", CatalogueSizes.Buns, panel.BreadsItemClicked);
        var (sausages, sausageSlots) = picker.AddGrid("sausages", "sausages", CatalogueSizes.Sausages, panel.SausagesItemClicked);
        var (meats, meatSlots) = picker.AddGrid("meats", "meats", CatalogueSizes.Meats, panel.MeatItemClicked);
        panel.plates = plateSlots;
        panel.buns = bunSlots;
        panel.sausages = sausageSlots;
        panel.meats = meatSlots;

        var w = picker.Window;
        var platesButton = CategoryButton(ui, o, "PlatesButton", "category_plates", 0, () => panel.ButtonClicked(w, plates, buns, sausages, meats));
        // A new player is shown where to begin.
        ButtonHintLayout.Build(ui, platesButton.SceneObject, 45, fromAbove: false, () => !panel.IsWindowOpen && panel.NothingChosenYet);
        var bunsButton = CategoryButton(ui, o, "BunsButton", "category_buns", 1, () => panel.ButtonClicked(w, buns, plates, sausages, meats)).SceneObject;
        panel.sausageBtn = Unusable(CategoryButton(ui, o, "SausagesButton", "category_sausages", 2, () => panel.ButtonClicked(w, sausages, plates, buns, meats)));
        panel.meatBtn = Unusable(CategoryButton(ui, o, "MeatsButton", "category_meats", 3, () => panel.ButtonClicked(w, meats, plates, buns, sausages)));

        panel.deleteBtn = Hidden(DeleteButton(ui, o, panel.DeleteBtnClicked));
        panel.nextBtn = Hidden(NextButton(ui, o, panel.NextBtnClicked));
        panel.baseButtonsMenu = CornerMenuLayout.Build(ui, o, nextVisible: false, backVisible: false);
        // Plate, bun, sausage (and the grill), meat, then on.
        var platesObject = platesButton.SceneObject;
        panel.mainAction = () =>
            panel.nextBtn is { ActiveSelf: true } next ? (panel.Ingredients.Count > 0 ? next : panel.meatBtn)
            : panel.sausageBtn?.GetBehaviour<HitArea>() is { Enabled: true } ? panel.sausageBtn
            : panel.NothingChosenYet ? platesObject : bunsButton;
        return panel;
    }

    /// <summary>Where the hotdog lies on a screen, with room for what is piled on it: no promotion covers it.</summary>
    internal static void HotdogKeepOut(LayoutKit ui, SceneObject panel) =>
        ui.Node("HotdogKeepOut", panel, HotdogPosition.X, HotdogPosition.Y).AddBehaviour(new PromoKeepOut { Size = HotdogKeepOutSize });

    private static readonly Vector2 HotdogKeepOutSize = new(460, 260);

    /// <summary>
    /// The plate picture "Hotdog", root of everything the player builds: first the container the
    /// later screens drop into, then bun, sausage and the meat container. Sized by its widgets,
    /// not by scale, so a copy placed at scale one elsewhere looks the same.
    /// </summary>
    private static SceneObject BuildHotdog(LayoutKit ui, SceneObject panel, out SceneObject bun, out SceneObject sausage, out SceneObject shape)
    {
        var plate = ui.Picture("Hotdog", panel, "hotdog/plates/1", HotdogPosition.X, HotdogPosition.Y, 1);
        Resize(plate, HotdogScale);
        // Pieces keep their pictures' pixel sizes; their containers draw them at the hotdog's scale.
        ui.Node("Toppings", plate.SceneObject).LocalScale = new Vector3(HotdogScale, HotdogScale, 1);
        var bunPicture = ui.Picture("Bun", plate.SceneObject, "hotdog/buns/1", 0, 0, 2);
        Resize(bunPicture, HotdogScale);
        var sausagePicture = ui.Picture("Sausage", plate.SceneObject, "hotdog/sausages/1", 0, 7, 2);
        Resize(sausagePicture, HotdogScale);
        // It comes back from the grill cooked.
        CookingLayout.CookedOverlay(ui, sausagePicture.SceneObject, 2, 1f);
        bun = bunPicture.SceneObject;
        sausage = sausagePicture.SceneObject;
        bun.SetActive(false);
        sausage.SetActive(false);
        shape = ui.Node("Shape", plate.SceneObject);
        shape.LocalScale = new Vector3(HotdogScale, HotdogScale, 1);
        return plate.SceneObject;
    }

    /// <summary>The inactive template every dragged piece is copied from.</summary>
    internal static SceneObject PieceTemplate(LayoutKit ui, SceneObject panel, string picture)
    {
        var template = ui.Picture("ItemTemplate", panel, picture, 0, 0, 3).SceneObject;
        template.SetActive(false);
        return template;
    }

    /// <summary>
    /// The inactive template of the pointing hand: copied to the panel's centre, its fingertip
    /// (at 34, 8 in the picture) points at the hotdog; drawn above the pieces, below the picker.
    /// </summary>
    internal static SceneObject HintTemplate(LayoutKit ui, SceneObject panel)
    {
        var hint = ui.Node("PointerHint", panel);
        hint.AddBehaviour(new UIPanel { Depth = PickerLayout.WindowPanelDepth - 1 });
        // Gone after two seconds, so hints never pile up however many items are chosen.
        hint.AddBehaviour(new MyDestroyObject { destroyTime = 2f });
        // Fingertip 21 px left of and 62 px above the picture's centre, pointing at (40, -30).
        var hand = ui.Sprite("Hand", hint, "hand_hint", 40 + 21, -30 - 62, 0).SceneObject;
        hand.AddBehaviour<ScaleUpDown>();
        hint.SetActive(false);
        return hint;
    }

    /// <summary>The <paramref name="row"/>-th category button from the top, kept to the right edge.</summary>
    internal static Button CategoryButton(LayoutKit ui, SceneObject panel, string name, string sprite, int row, Action onClick) =>
        ui.AnchoredButton(name, panel, sprite, UIAnchor.Right, -80, 250 - 125 * row, 5, onClick);

    internal static Button DeleteButton(LayoutKit ui, SceneObject panel, Action onClick) =>
        ui.AnchoredButton("DeleteButton", panel, "button_delete", UIAnchor.BottomLeft, 80, 80, 5, onClick);

    internal static Button NextButton(LayoutKit ui, SceneObject panel, Action onClick) =>
        ui.AnchoredButton("NextBtn", panel, "button_next", UIAnchor.BottomRight, -80, 80, 5, onClick);

    internal static void Resize(Widget w, float factor)
    {
        w.Width *= factor;
        w.Height *= factor;
    }

    internal static SceneObject Unusable(Button button)
    {
        button.HitArea.Enabled = false;
        button.Target!.Alpha = 0.5f;
        return button.SceneObject;
    }

    internal static SceneObject Hidden(Button button)
    {
        button.SceneObject.SetActive(false);
        return button.SceneObject;
    }

}
