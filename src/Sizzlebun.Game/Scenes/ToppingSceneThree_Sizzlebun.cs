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
public class ToppingSceneThree_Sizzlebun : BasePanel
{
    private Texture? tex;
    private SceneObject? hotdog;
    private BaseItem? itemToUnlock;
    private bool isWindowOpen;
    public SceneObject? sauceTxt;
    public SceneObject? drinkTxt;
    public SceneObject? window;
    public Vector3 hotdogPosition;
    public SceneObject[] sauces = [];
    public SceneObject[] drinks = [];
    public EatingPaint? mpaint;
    public SceneObject? finalBtn;
    public SceneObject[] itemToTurnoff = [];

    /// <summary>Where item pictures are loaded from ("hotdog/" + folder + "/" + id).</summary>
    public Sizzlebun.Engine.Resources.ResourceLoader? resources;

    private bool _setUpDone;
    private bool _startedOnce;
    private float _hintDelay;

    public Texture? Screenshot => tex;
    public bool IsWindowOpen => isWindowOpen;

    protected override void OnStarted() => SetUp();

    public override void MenuDidAppear()
    {
        // After a fresh play-through the set-up runs again on the next showing.
        if (!_setUpDone && _startedOnce) SetUp();
    }

    private void SetUp()
    {
        if (!_startedOnce && mpaint?.popup?.GetBehaviour<ScaleTween>() is { } hint) _hintDelay = hint.Delay;
        _startedOnce = true;
        _setUpDone = true;
        HVUtilities.Instance?.HideCrossPromo();
        var gm = Singleton<GameManager>.Instance;
        if (gm?.hotdog is { IsDestroyed: false } handed)
        {
            hotdog = Scene.CopyAsChild(handed, SceneObject);
            hotdog.LocalPosition = hotdogPosition;
            hotdog.Name = "Hotdog";
            // The new child is named "Hotdog" now, so this finds only the free-standing copy.
            Scene.Find("Hotdog(Clone)")?.Destroy();
        }
        InitializeDrinkArray();
        InitializeSauceArray();
    }

    // ---- pickers --------------------------------------------------------------------------------

    public void ButtonClicked(SceneObject window, SceneObject grid1, SceneObject grid2)
    {
        Singleton<SoundManager>.Instance?.PlayButtonClickSound();
        isWindowOpen = true;
        window.SetActive(true);
        grid1.SetActive(true);
        grid2.SetActive(false);
    }

    public void CrossBtnClicked()
    {
        window?.SetActive(false);
        isWindowOpen = false;
    }

    public void SauceItemClicked(SceneObject item)
    {
        var picture = PickItem(item, Singleton<GameManager>.Instance?.hotdog_sauceList, "hotdog/sauces/");
        if (picture == null || sauceTxt == null) return;
        // The sauce keeps the widget's size; only the drink takes its picture's.
        if (sauceTxt.GetBehaviour<TextureWidget>() is { } w) w.Texture = picture;
        sauceTxt.SetActive(true);
        Replay(sauceTxt);
    }

    public void DrinksItemClicked(SceneObject item)
    {
        var picture = PickItem(item, Singleton<GameManager>.Instance?.hotdog_drinksList, "hotdog/drinks/");
        if (picture == null || drinkTxt == null) return;
        if (drinkTxt.GetBehaviour<TextureWidget>() is { } w)
        {
            w.Texture = picture;
            w.MakePixelPerfect();
        }
        drinkTxt.SetActive(true);
        Replay(drinkTxt);
    }

    // The tap steps every picker shares: click, look the item up by the slot's name, and a locked
    // item asks for a rewarded video instead. Returns the picture of an unlocked item.
    private Texture? PickItem(SceneObject slot, OrderedDictionary<string, BaseItem>? catalogue, string folder)
    {
        Singleton<SoundManager>.Instance?.PlayButtonClickSound();
        if (catalogue == null || !catalogue.TryGetValue(slot.Name, out var item)) return null;
        itemToUnlock = item;
        if (item.isLocked)
        {
            HVUtilities.Instance?.ShowVideoAd(RewardUser, null);
            return null;
        }
        CrossBtnClicked();
        return resources?.LoadTexture(folder + item.id) ?? PictureOf(slot);
    }

    // Without a resource loader (tests) the slot's own picture stands in.
    private static Texture? PictureOf(SceneObject slot) => slot.GetBehaviourInChildren<TextureWidget>()?.Texture;

    private static void Replay(SceneObject picture)
    {
        var tween = picture.GetBehaviour<ScaleTween>();
        if (tween == null) return;
        tween.ResetToBeginning();
        tween.PlayForward();
    }

    public void RewardUser()
    {
        if (itemToUnlock != null) itemToUnlock.isLocked = false;
        InitializeDrinkArray();
        InitializeSauceArray();
    }

    public void InitializeSauceArray() => BadgePass(Singleton<GameManager>.Instance?.hotdog_sauceList, sauces);

    public void InitializeDrinkArray() => BadgePass(Singleton<GameManager>.Instance?.hotdog_drinksList, drinks);

    // Hides the badge (child 0) of every unlocked item's slot; it never shows a badge.
    private static void BadgePass(OrderedDictionary<string, BaseItem>? catalogue, SceneObject[] slots)
    {
        if (catalogue == null) return;
        var i = 0;
        foreach (var (_, item) in catalogue)
        {
            if (i >= slots.Length) break;
            if (!item.isLocked && slots[i].ChildCount > 0) slots[i].GetChild(0).SetActive(false);
            i++;
        }
    }

    // ---- eating ---------------------------------------------------------------------------------

    public void NextBtnClicked()
    {
        Singleton<SoundManager>.Instance?.PlayButtonClickSound();
        foreach (var o in itemToTurnoff) o?.SetActive(false);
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
        tex = new Texture(Math.Max(1, cw), Math.Max(1, ch), "screenshot");
        Scene.ScreenReader?.ReadPixels(0, 0, cw, ch, tex, 0, 0);
        tex.Apply();
        if (mpaint != null)
        {
            mpaint.SceneObject.LocalScale = new Vector3(1024f / (h / w), 1024f, 1f);
            mpaint.Enabled = true;
        }
    }

    // What this panel shows, in screen pixels: the screen, or its clip window when it clips.
    private Vector2 ViewSize() =>
        GetBehaviour<UIPanel>() is { Enabled: true } panel ? panel.ScreenViewSize : new Vector2(Scene.ScreenWidth, Scene.ScreenHeight);

    public void StartEating()
    {
        var gm = Singleton<GameManager>.Instance;
        if (gm == null || tex == null || mpaint == null) return;
        gm.hotdogImage?.Destroy();
        gm.hotdogImage = tex.Clone();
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

    /// <summary>The final button: another hotdog, from the first screen.</summary>
    public void FinalBtnClicked()
    {
        Singleton<SoundManager>.Instance?.PlayButtonClickSound();
        ResetForFreshPlay();
        var nav = GameNavigationController.Instance;
        if (nav == null) return;
        nav.PopMenuToState(GameNavigationController.GameState.MainMenu);
        nav.PushPanel(GameNavigationController.GameState.Decoration1);
    }

    /// <summary>
    /// Back to the screen as laid out, for a fresh play-through: the canvas off and empty, the
    /// hidden controls back, the assembled picture gone with its copy, no sauce, no drink, and
    /// the set-up again on the next showing.
    /// </summary>
    public void ResetForFreshPlay()
    {
        StopAllRoutines();
        CancelCalls(nameof(StartEating));
        if (mpaint != null)
        {
            mpaint.Enabled = false;
            mpaint.isPaintEnable = true;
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
        foreach (var o in itemToTurnoff) o?.SetActive(true);
        if (hotdog is { IsDestroyed: false })
        {
            if (hotdog.ChildCount > 0) hotdog.GetChild(0).SetActive(true);
            hotdog.Destroy();
        }
        hotdog = null;
        sauceTxt?.SetActive(false);
        drinkTxt?.SetActive(false);
        finalBtn?.SetActive(false);
        CrossBtnClicked();
        tex = null;
        _setUpDone = false;
    }
}
