using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.Physics;
using Sizzlebun.Engine.Tweens;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Eating;
using Sizzlebun.Game.Scenes;
using Sizzlebun.Game.Shell;
using static Sizzlebun.Game.Shell.GameNavigationController;

namespace Sizzlebun.Game.Layout;

/// <summary>
/// The final screen: the table, the hotdog handed over from the second screen, pickers for a
/// sauce and a drink, and the eating canvas: a quad of its own that covers the screen exactly
/// once the capture has scaled it, drawn above the table and below the drink and the buttons.
/// </summary>
internal static class Decoration3Layout
{
    /// <summary>The layer of the eating canvas; the canvas's pointer rays hit only this layer.</summary>
    public const int CanvasLayer = 8;

    /// <summary>Canvas units per screen height: the capture scales the canvas to 1024 units high.</summary>
    private const float CanvasUnits = 1024f;

    private const int SauceDepth = 29;
    private const int DrinkDepth = 30;
    private const int CanvasDepth = 1;
    private const int WindowPanelDepth = 10;

    public static BasePanel Build(LayoutKit ui, SceneObject root)
    {
        var o = ui.Node("Decoration3Panel", root);
        var hotdogPosition = new Vector3(-110, -40, 0);
        var panel = o.AddBehaviour(new ToppingSceneThree_Sizzlebun
        {
            state = GameState.Decoration3,
            resources = ui.Resources,
            hotdogPosition = hotdogPosition,
        });
        ui.Picture("Background", o, "backgrounds/final_table", 0, 0, 0);
        panel.mpaint = BuildCanvas(ui, o);

        panel.sauceTxt = Chosen(ui, o, "SauceTxt", "hotdog/sauces/1", hotdogPosition.X, hotdogPosition.Y + 20, SauceDepth);
        panel.drinkTxt = Chosen(ui, o, "DrinkTxt", "hotdog/drinks/1", 330, -40, DrinkDepth);

        var window = ui.Node("Window", o, 0, -170);
        panel.window = window;
        window.AddBehaviour(new UIPanel { Depth = WindowPanelDepth });
        window.AddBehaviour(new FitWidth { Width = 1200 });
        ui.Sprite("Frame", window, "picker_frame", 0, 0, 0);
        ui.Button("CloseButton", window, "button_close", 520, 105, 3, panel.CrossBtnClicked);
        var sauceGrid = ui.Node("SauceGrid", window);
        var drinkGrid = ui.Node("DrinkGrid", window);
        panel.sauces = Slots(ui, sauceGrid, "sauces", 4, panel.SauceItemClicked);
        panel.drinks = Slots(ui, drinkGrid, "drinks", 9, panel.DrinksItemClicked);
        window.SetActive(false);

        // Side and corner buttons keep their distance from their edge of the window at any shape.
        SceneObject Side(string name, string sprite, float x, float y, Action onClick) =>
            ui.AnchorToSide(ui.Button(name, o, sprite, 0, 0, 40, onClick).SceneObject, x, y);
        var sauceButton = Side("SaucesButton", "category_sauces", 560, 190, () => panel.ButtonClicked(window, sauceGrid, drinkGrid));
        var drinkButton = Side("DrinksButton", "category_drinks", 560, 50, () => panel.ButtonClicked(window, drinkGrid, sauceGrid));
        var nextButton = Side("NextBtn", "button_next", 560, -280, panel.NextBtnClicked);
        panel.itemToTurnoff = [window, sauceButton, drinkButton, nextButton];
        Side("RateButton", "button_rate", -560, -280, panel.RateUsBtnClicked);
        Side("HomeBtn", "button_home", -430, -280, panel.HomeBtnClicked);

        var final = ui.Node("FinalBtn", o);
        ui.Button("FinalButton", final, "button_final", 0, -260, 42, panel.FinalBtnClicked);
        // The hint grows in a moment after eating starts and shrinks away at the first bite.
        var hint = ui.Sprite("EatHint", final, "hand_hint", hotdogPosition.X + 150, hotdogPosition.Y - 40, 43).SceneObject;
        hint.LocalScale = Vector3.Zero;
        hint.AddBehaviour(new ScaleTween { From = Vector3.Zero, To = Vector3.One, Duration = 0.3f, Delay = 1.2f, Easing = Easing.EaseOut });
        panel.mpaint.popup = hint;
        panel.finalBtn = final;
        final.SetActive(false);

        panel.baseButtonsMenu = CornerMenuLayout.Build(ui, o, nextVisible: false, backVisible: false);
        return panel;
    }

    // The canvas object: a unit quad under a parent that maps canvas units to the virtual height,
    // so the capture's scale of (1024 × aspect, 1024, 1) covers the screen pixel for pixel.
    private static EatingPaint BuildCanvas(LayoutKit ui, SceneObject panel)
    {
        var holder = ui.Node("EatingCanvasHolder", panel);
        var s = UIRoot.VirtualHeight / CanvasUnits;
        holder.LocalScale = new Vector3(s, s, 1);
        var canvas = ui.Node("EatingCanvas", holder);
        canvas.Layer = CanvasLayer;
        canvas.LocalScale = new Vector3(CanvasUnits * 16 / 9, CanvasUnits, 1);
        var quad = new Mesh
        {
            Name = "eating canvas",
            Vertices = [new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0)],
            UV = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        quad.RecalculateNormals();
        // The canvas material has the one texture property it paints into, empty until the capture.
        var material = new Material("EatingCanvas");
        material.SetTexture(Material.MainTextureProperty, null);
        canvas.AddBehaviour(new MeshRenderer { Mesh = quad, Material = material, Depth = CanvasDepth });
        canvas.AddBehaviour(new MeshCollider());
        var brush = ui.Resources.LoadTexture("brushes/bite_medium");
        return canvas.AddBehaviour(new EatingPaint
        {
            // Off until the capture: it takes no presses, and its empty canvas is see-through.
            Enabled = false,
            enableMouse = true,
            enableTouch = false,
            drawMode = DrawMode1.CustomBrush,
            customBrushes = brush != null ? [brush] : [],
            useCustomBrushAlpha = false,
            useAdditiveColors = false,
            paintLayerMask = 1 << CanvasLayer,
            undoEnabled = false,
            createCanvasMesh = false,
            connectBrushStokes = false,
            clearColor = Color32.Clear,
        });
    }

    private static SceneObject Chosen(LayoutKit ui, SceneObject parent, string name, string picture, float x, float y, int depth)
    {
        var o = ui.Picture(name, parent, picture, x, y, depth).SceneObject;
        o.AddBehaviour(new ScaleTween { From = new Vector3(0.2f), To = Vector3.One, Duration = 0.35f, Easing = Easing.EaseOut, PlayOnEnable = false });
        o.SetActive(false);
        return o;
    }

    // Slots named by item id, each with its lock badge as child 0 and the item's picture inside.
    private static SceneObject[] Slots(LayoutKit ui, SceneObject grid, string folder, int count, Action<SceneObject> onTap)
    {
        const float cell = 120;
        var slots = new SceneObject[count];
        for (var i = 0; i < count; i++)
        {
            var id = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var x = (i - (count - 1) / 2f) * cell;
            var slotWidget = ui.Sprite(id, grid, "picker_slot", x, 0, 1);
            slotWidget.Width = slotWidget.Height = 112;
            var slot = slotWidget.SceneObject;
            ui.Sprite("LockBadge", slot, "lock_badge", 36, 34, 3);
            var picture = ui.Picture("Picture", slot, "hotdog/" + folder + "/" + id, 0, 0, 2);
            if (picture.Texture != null)
            {
                var fit = 96f / Math.Max(picture.Texture.Width, picture.Texture.Height);
                picture.Width = picture.Texture.Width * fit;
                picture.Height = picture.Texture.Height * fit;
            }
            slot.AddBehaviour<HitArea>();
            var button = slot.AddBehaviour(new Button { Target = slotWidget, NormalSprite = "picker_slot" });
            button.OnClick.Add(() => onTap(slot));
            slots[i] = slot;
        }
        return slots;
    }

    /// <summary>Shrinks its object so that something this wide (virtual pixels) fits a narrower window.</summary>
    private sealed class FitWidth : Behaviour
    {
        public float Width { get; init; }

        protected override void OnEnabled() => Fit();

        protected override void OnUpdate() => Fit();

        private void Fit()
        {
            var root = Scene.FindObjectOfType<UIRoot>();
            if (root == null) return;
            var s = Math.Min(1f, root.VirtualWidth / Width);
            SceneObject.LocalScale = new Vector3(s, s, 1);
        }
    }
}
