using Sizzlebun.Engine.Core;
using Sizzlebun.Game.Services;
using Sizzlebun.Game.Shell;
using static Sizzlebun.Game.Shell.GameNavigationController;

namespace Sizzlebun.Game.Scenes;

/// <summary>
/// The first decoration screen: a plate, a bun and a sausage replace pictures of the hotdog
/// (the sausage goes through the grill first), then meat pieces are dragged onto it. The next
/// button hands a free-standing copy of the whole hotdog picture ("Hotdog") to the game manager.
/// </summary>
public class ToppingsSceneOne_Sizzlebun : DraggingPanel
{
    public const string PlatesFolder = "hotdog/plates/";
    public const string BunsFolder = "hotdog/buns/";
    public const string SausagesFolder = "hotdog/sausages/";
    public const string MeatsFolder = "hotdog/meats/";

    public SceneObject? shape;
    public SceneObject? bunTxt;
    public SceneObject? hotdogTxt;
    public SceneObject[] plates = [];
    public SceneObject[] buns = [];
    public SceneObject[] sausages = [];
    public SceneObject[] meats = [];
    public SceneObject? plateTxt;
    public SceneObject? sausageBtn;
    public SceneObject? meatBtn;
    public SceneObject? nextBtn;

    protected override SceneObject? PieceContainer => shape;

    /// <summary>True until a plate or a bun is chosen in this play-through.</summary>
    public bool NothingChosenYet { get; private set; } = true;

    protected override SceneObject?[] LaidOutObjects => [window, itemTxt, plateTxt, bunTxt, hotdogTxt, sausageBtn, meatBtn, deleteBtn, nextBtn];

    protected override void SetUp()
    {
        HVUtilities.Instance?.HideCrossPromo();
        FindCamera();
        ingredients = [];
        RunBadgePasses();
    }

    protected override void RunBadgePasses()
    {
        InitializeBunsArray();
        InitializeMeatsArray();
        InitializePlatesArray();
        InitializeSausagesArray();
    }

    public void InitializePlatesArray() => ItemPicker.HideUnlockedBadges(Manager!.hotdog_platesList, plates);
    public void InitializeBunsArray() => ItemPicker.HideUnlockedBadges(Manager!.hotdog_bunsList, buns);
    public void InitializeSausagesArray() => ItemPicker.HideUnlockedBadges(Manager!.hotdog_sausagesList, sausages);
    public void InitializeMeatsArray() => ItemPicker.HideUnlockedBadges(Manager!.hotdog_meatsList, meats);

    public void PlatesItemClicked(SceneObject item)
    {
        if (TapItem(Manager!.hotdog_platesList, item) is not { } plate || plateTxt == null) return;
        NothingChosenYet = false;
        ItemPicker.ShowPicture(plateTxt, ItemPicker.Picture(Scene, PlatesFolder, plate.id));
    }

    public void BreadsItemClicked(SceneObject item)
    {
        if (TapItem(Manager!.hotdog_bunsList, item) is not { } bun) return;
        NothingChosenYet = false;
        if (bunTxt != null)
        {
            ItemPicker.ShowPicture(bunTxt, ItemPicker.Picture(Scene, BunsFolder, bun.id));
            bunTxt.SetActive(true);
        }
        if (sausageBtn != null) ItemPicker.MakeUsable(sausageBtn);
    }

    public void SausagesItemClicked(SceneObject item)
    {
        if (TapItem(Manager!.hotdog_sausagesList, item) is not { } sausage) return;
        Manager!.hotdogIndex = item.Name;
        GameNavigationController.Instance?.PushPanel(GameState.Cooking);
        // Done on this now hidden screen, for the player to find on coming back from the grill.
        if (hotdogTxt != null)
        {
            ItemPicker.ShowPicture(hotdogTxt, ItemPicker.Picture(Scene, SausagesFolder, sausage.id));
            hotdogTxt.SetActive(true);
        }
        if (meatBtn != null) ItemPicker.MakeUsable(meatBtn);
        nextBtn?.SetActive(true);
    }

    public void MeatItemClicked(SceneObject item)
    {
        if (TapItem(Manager!.hotdog_meatsList, item) is not { } meat) return;
        SelectItem(MeatsFolder, meat.id);
        deleteBtn?.SetActive(true);
        ShowPointer();
    }

    public void NextBtnClicked()
    {
        PlayClick();
        isItemSelected = false;
        if (plateTxt != null && Manager is { } gm) gm.hotdog = Scene.Copy(plateTxt);
        GameNavigationController.Instance?.PushPanel(GameState.Decoration2);
    }

    protected override void ClearPlayThrough()
    {
        base.ClearPlayThrough();
        NothingChosenYet = true;
        // Anything else left in the container (a piece whose drag never ended) goes too.
        if (shape == null) return;
        for (var i = 0; i < shape.ChildCount; i++) shape.GetChild(i).Destroy();
    }
}
