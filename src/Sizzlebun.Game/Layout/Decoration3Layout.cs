using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.Physics;
using Sizzlebun.Engine.Tweens;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Eating;
using Sizzlebun.Game.Scenes;
using Sizzlebun.Game.Shell;
using Sizzlebun.Game.UI;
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
    private const int CrumbDepth = 28;

    /// <summary>Above the screen's own panel (the hotdog, the canvas), below the picker window.</summary>
    private const int OverPiecesPanelDepth = 1;

    public static BasePanel Build(LayoutKit ui, SceneObject root)
    {
        var o = ui.Node("Decoration3Panel", root);
        // Where the earlier screens show the hotdog, so it does not move between screens.
        var hotdogPosition = Decoration1Layout.HotdogPosition;
        var panel = o.AddBehaviour(new ToppingSceneThree_Sizzlebun
        {
            state = GameState.Decoration3,
            hotdogPosition = hotdogPosition,
        });
        ui.Picture("Background", o, "backgrounds/final_table", 0, 0, 0);
        panel.mpaint = BuildCanvas(ui, o);
        // The hotdog, and while eating its picture, stays clear of every promotion; so does the drink.
        Decoration1Layout.HotdogKeepOut(ui, o);
        panel.mpaint.crumbs = Crumbs(ui, o);

        // The sauce and the drink in a panel of their own above the hotdog's: its pieces take
        // ever-growing depths over the play-throughs of a run, and must never cover them.
        var overPieces = ui.Node("SauceAndDrink", o);
        overPieces.AddBehaviour(new UIPanel { Depth = OverPiecesPanelDepth });
        // The sauce lies along the sausage, at the hotdog's scale.
        var sauce = ui.Picture("SauceTxt", overPieces, "hotdog/sauces/1", hotdogPosition.X, hotdogPosition.Y + 10, SauceDepth);
        sauce.Width *= Decoration1Layout.HotdogScale;
        sauce.Height *= Decoration1Layout.HotdogScale;
        panel.sauceTxt = Chosen(sauce.SceneObject);
        var drink = ui.Picture("DrinkTxt", overPieces, "hotdog/drinks/1", 360, -40, DrinkDepth).SceneObject;
        drink.AddBehaviour<PromoKeepOut>();
        panel.drinkTxt = Chosen(drink);

        var picker = PickerLayout.Build(ui, o, 150, panel.CrossBtnClicked);
        var window = picker.Window;
        panel.window = window;
        var (sauceGrid, sauceSlots) = picker.AddGrid("sauces", "sauces", CatalogueSizes.Sauces, panel.SauceItemClicked);
        var (drinkGrid, drinkSlots) = picker.AddGrid("drinks", "drinks", CatalogueSizes.Drinks, panel.DrinksItemClicked);
        panel.sauces = sauceSlots;
        panel.drinks = drinkSlots;

        var sauceButton = Decoration1Layout.CategoryButton(ui, o, "SaucesButton", "category_sauces", 0, () => panel.ButtonClicked(window, sauceGrid, drinkGrid)).SceneObject;
        var drinkButton = Decoration1Layout.CategoryButton(ui, o, "DrinksButton", "category_drinks", 1, () => panel.ButtonClicked(window, drinkGrid, sauceGrid)).SceneObject;
        var nextButton = Decoration1Layout.NextButton(ui, o, panel.NextBtnClicked).SceneObject;
        // With a sauce and a drink on the table the hand shows the way to eating.
        ButtonHintLayout.Build(ui, nextButton, 45, fromAbove: true,
            () => !panel.IsWindowOpen && panel.sauceTxt is { ActiveSelf: true } && panel.drinkTxt is { ActiveSelf: true });
        panel.itemToTurnoff = [window, sauceButton, drinkButton, nextButton];
        panel.mainAction = () =>
            panel.mpaint is { Enabled: true } canvas ? canvas.SceneObject
            : panel.sauceTxt is not { ActiveSelf: true } ? sauceButton
            : panel.drinkTxt is not { ActiveSelf: true } ? drinkButton : nextButton;
        var rate = ui.AboveBanners(ui.AnchorToSide(ui.Button("RateButton", o, "button_rate", 0, 0, 5, panel.RateUsBtnClicked).SceneObject, -560, -280));
        var home = ui.AboveBanners(ui.AnchorToSide(ui.Button("HomeBtn", o, "button_home", 0, 0, 5, panel.HomeBtnClicked).SceneObject, -430, -280));

        var final = ui.AboveBanners(ui.Node("FinalBtn", o));
        ui.Button("FinalButton", final, "button_final", 0, -260, 42, panel.FinalBtnClicked);
        // The hint grows in a moment after eating starts and shrinks away at the first bite.
        var hint = ui.Sprite("EatHint", final, "hand_hint", hotdogPosition.X + 150, hotdogPosition.Y - 60, 43).SceneObject;
        hint.LocalScale = Vector3.Zero;
        hint.AddBehaviour(new ScaleTween { From = Vector3.Zero, To = Vector3.One, Duration = 0.3f, Delay = 1.2f, Easing = Easing.EaseOut });
        panel.mpaint.popup = hint;
        panel.finalBtn = final;
        final.SetActive(false);

        panel.baseButtonsMenu = CornerMenuLayout.Build(ui, o, nextVisible: false, backVisible: false);
        panel.liveControls = [rate, home, panel.baseButtonsMenu.SceneObject];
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
        canvas.AddBehaviour(new PictureCover { Units = CanvasUnits });
        // Keys and a pad bite with a hand over the picture, while eating.
        canvas.AddBehaviour(new HandSpot { Size = Vector2.One, Enabled = false });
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

    /// <summary>Three crumb emitters over the canvas and under the drink and the buttons: golden crumbs thrown out and falling.</summary>
    private static BiteCrumbs Crumbs(LayoutKit ui, SceneObject panel)
    {
        var o = ui.Node("BiteCrumbs", panel);
        var crumbs = o.AddBehaviour(new BiteCrumbs());
        var texture = ui.Resources.LoadTexture("atlas/ui/crumb");
        crumbs.emitters = [.. Enumerable.Range(1, 3).Select(i =>
        {
            var effect = ui.Node("Crumbs" + i, o).AddBehaviour(new ParticleSystem
            {
                PlayOnEnable = false,
                Seed = i,
                MaxParticles = BiteCrumbs.CrumbsPerBite,
                EmissionRate = 0,
                Lifetime = 0.9f,
                LifetimeJitter = 0.3f,
                Speed = 170,
                SpeedJitter = 0.5f,
                Direction = 90,
                Spread = 150,
                Gravity = new Vector2(0, -1100),
                StartSize = 22,
                EndSize = 14,
                StartColor = new Color32(255, 255, 255, 255),
                EndColor = new Color32(255, 255, 255, 0),
            });
            effect.Renderer.Material = new Material("Crumb") { MainTexture = texture };
            effect.Renderer.Depth = CrumbDepth;
            return effect;
        })];
        return crumbs;
    }

    private static SceneObject Chosen(SceneObject o)
    {
        o.AddBehaviour(new ScaleTween { From = new Vector3(0.2f), To = Vector3.One, Duration = 0.35f, Easing = Easing.EaseOut, PlayOnEnable = false });
        o.SetActive(false);
        return o;
    }
}
