using System.Numerics;
using Sizzlebun.Engine.Audio;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.Resources;
using Sizzlebun.Engine.Tweens;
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

        var ui = scene.CreateObject("UI Root");
        var panels = new List<BasePanel>
        {
            Panel<MainMenuPanel>(scene, ui, "MainMenuPanel", GameState.MainMenu, withCornerMenu: false),
            Panel<BasePanel>(scene, ui, "Decoration1Panel", GameState.Decoration1),
            Panel<BasePanel>(scene, ui, "CookingPanel", GameState.Cooking),
            Panel<BasePanel>(scene, ui, "Decoration2Panel", GameState.Decoration2),
            Panel<BasePanel>(scene, ui, "Decoration3Panel", GameState.Decoration3),
            TryLater(scene, ui),
        };
        nav.panels = [.. panels];
    }

    private static T Panel<T>(Scene scene, SceneObject ui, string name, GameState state, bool withCornerMenu = true) where T : BasePanel, new()
    {
        var o = scene.CreateObject(name, ui);
        var panel = o.AddBehaviour<T>();
        panel.state = state;
        if (withCornerMenu) panel.baseButtonsMenu = CornerMenu(scene, o);
        return panel;
    }

    private static BaseButtonsMenu CornerMenu(Scene scene, SceneObject panel)
    {
        var root = scene.CreateObject("CornerMenu", panel);
        var menu = root.AddBehaviour<BaseButtonsMenu>();
        SceneObject Button(string name, Vector3 slideTo)
        {
            var b = scene.CreateObject(name, root);
            b.AddBehaviour(new ScaleTween { From = new Vector3(0.85f), To = Vector3.One, Duration = 0.2f, PlayOnEnable = false });
            if (slideTo != Vector3.Zero)
                b.AddBehaviour(new PositionTween { From = Vector3.Zero, To = slideTo, Duration = 0.3f, Easing = Easing.EaseOut, PlayOnEnable = false });
            return b;
        }
        menu.MenuButton = Button("MenuButton", Vector3.Zero);
        menu.HomeButton = Button("HomeButton", new Vector3(0, -130, 0));
        menu.ReplayButton = Button("ReplayButton", new Vector3(0, -260, 0));
        menu.SoundButton = Button("SoundButton", new Vector3(0, -390, 0));
        menu.backButton = Button("BackButton", Vector3.Zero);
        menu.nextButton = Button("NextButton", Vector3.Zero);
        // The menu button works again once its slide has finished.
        menu.HomeButton.GetBehaviour<PositionTween>()!.OnFinished.Add(menu.toogleEnable);
        return menu;
    }

    private static TryLaterPopUp TryLater(Scene scene, SceneObject ui)
    {
        var o = scene.CreateObject("TryLaterPopUp", ui);
        var popup = o.AddBehaviour<TryLaterPopUp>();
        popup.state = GameState.TryLaterPopUp;
        popup.isPopup = true;
        var window = scene.CreateObject("Window", o);
        popup.baseWindow = window.AddBehaviour(new ScaleTween { From = new Vector3(0.01f), To = Vector3.One, Duration = 0.35f, Easing = Easing.BounceOut });
        return popup;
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
