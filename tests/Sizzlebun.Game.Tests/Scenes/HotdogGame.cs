using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.Resources;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Layout;
using Sizzlebun.Game.Scenes;
using Sizzlebun.Game.Services;
using Sizzlebun.Game.Shell;
using static Sizzlebun.Game.Shell.GameNavigationController;

namespace Sizzlebun.Game.Tests.Scenes;

/// <summary>
/// The whole game scene with its real layout and art, driven by the pointer in virtual UI
/// pixels (1280 × 720 around the centre, y up) as a child would, with a fake ad network behind
/// the services so that rewarded videos and interstitials can be watched.
/// </summary>
internal sealed class HotdogGame : IDisposable
{
    // Where the layout puts things, in virtual pixels.
    public static readonly Vector2 PlayButton = new(0, -110);
    public static readonly Vector2 DeleteButton = new(-560, -280);
    public static readonly Vector2 NextButton = new(560, -280);
    public static readonly Vector2 OnButton = new(430, -150);
    public static readonly Vector2 OnHotdog = new(0, -30);
    public const float PickerY = 150;
    public static readonly Vector2 PickerClose = new(640 - 160 - 48, PickerY + 90);

    public HotdogGame(SceneSettings? settings = null)
    {
        Resources = new ResourceLoader(ResourceLoader.FindDefaultRoot());
        Game.Scene.Services.Set(Resources);
        Game.Prefs.SetInt("USERCONSENT", 1); // a returning player: no consent question
        GameScene.Build(Game.Scene, Resources, settings ?? new SceneSettings());
        Services = Game.Scene.Objects.First(o => o.Name == "HVUtilities").GetBehaviour<HVUtilities>()!;
        Services.gameBundle = ""; // the screens' own network only: no configuration request, no stand-in ads
        Network = Services.SceneObject.AddBehaviour<WatchingNetwork>();
        Services.videoAdImplementsPrioritized = [Network];
        Services.interstitialImplementsPrioritized = [Network];
        Host.RunFrames(3);
    }

    public GameFixture Game { get; } = new();
    public Sizzlebun.Engine.Hosting.HeadlessHost Host => Game.Host;
    public ResourceLoader Resources { get; }
    public HVUtilities Services { get; }
    public WatchingNetwork Network { get; }

    public GameNavigationController Navigation => GameNavigationController.Instance!;
    public GameState Top => Navigation.NavigationStackPeek();
    public GameManager Manager => Singleton<GameManager>.Instance!;
    public ToppingsSceneOne_Sizzlebun One => Navigation.panels.OfType<ToppingsSceneOne_Sizzlebun>().Single();
    public Cooking_Sizzlebun Cooking => Navigation.panels.OfType<Cooking_Sizzlebun>().Single();
    public ToppingSceneTwo_Sizzlebun Two => Navigation.panels.OfType<ToppingSceneTwo_Sizzlebun>().Single();
    public Camera Camera => Game.Scene.FindWithTag("Camera")!.GetBehaviour<Camera>()!;

    public Texture? Picture(string path) => Resources.LoadTexture(path);
    public static Texture? PictureOf(SceneObject o) => o.GetBehaviour<TextureWidget>()!.Texture;

    /// <summary>A virtual point on the 960 × 540 headless screen (pixels from the lower-left).</summary>
    public static Vector2 Screen(Vector2 v) => new(480 + v.X * 0.75f, 270 + v.Y * 0.75f);

    public void Click(Vector2 v) => Host.Click(Screen(v));
    public void Click(float x, float y) => Click(new Vector2(x, y));

    /// <summary>Press at <paramref name="from"/>, move over a few frames, release at <paramref name="to"/>.</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        Host.Input.MovePointer(Screen(from));
        Host.Input.PressButton(0);
        Host.RunFrame();
        for (var i = 1; i <= 4; i++)
        {
            Host.Input.MovePointer(Screen(Vector2.Lerp(from, to, i / 4f)));
            Host.RunFrame();
        }
        Host.Input.ReleaseButton(0);
        Host.RunFrame();
    }

    /// <summary>A category button: the n-th from the top of the right edge.</summary>
    public void Category(int n) => Click(560, 250 - 125 * n);

    /// <summary>Slot <paramref name="index"/> (0-based) of an open grid of <paramref name="count"/> items.</summary>
    public void Slot(int index, int count) => Click(SlotPoint(index, count));

    public static Vector2 SlotPoint(int index, int count) =>
        new(-(Math.Min(count, PickerLayout.SlotsPerPage) - 1) * PickerLayout.SlotPitch / 2 + index * PickerLayout.SlotPitch, PickerY);

    /// <summary>The play button, and the frame in which the first screen sets itself up.</summary>
    public void Play()
    {
        Click(PlayButton);
        Host.RunFrame();
    }

    /// <summary>Play, a plate, a bun and a sausage: the grill is shown.</summary>
    public void ToTheGrill(int sausage = 0)
    {
        Play();
        Category(0);
        Slot(1, CatalogueSizes.Plates);
        Category(1);
        Slot(1, CatalogueSizes.Buns);
        ChooseSausage(sausage);
    }

    public void ChooseSausage(int sausage)
    {
        Category(2);
        Slot(sausage, CatalogueSizes.Sausages);
    }

    /// <summary>On, 7 s of cooking, next: back on the first decoration screen.</summary>
    public void CookAndReturn()
    {
        Click(OnButton);
        Host.RunSeconds(7.1);
        Click(NextButton);
    }

    public void ChooseMeat(int meat = 0)
    {
        Category(3);
        Slot(meat, CatalogueSizes.Meats);
    }

    /// <summary>Up to the second decoration screen with <paramref name="meatPieces"/> pieces on the hotdog.</summary>
    public void ToTheSecondScreen(int meatPieces = 1)
    {
        ToTheGrill();
        CookAndReturn();
        ChooseMeat();
        for (var i = 0; i < meatPieces; i++) Drag(new Vector2(-100 + 60 * i, -150), new Vector2(-100 + 60 * i, -20));
        Click(NextButton);
        Host.RunFrames(2);
    }

    public void Dispose() => Game.Dispose();
}

/// <summary>A fake network that also notes whether the second screen had its hotdog when an interstitial was asked for.</summary>
internal sealed class WatchingNetwork : FakeAdNetwork
{
    public List<bool> HotdogPresentAtInterstitial = [];

    public override void RequestInterstitial()
    {
        base.RequestInterstitial();
        var two = GameNavigationController.Instance?.panels.OfType<ToppingSceneTwo_Sizzlebun>().SingleOrDefault();
        HotdogPresentAtInterstitial.Add(two?.Hotdog != null);
    }
}
