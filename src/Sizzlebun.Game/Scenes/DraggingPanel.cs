using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Shell;

namespace Sizzlebun.Game.Scenes;

/// <summary>
/// A decoration screen whose ingredients are dragged on as pieces. Once an item is chosen, every
/// press while the picker is closed copies the piece template under the pointer (turned by a
/// random entry of <see cref="angleOffsets"/>, drawn at the game's next depth), the piece
/// follows the pointer, and on release it stays when the pointer is inside the
/// <see cref="DropArea"/>, else it is destroyed. A press outside the area makes an invisible piece
/// that still stays when released inside. Delete removes the newest piece of this screen.
/// </summary>
public abstract class DraggingPanel : PickerPanel
{
    protected List<SceneObject> ingredients = [];
    protected Camera? mainCamera;
    protected bool isItemCreated;
    protected bool isItemSelected;
    protected SceneObject? itemClone;
    public SceneObject? itemTxt;
    public float[] angleOffsets = [0f];
    public SceneObject? pointer;
    public SceneObject? deleteBtn;

    private readonly List<SceneObject> _hints = [];

    /// <summary>The pieces placed on this screen, oldest first.</summary>
    public IReadOnlyList<SceneObject> Ingredients => ingredients;

    /// <summary>Where new pieces go.</summary>
    protected abstract SceneObject? PieceContainer { get; }

    /// <summary>A category button; each passes the window and the four grids, its own first.</summary>
    public void ButtonClicked(SceneObject window, SceneObject grid1, SceneObject grid2, SceneObject grid3, SceneObject grid4) =>
        OpenPicker(window, grid1, grid2, grid3, grid4);

    public void DeleteBtnClicked()
    {
        PlayClick();
        if (ingredients.Count == 0) return;
        var last = ingredients[^1];
        last.Destroy();
        ingredients.RemoveAt(ingredients.Count - 1);
    }

    /// <summary>Adds one pointing hand over the hotdog; the hint's own behaviours decide how long it stays.</summary>
    public void ShowPointer()
    {
        if (pointer == null) return;
        _hints.RemoveAll(static h => h.IsDestroyed);
        var hint = Scene.CopyAsChild(pointer, SceneObject);
        hint.SetActive(true);
        _hints.Add(hint);
    }

    /// <summary>Makes the chosen item the picture of the piece template and switches dragging on.</summary>
    protected void SelectItem(string folder, string id)
    {
        if (itemTxt != null) ItemPicker.ShowPicture(itemTxt, ItemPicker.Picture(Scene, folder, id), pixelSize: true);
        isItemSelected = true;
        // Chosen by keys or a pad: the piece goes down on the hotdog at once, held by the hand.
        if (PieceContainer is { } container && mainCamera != null)
        {
            var screen = mainCamera.WorldToScreenPoint(container.Position);
            Scene.Navigation.Hold(new Vector2(screen.X, screen.Y));
        }
    }

    protected void FindCamera() => mainCamera = Scene.FindWithTag("Camera")?.GetBehaviour<Camera>();

    protected override void OnUpdate()
    {
        // Only presses that no ad, check or banner took pick up a piece.
        var layers = Scene.InputLayers;
        if (layers.PointerDown && !isWindowOpen && isItemSelected) Press();
        if (isItemCreated && itemClone != null) itemClone.Position = PointerWorld();
        if (layers.PointerUp && !isWindowOpen && isItemSelected) Release();
    }

    private void Press()
    {
        var container = PieceContainer;
        if (container == null || itemTxt == null || mainCamera == null) return;
        var piece = Scene.CopyAsChild(itemTxt, container);
        itemClone = piece;
        piece.SetActive(true);
        var world = PointerWorld();
        piece.Position = world;
        piece.Angle = angleOffsets[Random.Shared.Next(angleOffsets.Length)];
        var widget = piece.GetBehaviour<Widget>();
        var gm = Singleton<GameManager>.Instance;
        if (gm != null)
        {
            if (widget != null) widget.Depth = gm.depthIndex;
            gm.depthIndex++;
        }
        isItemCreated = true;
        if (DropArea.IsOutside(world) && widget != null) widget.Alpha = 0f;
    }

    private void Release()
    {
        isItemCreated = false;
        // The release of the very tap that chose the first item passes the gate with no piece made yet.
        if (itemClone == null) return;
        if (!DropArea.IsOutside(PointerWorld()))
        {
            ingredients.Add(itemClone);
            deleteBtn?.SetActive(true);
            Singleton<SoundManager>.Instance?.PlayItemPlaceSound();
        }
        else
        {
            itemClone.Destroy();
        }
    }

    private Vector3 PointerWorld()
    {
        var p = Input.MousePosition;
        return mainCamera?.ScreenToWorldPoint(new Vector3(p.X, p.Y, 0)) ?? Vector3.Zero;
    }

    /// <summary>Pieces, hints and drag state of the last play-through go; the screen decides what else.</summary>
    protected override void ClearPlayThrough()
    {
        foreach (var hint in _hints) hint.Destroy();
        _hints.Clear();
        itemClone?.Destroy();
        itemClone = null;
        foreach (var piece in ingredients) piece.Destroy();
        ingredients = [];
        isItemCreated = false;
        isItemSelected = false;
    }
}
