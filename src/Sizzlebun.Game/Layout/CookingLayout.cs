using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.Tweens;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Scenes;
using Sizzlebun.Game.UI;

namespace Sizzlebun.Game.Layout;

/// <summary>
/// The cooking screen: the grill in the garden with the chosen sausage on its grate, the on
/// button beside it; fire behind the sausage and smoke above it once lit, sparkles when done,
/// and the next button bottom right.
/// </summary>
internal static class CookingLayout
{
    // The grill's grate centre lies 88 px above the picture's centre.
    private static readonly Vector2 Grill = new(0, -150);
    private static readonly Vector2 Grate = Grill + new Vector2(0, 88);
    private static readonly Vector2 GrillSize = new(660, 360);

    public static Cooking_Sizzlebun Build(LayoutKit ui, SceneObject root)
    {
        var o = ui.Node("CookingPanel", root);
        var panel = o.AddBehaviour(new Cooking_Sizzlebun { state = Shell.GameNavigationController.GameState.Cooking });
        ui.Picture("Background", o, "backgrounds/grill", 0, 0, 0);
        // The grill and its sausage stay clear of every promotion.
        ui.Sprite("Grill", o, "grill", Grill.X, Grill.Y, 1).SceneObject.AddBehaviour<PromoKeepOut>();

        var fire = ui.Picture("Fire", o, "atlas/ui/fire_1", Grate.X, Grate.Y + 60, 2).SceneObject;
        // The four flame pictures in a loop, eight a second.
        fire.AddBehaviour(new SpriteAnimation { framerate = 8, frames = [.. Enumerable.Range(1, 4).Select(i => ui.Resources.LoadTexture("atlas/ui/fire_" + i)!)] });
        fire.SetActive(false);
        panel.fire = fire;

        var sausage = ui.Picture("Sausage", o, "hotdog/sausages/1", Grate.X, Grate.Y + 12, 3).SceneObject;
        // The sausage rolls gently back and forth on the grate while it cooks.
        sausage.AddBehaviour(new RotationTween { From = -6, To = 6, Duration = 0.5f, Style = TweenStyle.PingPong, Easing = Easing.EaseInOut, PlayOnEnable = false });
        CookedOverlay(ui, sausage, 3, 0f);
        sausage.AddBehaviour<PromoKeepOut>();
        panel.hotdogTxt = sausage;

        panel.smoke = Smoke(ui, o);
        panel.particles = Sparkles(ui, o);

        // Beside the grill where the window is wide enough, above its right end where it is not.
        var on = ui.AboveBanners(ui.Button("OnButton", o, "button_on", 0, 0, 5, panel.OnBtnCLicked).SceneObject);
        on.AddBehaviour(new BesideOrAbove { Clear = (Grill, GrillSize), Size = new Vector2(160), FromRightEdge = 210 });
        panel.onBtn = on;
        // Until the fire is lit the hand shows the button that lights it.
        ButtonHintLayout.Build(ui, panel.onBtn, 60, fromAbove: false);
        panel.nextBtn = Decoration1Layout.Hidden(Decoration1Layout.NextButton(ui, o, panel.NextBtnClicked));
        panel.mainAction = () => panel.nextBtn is { ActiveSelf: true } next ? next : panel.onBtn;
        panel.baseButtonsMenu = CornerMenuLayout.Build(ui, o, nextVisible: false, backVisible: false);
        return panel;
    }

    /// <summary>
    /// The cooked picture over a sausage picture (same depth, drawn after it), shown at
    /// <paramref name="doneness"/>: raw on the grill until it is lit, cooked on the hotdog.
    /// </summary>
    internal static CookedLook CookedOverlay(LayoutKit ui, SceneObject sausage, int depth, float doneness)
    {
        var overlay = ui.Node("Cooked", sausage);
        var look = sausage.AddBehaviour(new CookedLook { doneness = doneness, cooked = overlay.AddBehaviour(new TextureWidget { Depth = depth }) });
        look.Refresh();
        return look;
    }

    /// <summary>Three puffs that rise and fade above the grate, one after another.</summary>
    private static SceneObject Smoke(LayoutKit ui, SceneObject panel)
    {
        var smoke = ui.Node("Smoke", panel, Grate.X, Grate.Y + 90);
        string[] puffs = ["smoke_1", "smoke_2", "smoke_3"];
        for (var i = 0; i < puffs.Length; i++)
        {
            var x = (i - 1) * 110f;
            var puff = ui.Sprite("Puff" + (i + 1), smoke, puffs[i], x, 0, 4).SceneObject;
            puff.AddBehaviour(new PositionTween { From = new Vector3(x, 0, 0), To = new Vector3(x + 20, 160, 0), Duration = 2.4f, Delay = i * 0.8f, Style = TweenStyle.Loop });
            puff.AddBehaviour(new AlphaTween { From = 0.8f, To = 0f, Duration = 2.4f, Delay = i * 0.8f, Style = TweenStyle.Loop });
            puff.LocalScale = new Vector3(0.7f);
        }
        smoke.SetActive(false);
        return smoke;
    }

    /// <summary>Sparkles rising from the sausage once it is done.</summary>
    private static SceneObject Sparkles(LayoutKit ui, SceneObject panel)
    {
        var sparkles = ui.Node("Particles", panel, Grate.X, Grate.Y + 20);
        var effect = sparkles.AddBehaviour(new ParticleSystem
        {
            MaxParticles = 48,
            EmissionRate = 18,
            Lifetime = 1.4f,
            LifetimeJitter = 0.3f,
            Speed = 120,
            SpeedJitter = 0.4f,
            Direction = 90,
            Spread = 70,
            EmitBox = new Vector2(380, 40),
            Gravity = new Vector2(0, -60),
            StartSize = 34,
            EndSize = 10,
            StartColor = new Color32(255, 250, 200, 255),
            EndColor = new Color32(255, 210, 80, 0),
        });
        effect.Renderer.Material = new Material("Sparkle") { MainTexture = ui.Resources.LoadTexture("atlas/ui/sparkle") };
        effect.Renderer.Depth = 6;
        sparkles.SetActive(false);
        return sparkles;
    }
}
