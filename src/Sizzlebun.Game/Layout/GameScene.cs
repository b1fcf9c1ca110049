using System.Numerics;
using Sizzlebun.Engine.Audio;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.Resources;
using Sizzlebun.Engine.Text;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Shell;
using static Sizzlebun.Game.Shell.GameNavigationController;

namespace Sizzlebun.Game.Layout;

/// <summary>
/// Builds the game's one scene in code: camera, navigation with every panel, game manager,
/// sound manager with its clips, and the services object. The hotdog screens are empty panels
/// with their corner menus until their content is laid out.
/// </summary>
public static class GameScene
{
    /// <summary>The fonts behind the game's own, for the letters it lacks; the window host loads them.</summary>
    public static IReadOnlyList<string> FallbackFonts { get; } = [LayoutKit.FallbackFontPath];

    public static void Build(Scene scene, ResourceLoader resources, SceneSettings settings)
    {
        if (scene.Services.Get<TextCatalogue>()?.Language != settings.Language)
            scene.Services.Set(TextCatalogue.Load(resources, settings.Language));
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = "Camera";
        cameraObject.LocalPosition = new Vector3(0, 0, -10);
        cameraObject.AddBehaviour<Camera>();

        var manager = scene.CreateObject("GameManager");
        manager.Tag = "GameManager";
        manager.AddBehaviour<GameManager>();
        manager.AddBehaviour<Catalogue.Player>();

        BuildSound(scene, resources);
        var services = ServicesLayout.Build(scene, settings);

        var navObject = scene.CreateObject("GameNavigationController");
        navObject.Tag = "GameNavigationController";
        var nav = navObject.AddBehaviour<GameNavigationController>();
        nav.mode = Mode.Objects;
        nav.initialState = GameState.MainMenu;

        var ui = new LayoutKit(scene, resources);
        CrossPromoLayout.Build(ui, services);
        if (settings.Inspector) MediationOverlayLayout.Build(ui, services);
        var root = scene.CreateObject("UI Root");
        root.AddBehaviour<UIRoot>();
        nav.panels =
        [
            MainMenuLayout.Build(ui, root),
            Decoration1Layout.Build(ui, root),
            CookingLayout.Build(ui, root),
            Decoration2Layout.Build(ui, root),
            Decoration3Layout.Build(ui, root),
            TryLaterLayout.Build(ui, root),
        ];
        if (settings.ParentalGate) ParentalGateLayout.Build(ui, root);
        Scenes.FreshPlayThrough.Wire(nav);
        ConsentLayout.Build(ui, root, services, settings);
        ServicesLayout.PlaceScreensOnTheUi(services, root);
        AdNetworksLayout.Build(services, settings, root);
        BuildKeyHighlight(ui, root);
    }

    /// <summary>Above every layer of ours (the ads, the grown-up check), below the read-only mediation inspector.</summary>
    public const int KeyHighlightDepth = 1500;

    private static void BuildKeyHighlight(LayoutKit ui, SceneObject root)
    {
        var o = ui.Node("KeyHighlight", root);
        o.AddBehaviour(new UIPanel { Depth = KeyHighlightDepth });
        // In the hand picture the fingertip lies 21 px left of and 62 px above the picture's centre.
        o.AddBehaviour(new NavigationHighlight { HandAtlas = ui.Atlas, HandSprite = "hand_hint", Fingertip = new Vector2(-21, 62) });
        var next = new UI.NextStep(root.Scene);
        root.Scene.Navigation.Suggest = next.Suggest;
    }

    private static void BuildSound(Scene scene, ResourceLoader resources)
    {
        var o = scene.CreateObject("SoundManager");
        var main = o.AddBehaviour<AudioSource>();
        main.Loop = true;
        main.Volume = 0.6f;
        var loopObject = scene.CreateObject("InGameLoop", o);
        // A second source on a child object, so the in-game loop can be muted apart from the main
        // one, as the corner menu's sound button does.
        var loop = loopObject.AddBehaviour<AudioSource>();
        loop.Loop = true;
        var sm = o.AddBehaviour<SoundManager>();
        sm.inGameLoopAudioSource = loop;
        sm.isMultipleSounds = true;
        // Prefixes the folder: "salt" loads "sounds/salt". A null result is stored as it is, and
        // the remaining clips still load.
        AudioClip? Clip(string name) => resources.LoadClip("sounds/" + name);
        sm.buttonClickSound = Clip("button_click");
        sm.saltSound = Clip("salt");
        sm.eatingSound = Clip("eating");
        sm.waterSound = Clip("water");
        sm.sparkleSound = Clip("sparkle");
        sm.bellSound = Clip("bell");
        sm.itemPlaceSound = Clip("item_place");
        sm.burningFireSound = Clip("burning_fire");
        sm.toasterSound = Clip("toaster");
        sm.sizzlingSound = Clip("sizzling");
        sm.blenderSound = Clip("blender");
        sm.menuBGSound = Clip("menu_bg");
        sm.gameBGSound = Clip("game_bg");
        sm.endGameBGSound = Clip("end_game_bg");
    }
}
