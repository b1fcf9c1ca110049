using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.Resources;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Catalogue;
using Sizzlebun.Game.Services;

namespace Sizzlebun.Game.Scenes;

/// <summary>
/// The picking pattern every decoration screen shares. A picker slot is a scene object named by
/// its item's id whose first child is its lock badge; a screen's slot array follows its
/// catalogue's order. Item pictures are the textures "hotdog/" + folder + "/" + id.
/// </summary>
public static class ItemPicker
{
    /// <summary>
    /// One badge pass: walks the catalogue in order and hides the badge of slot i when item i is
    /// unlocked. A locked item's badge is left as it is; the pass never shows a badge.
    /// </summary>
    public static void HideUnlockedBadges(OrderedDictionary<string, BaseItem> catalogue, SceneObject[] slots)
    {
        var i = 0;
        foreach (var entry in catalogue)
        {
            if (!entry.Value.isLocked) slots[i].GetChild(0).SetActive(false);
            i++;
        }
    }

    /// <summary>The catalogue item of a slot, looked up under the slot's name.</summary>
    public static BaseItem LookUp(OrderedDictionary<string, BaseItem> catalogue, SceneObject slot) => catalogue[slot.Name];

    /// <summary>Shows the picker window with its own grid and hides the other grids.</summary>
    public static void Open(SceneObject window, SceneObject ownGrid, params SceneObject[] otherGrids)
    {
        window.SetActive(true);
        ownGrid.SetActive(true);
        foreach (var g in otherGrids) g.SetActive(false);
    }

    /// <summary>
    /// For a locked item asks the services for a rewarded video whose completion runs
    /// <paramref name="reward"/> (nothing happens when no video is ready) and returns true: the
    /// tap ends there. An unlocked item returns false.
    /// </summary>
    public static bool AskToUnlock(BaseItem item, HVUtilities.RewardedVideoAction reward)
    {
        if (!item.isLocked) return false;
        HVUtilities.Instance?.ShowVideoAd(reward, null);
        return true;
    }

    /// <summary>The picture of item <paramref name="id"/> in <paramref name="folder"/> ("hotdog/buns/"), or null.</summary>
    public static Texture? Picture(Scene scene, string folder, string id) => scene.Services.Get<ResourceLoader>()?.LoadTexture(folder + id);

    /// <summary>Replaces the picture of the texture widget on <paramref name="target"/>, optionally sizing it to the picture's pixels.</summary>
    public static void ShowPicture(SceneObject target, Texture? picture, bool pixelSize = false)
    {
        var widget = target.GetBehaviour<TextureWidget>();
        if (widget == null) return;
        widget.Texture = picture;
        if (pixelSize) widget.MakePixelPerfect();
    }

    /// <summary>Makes a category button usable: its hit area on and its picture opaque.</summary>
    public static void MakeUsable(SceneObject button)
    {
        var area = button.GetBehaviour<HitArea>();
        if (area != null) area.Enabled = true;
        var widget = button.GetBehaviour<Widget>();
        if (widget != null) widget.Alpha = 1f;
    }
}
