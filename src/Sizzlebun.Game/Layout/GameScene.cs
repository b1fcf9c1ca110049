using System.Numerics;
using Sizzlebun.Engine.Audio;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.Resources;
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
    public static void Build(Scene scene, ResourceLoader resources, GameSettings settings)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = "Camera";
        cameraObject.LocalPosition = new Vector3(0, 0, -10);
        cameraObject.AddBehaviour<Camera>();

        var manager = scene.CreateObject("GameManager");
        manager.Tag = "GameManager";
        manager.AddBehaviour<GameManager>();

        BuildSound(scene, resources);
        ServicesLayout.Build(scene, settings);

        var navObject = scene.CreateObject("GameNavigationController");
        navObject.Tag = "GameNavigationController";
        var nav = navObject.AddBehaviour<GameNavigationController>();
        nav.mode = Mode.Objects;
        nav.initialState = GameState.MainMenu;

        var ui = new Ui(scene, resources);
        var root = scene.CreateObject("UI Root");
        root.AddBehaviour<UIRoot>();
        nav.panels =
        [
            MainMenuLayout.Build(ui, root),
            HotdogPanel(ui, root, "Decoration1Panel", GameState.Decoration1, "backgrounds/decoration"),
            HotdogPanel(ui, root, "CookingPanel", GameState.Cooking, "backgrounds/grill"),
            HotdogPanel(ui, root, "Decoration2Panel", GameState.Decoration2, "backgrounds/decoration"),
            HotdogPanel(ui, root, "Decoration3Panel", GameState.Decoration3, "backgrounds/final_table"),
            TryLaterLayout.Build(ui, root),
        ];
    }

    /// <summary>A hotdog screen: its background and corner menu (the screen's content comes with the screen itself).</summary>
    private static BasePanel HotdogPanel(Ui ui, SceneObject root, string name, GameState state, string background)
    {
        var o = ui.Node(name, root);
        var panel = o.AddBehaviour(new BasePanel { state = state });
        ui.Picture("Background", o, background, 0, 0, 0);
        panel.baseButtonsMenu = CornerMenuLayout.Build(ui, o, nextVisible: false, backVisible: false);
        return panel;
    }

    private static void BuildSound(Scene scene, ResourceLoader resources)
    {
        var o = scene.CreateObject("SoundManager");
        var main = o.AddBehaviour<AudioSource>();
        main.Loop = true;
        main.Volume = 0.6f;
        var loopObject = scene.CreateObject("InGameLoop", o);
        var loop = loopObject.AddBehaviour<AudioSource>();
        loop.Loop = true;
        var sm = o.AddBehaviour<SoundManager>();
        sm.inGameLoopAudioSource = loop;
        sm.isMultipleSounds = true;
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
