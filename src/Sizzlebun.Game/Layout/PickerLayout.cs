using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Scenes;
using Sizzlebun.Game.UI;

namespace Sizzlebun.Game.Layout;

/// <summary>
/// A picker window for the decoration screens: the frame (which takes the presses that miss
/// its slots), a close button and one grid per category. A grid is a row of slots in a clipped
/// view, one slot per catalogue item, each named by its item's id with its lock badge as first
/// child and the item's picture on it; a grid holding more than a page gets page arrows.
/// </summary>
internal sealed class PickerLayout
{
    public const int SlotsPerPage = 7;
    public const float SlotPitch = 136;
    /// <summary>Above the cross-promotion and the screen's own controls, as a window opened over the screen.</summary>
    public const int WindowPanelDepth = 50;

    // What an item's seen part may fill inside a slot's border, and how much of it both ways
    // a long item is tilted to reach.
    private const float SlotPictureBox = 112;
    private const float SlotPictureWanted = 76;

    // The close button is 120 px drawn at 0.6.
    private const float CloseHalfWidth = 36;

    private readonly LayoutKit _ui;

    private PickerLayout(LayoutKit ui, SceneObject window)
    {
        _ui = ui;
        Window = window;
    }

    /// <summary>The window object handed to the screen and to every category button.</summary>
    public SceneObject Window { get; }

    public static PickerLayout Build(LayoutKit ui, SceneObject panel, float y, Action close)
    {
        var window = ui.Node("PickerWindow", panel, 0, y);
        window.AddBehaviour(new UIPanel { Depth = WindowPanelDepth });
        var frame = ui.Sprite("Frame", window, "picker_frame", 0, 0, 0).SceneObject;
        frame.AddBehaviour<HitArea>();
        var closeButton = ui.Button("CloseButton", window, "button_close", 0, 0, 6, close);
        closeButton.SceneObject.LocalScale = new Vector3(0.6f);
        // The frame is 1120 × 250: a square window shows it smaller rather than cut off. The close
        // button sits on its top edge, inside its right end and left of the category column,
        // whatever the window's width.
        window.AddBehaviour(new PickerWindowFit
        {
            Width = 1130,
            CloseAtFrameCorner = new Vector2(560 - CloseHalfWidth - 12, 90),
            RightClearance = LayoutKit.SideColumn + 12,
            CloseHalfWidth = CloseHalfWidth,
            CloseButton = closeButton.SceneObject,
        });
        window.SetActive(false);
        return new PickerLayout(ui, window);
    }

    /// <summary>
    /// A grid of <paramref name="count"/> slots showing "hotdog/<paramref name="folder"/>/&lt;id&gt;";
    /// a tap on a slot calls <paramref name="tap"/> with the slot. Returns the grid object (what
    /// the category buttons show and hide) and the slots in catalogue order.
    /// </summary>
    public (SceneObject Grid, SceneObject[] Slots) AddGrid(string name, string folder, int count, Action<SceneObject> tap)
    {
        var ui = _ui;
        var group = ui.Node("Grid_" + name, Window);
        var view = ui.Node("View", group);
        var pageWidth = SlotsPerPage * SlotPitch;
        view.AddBehaviour(new UIPanel { Depth = WindowPanelDepth + 1, Clip = true, ViewSize = new Vector2(pageWidth, 150) });
        // Only the arrows page: a free drag has no bounds and a child could lose the row.
        view.AddBehaviour(new ScrollView { Movement = ScrollMovement.Horizontal, DragEnabled = false });
        var shown = Math.Min(count, SlotsPerPage);
        var cells = ui.Node("Cells", view, -(shown - 1) * SlotPitch / 2, 0);
        cells.AddBehaviour(new Grid { CellWidth = SlotPitch, CellHeight = SlotPitch });
        MyScrollView? pages = null;
        if (count > SlotsPerPage) pages = cells.AddBehaviour(new MyScrollView { elementsPerPage = SlotsPerPage, movement = MyScrollView.Movement.Horizontal });

        var slots = new SceneObject[count];
        for (var i = 0; i < count; i++)
        {
            var id = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            SceneObject? slot = null;
            var button = ui.Button(id, cells, "picker_slot", i * SlotPitch, 0, 1, () => tap(slot!));
            slot = button.SceneObject;
            var badge = ui.Sprite("LockBadge", slot, "lock_badge", 40, 36, 4);
            badge.SceneObject.LocalScale = new Vector3(0.7f);
            var picture = ui.Picture("Picture", slot, "hotdog/" + folder + "/" + id, 0, 0, 2);
            picture.SceneObject.AddBehaviour(new SlotPictureFit { Box = SlotPictureBox, Wanted = SlotPictureWanted });
            slots[i] = slot;
        }

        if (pages != null)
        {
            var half = pageWidth / 2 + 44;
            pages.previousArrow = Arrow("PreviousArrow", group, "arrow_left", -half, pages.PreviousPage);
            pages.nextArrow = Arrow("NextArrow", group, "arrow_right", half, pages.NextPage);
            PrevArrow = pages.previousArrow.SceneObject;
            NextArrow = pages.nextArrow.SceneObject;
        }
        else
        {
            PrevArrow = NextArrow = null;
        }
        group.SetActive(false);
        return (group, slots);
    }

    /// <summary>The arrows of the grid added last (null when it fits one page).</summary>
    public SceneObject? PrevArrow { get; private set; }
    public SceneObject? NextArrow { get; private set; }

    /// <summary>An arrow picture (the page turner shows and hides it) that pages on a tap.</summary>
    private TextureWidget Arrow(string name, SceneObject parent, string sprite, float x, Action page)
    {
        var arrow = _ui.Picture(name, parent, "atlas/ui/" + sprite, x, 0, 6);
        arrow.SceneObject.LocalScale = new Vector3(0.6f);
        arrow.SceneObject.AddBehaviour<HitArea>();
        arrow.SceneObject.AddBehaviour(new Button()).OnClick.Add(page);
        return arrow;
    }

}
