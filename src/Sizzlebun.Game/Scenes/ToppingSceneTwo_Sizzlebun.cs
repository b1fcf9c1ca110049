/*
 * Carries the hotdog from one decoration screen to the next while pieces are added. The set-up
 * copies the game manager's hotdog under this screen, a slot tap turns an unlocked item into the
 * piece template, and the base class's drag loop then puts pieces inside the hotdog. The next
 * button stores a copy of the result in the game manager before it pushes the final screen.
 */
using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Game.Services;
using Sizzlebun.Game.Shell;
using static Sizzlebun.Game.Shell.GameNavigationController;

namespace Sizzlebun.Game.Scenes;

/// <summary>
/// The second decoration screen: takes over the hotdog made on the first one (its own copy, named
/// "Hotdog"), lets vegetables, add-ons, cheese and fries be dragged onto it, and hands a new
/// free-standing copy on to the final screen.
/// </summary>
public class ToppingSceneTwo_Sizzlebun : DraggingPanel
{
    public const string VegsFolder = "hotdog/vegs/";
    public const string AdonsFolder = "hotdog/adons/";
    public const string CheeseFolder = "hotdog/cheese/";
    public const string FriesFolder = "hotdog/fries/";

    private SceneObject? hotdog;
    public Vector3 hotdogPosition;
    public SceneObject[] vegs = [];
    public SceneObject[] adons = [];
    public SceneObject[] cheese = [];
    public SceneObject[] fries = [];

    /// <summary>This screen's copy of the hotdog, once taken over.</summary>
    public SceneObject? Hotdog => hotdog;

    /// <summary>
    /// Pieces go under the hotdog's first child, so they travel with it when it is copied. Until a
    /// hotdog is taken over this is null, and a press makes no piece.
    /// </summary>
    protected override SceneObject? PieceContainer => hotdog is { ChildCount: > 0 } h ? h.GetChild(0) : null;

    /// <summary>
    /// Choosing an item changes the template's picture and size, and the first placed piece shows
    /// the delete button, so both need restoring.
    /// </summary>
    protected override SceneObject?[] LaidOutObjects => [window, itemTxt, deleteBtn];

    protected override void SetUp()
    {
        HVUtilities.Instance?.HideCrossPromo();
        HVUtilities.Instance?.ShowInterstitialAd(true, null);
        FindCamera();
        if (Manager?.hotdog is { IsDestroyed: false } handed)
        {
            hotdog = Scene.CopyAsChild(handed, SceneObject);
            hotdog.LocalPosition = hotdogPosition;
            // Must come before the search below, which goes by name and should find the
            // handed-over copy, not this one.
            hotdog.Name = "Hotdog";
            Scene.Find("Hotdog(Clone)")?.Destroy();
        }
        ingredients = [];
        RunBadgePasses();
    }

    protected override void RunBadgePasses()
    {
        InitializeVegsArray();
        InitializeFriesArray();
        InitializeCheeseArray();
        InitializeAdonsArray();
    }

    /// <summary>
    /// Slots are matched to items by position, so each array needs the catalogue's order and at
    /// least as many slots as it has items.
    /// </summary>
    public void InitializeVegsArray() => ItemPicker.HideUnlockedBadges(Manager!.hotdog_vegsList, vegs);
    public void InitializeAdonsArray() => ItemPicker.HideUnlockedBadges(Manager!.hotdog_adonsList, adons);
    public void InitializeCheeseArray() => ItemPicker.HideUnlockedBadges(Manager!.hotdog_cheeseList, cheese);
    public void InitializeFriesArray() => ItemPicker.HideUnlockedBadges(Manager!.hotdog_friesList, fries);

    public void VegsItemClicked(SceneObject item) => Choose(Manager!.hotdog_vegsList, item, VegsFolder);
    public void AdonsItemClicked(SceneObject item) => Choose(Manager!.hotdog_adonsList, item, AdonsFolder);
    public void CheeseItemClicked(SceneObject item) => Choose(Manager!.hotdog_cheeseList, item, CheeseFolder);
    public void FriesItemClicked(SceneObject item) => Choose(Manager!.hotdog_friesList, item, FriesFolder);

    private void Choose(OrderedDictionary<string, Catalogue.BaseItem> catalogue, SceneObject slot, string folder)
    {
        // A locked item gives null here: the picker stays open and the previous template stays in
        // use.
        if (TapItem(catalogue, slot) is not { } item) return;
        SelectItem(folder, item.id);
        ShowPointer();
    }

    public void NextBtnClicked()
    {
        PlayClick();
        // Presses make no more pieces until another item is chosen.
        isItemSelected = false;
        if (hotdog != null && Manager is { } gm) gm.hotdog = Scene.Copy(hotdog);
        GameNavigationController.Instance?.PushPanel(GameState.Decoration3);
    }

    protected override void ClearPlayThrough()
    {
        base.ClearPlayThrough();
        // Null also closes the piece container until the next set-up takes over a new hotdog.
        hotdog?.Destroy();
        hotdog = null;
    }
}
