using System.Collections;
using System.Globalization;
using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.Tweens;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Catalogue;
using Sizzlebun.Game.Eating;
using Sizzlebun.Game.Services;
using Sizzlebun.Game.Shell;

namespace Sizzlebun.Game.Scenes;

/// <summary>
/// The final screen: a sauce and a drink on the hotdog, then the next button takes a picture of
/// the screen, turns it into the eating canvas and hides the real hotdog behind it, so every
/// press bites into the picture.
/// </summary>
public class ToppingSceneThree_Sizzlebun : PickerPanel
{
    public const string SaucesFolder = "hotdog/sauces/";
    public const string DrinksFolder = "hotdog/drinks/";

    private Texture? tex;
    private SceneObject? hotdog;
    public SceneObject? sauceTxt;
    public SceneObject? drinkTxt;
    public Vector3 hotdogPosition;
    public SceneObject[] sauces = [];
    public SceneObject[] drinks = [];
    public EatingPaint? mpaint;
    public SceneObject? finalBtn;
    public SceneObject[] itemToTurnoff = [];

    /// <summary>
    /// Controls that stay live over the canvas (rate, home, the corner menu): left out of the
    /// eating picture and shown again over it, so a resized window still has one of each.
    /// </summary>
    public SceneObject[] liveControls = [];

    private readonly List<SceneObject> _hiddenForPicture = [];

    public Texture? Screenshot => tex;

    protected override SceneObject?[] LaidOutObjects => [window, sauceTxt, drinkTxt, finalBtn, mpaint?.popup, .. itemToTurnoff];

    protected override void SetUp()
    {
        HVUtilities.Instance?.HideCrossPromo();
        if (Manager?.hotdog is { IsDestroyed: false } handed)
        {
            // The taken-over picture goes under a "Hotdog" of our own, so that its first child is
            // the whole assembled picture (plate, bun, sausage and pieces) that eating hides.
            hotdog = Scene.CreateObject("Hotdog", SceneObject);
            hotdog.LocalPosition = hotdogPosition;
            var picture = Scene.CopyAsChild(handed, hotdog);
            picture.Name = "Assembled";
            // Our own copies are named otherwise now, so this finds only the free-standing copy.
            Scene.Find("Hotdog(Clone)")?.Destroy();
        }
        RunBadgePasses();
    }

    protected override void RunBadgePasses()
    {
        InitializeDrinkArray();
        InitializeSauceArray();
    }

    public void InitializeSauceArray() => ItemPicker.HideUnlockedBadges(Manager!.hotdog_sauceList, sauces);

    public void InitializeDrinkArray() => ItemPicker.HideUnlockedBadges(Manager!.hotdog_drinksList, drinks);

    // ---- pickers --------------------------------------------------------------------------------

    public void ButtonClicked(SceneObject window, SceneObject grid1, SceneObject grid2) => OpenPicker(window, grid1, grid2);

    public void SauceItemClicked(SceneObject item)
    {
        if (sauceTxt == null || TapItem(Manager!.hotdog_sauceList, item) is not { } sauce) return;
        // The sauce keeps the widget's size; only the drink takes its picture's.
        ItemPicker.ShowPicture(sauceTxt, ItemPicker.Picture(Scene, SaucesFolder, sauce.id));
        sauceTxt.SetActive(true);
        Replay(sauceTxt);
    }

    public void DrinksItemClicked(SceneObject item)
    {
        if (drinkTxt == null || TapItem(Manager!.hotdog_drinksList, item) is not { } drink) return;
        ItemPicker.ShowPicture(drinkTxt, ItemPicker.Picture(Scene, DrinksFolder, drink.id), pixelSize: true);
        drinkTxt.SetActive(true);
        Replay(drinkTxt);
    }

    private static void Replay(SceneObject picture)
    {
        var tween = picture.GetBehaviour<ScaleTween>();
        if (tween == null) return;
        tween.ResetToBeginning();
        tween.PlayForward();
    }

    // ---- eating ---------------------------------------------------------------------------------

    public void NextBtnClicked()
    {
        Singleton<SoundManager>.Instance?.PlayButtonClickSound();
        foreach (var o in itemToTurnoff) o?.SetActive(false);
        HideForPicture();
        StartRoutine(CaptureScreenshot());
        CallLater(nameof(StartEating), 0.1f);
    }

    public IEnumerator CaptureScreenshot()
    {
        yield return WaitEndOfFrame.Instance;
        var view = ViewSize();
        float w = view.X, h = view.Y;
        HV.Log("PanelWidth" + w.ToString("G7", CultureInfo.InvariantCulture));
        HV.Log("PanelHeight" + h.ToString("G7", CultureInfo.InvariantCulture));
        var cw = (int)MathF.Ceiling(w);
        var ch = (int)MathF.Ceiling(h);
        cw = Math.Max(1, cw);
        ch = Math.Max(1, ch);
        // One screenshot for every play-through while the window keeps its size: a new one each
        // time would leave megabytes of garbage per play-through.
        if (_screenshot is not { IsDestroyed: false } shot || shot.Width != cw || shot.Height != ch) _screenshot = new Texture(cw, ch, "screenshot");
        tex = _screenshot;
        Scene.ScreenReader?.ReadPixels(0, 0, cw, ch, tex, 0, 0);
        tex.Apply();
        foreach (var o in _hiddenForPicture) if (!o.IsDestroyed) o.SetActive(true);
        _hiddenForPicture.Clear();
        if (mpaint != null)
        {
            mpaint.SceneObject.LocalScale = new Vector3(1024f / (h / w), 1024f, 1f);
            // And on every resize after, it still covers the window.
            mpaint.GetBehaviour<PictureCover>()?.Cover(w / h, null);
            mpaint.Enabled = true;
            if (mpaint.GetBehaviour<HandSpot>() is { } spot) spot.Enabled = true;
        }
    }

    // The picture is of the hotdog on its table: live controls and banners (ours and the ads')
    // stay out of it, or a resize would leave their dead copies in it beside the moved live ones.
    private void HideForPicture()
    {
        _hiddenForPicture.Clear();
        foreach (var o in liveControls)
            if (o is { ActiveSelf: true }) _hiddenForPicture.Add(o);
        foreach (var highlight in Scene.FindObjectsOfType<NavigationHighlight>())
            if (highlight.SceneObject.ActiveSelf) _hiddenForPicture.Add(highlight.SceneObject);
        foreach (var layer in Scene.FindObjectsOfType<Sizzlebun.Engine.Input.InputLayer>())
            if (layer is { IsOpen: true, Kind: Sizzlebun.Engine.Input.InputLayerKind.Overlay }) _hiddenForPicture.Add(layer.SceneObject);
        foreach (var o in _hiddenForPicture) o.SetActive(false);
    }

    // What this panel shows, in screen pixels: the screen, or its clip window when it clips.
    private Vector2 ViewSize() =>
        GetBehaviour<UIPanel>() is { Enabled: true } panel ? panel.ScreenViewSize : new Vector2(Scene.ScreenWidth, Scene.ScreenHeight);

    public void StartEating()
    {
        var gm = Manager;
        if (gm == null || tex == null || mpaint == null) return;
        if (gm.hotdogImage is { IsDestroyed: false } image && image.Width == tex.Width && image.Height == tex.Height)
        {
            image.SetPixels(tex.Pixels);
            image.Apply();
        }
        else
        {
            gm.hotdogImage?.Destroy();
            gm.hotdogImage = tex.Clone();
        }
        if (mpaint.CanvasMaterial is { } material) material.MainTexture = gm.hotdogImage;
        mpaint.InitializeEverything();
        mpaint.ReadCurrentCustomBrush();
        finalBtn?.SetActive(true);
        var picture = SceneObject.FindChild("Hotdog");
        if (picture is { ChildCount: > 0 }) picture.GetChild(0).SetActive(false);
        sauceTxt?.SetActive(false);
        HVUtilities.Instance?.ShowCrossPromo();
        ShowAd();
    }

    private void ShowAd() => HVUtilities.Instance?.ShowInterstitialAd(true, null);

    public void HomeBtnClicked()
    {
        Singleton<SoundManager>.Instance?.PlayButtonClickSound();
        GameNavigationController.Instance?.PopMenuToState(GameNavigationController.GameState.MainMenu);
    }

    public void RateUsBtnClicked()
    {
        Singleton<SoundManager>.Instance?.PlayButtonClickSound();
        HVUtilities.Instance?.OpenUrl("market://details?id=" + (HVUtilities.Instance?.gameBundle ?? ""));
    }

    /// <summary>The final button: another hotdog, a fresh play-through from the first screen.</summary>
    public void FinalBtnClicked()
    {
        if (GameNavigationController.Instance is { } nav) FreshPlayThrough.Replay(nav);
    }

    /// <summary>
    /// The last play-through's eating undone: the canvas off and empty, the taken-over hotdog gone;
    /// the hidden controls, the sauce, the drink, the final button and the hint come back as laid out.
    /// </summary>
    protected override void ClearPlayThrough()
    {
        StopAllRoutines();
        CancelCalls(nameof(StartEating));
        if (mpaint != null)
        {
            mpaint.Enabled = false;
            if (mpaint.GetBehaviour<HandSpot>() is { } spot) spot.Enabled = false;
            mpaint.isPaintEnable = true;
            mpaint.crumbs?.Clear();
            if (mpaint.CanvasMaterial is { } material) material.MainTexture = null;
            if (mpaint.popup?.GetBehaviour<ScaleTween>() is { } hint)
            {
                // The first bite took the hint's delay away; it grows in late again next time.
                hint.Delay = _hintDelay;
                hint.PlayForward();
                hint.ResetToBeginning();
                hint.Stop();
            }
        }
        if (hotdog is { IsDestroyed: false })
        {
            if (hotdog.ChildCount > 0) hotdog.GetChild(0).SetActive(true);
            hotdog.Destroy();
        }
        hotdog = null;
        tex = null;
    }

    private float _hintDelay;
    private Texture? _screenshot;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (mpaint?.popup?.GetBehaviour<ScaleTween>() is { } hint) _hintDelay = hint.Delay;
    }
}
