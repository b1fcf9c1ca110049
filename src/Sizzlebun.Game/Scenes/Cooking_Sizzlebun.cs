using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Tweens;
using Sizzlebun.Game.Services;
using Sizzlebun.Game.Shell;
using Sizzlebun.Game.UI;

namespace Sizzlebun.Game.Scenes;

/// <summary>
/// The grill: the on button lights fire and smoke, turns the sausage and starts the sizzling
/// loop; the sausage browns over the next 7 seconds of game time, then particles and the next
/// button appear, and next goes back to the first decoration screen. Every visit grills the sausage chosen last, from the start.
/// </summary>
public class Cooking_Sizzlebun : BasePanel, IFreshPlayThrough
{
    public const float CookingSeconds = 7f;

    public SceneObject? onBtn;
    public SceneObject? nextBtn;
    public SceneObject? hotdogTxt;
    public SceneObject? fire;
    public SceneObject? smoke;
    public SceneObject? particles;

    private LaidOutState? _laidOut;
    private bool _started;
    private bool _sizzling;
    private double _litAt;

    protected override void OnCreated() => _laidOut = LaidOutState.Capture(onBtn, nextBtn, hotdogTxt, fire, smoke, particles);

    protected override void OnStarted() => _started = true;

    protected override void OnEnabled()
    {
        // Set up as the screen is shown, not at its first update a frame later, so no frame
        // shows the sausage of before; a later visit also starts from a cold grill.
        if (_started) ReturnToReady();
        SetUp();
    }

    protected override void OnDisabled()
    {
        // Left by home or the back key while grilling: the sizzle and the pending call stop here,
        // not on the main menu.
        if (!_sizzling) return;
        _sizzling = false;
        CancelCalls(nameof(ShowNextBtn));
        Singleton<SoundManager>.Instance?.StopInGameLoop();
    }

    public void ResetForNewPlayThrough() => ReturnToReady();

    private void SetUp()
    {
        HVUtilities.Instance?.HideCrossPromo();
        var gm = Singleton<GameManager>.Instance;
        if (hotdogTxt != null && gm != null) ItemPicker.ShowPicture(hotdogTxt, ItemPicker.Picture(Scene, ToppingsSceneOne_Sizzlebun.SausagesFolder, gm.hotdogIndex));
    }

    private void ReturnToReady()
    {
        CancelCalls(nameof(ShowNextBtn));
        _laidOut?.Restore();
        if (Look is { } look) look.doneness = 0f;
        if (Turning is { } tween)
        {
            tween.ResetToBeginning();
            tween.Enabled = false;
        }
    }

    private Tween? Turning => hotdogTxt?.GetBehaviour<Tween>();

    private CookedLook? Look => hotdogTxt?.GetBehaviour<CookedLook>();

    protected override void OnUpdate()
    {
        // Browns from lighting to done on the game clock, and stays done.
        if (_sizzling && Look is { } look) look.doneness = (float)Math.Min(1.0, (Scene.Clock.Time - _litAt) / CookingSeconds);
    }

    public void OnBtnCLicked()
    {
        Singleton<SoundManager>.Instance?.PlayButtonClickSound();
        Singleton<SoundManager>.Instance?.PlaySizzlingSound();
        _sizzling = true;
        _litAt = Scene.Clock.Time;
        onBtn?.SetActive(false);
        smoke?.SetActive(true);
        fire?.SetActive(true);
        if (Turning is { } tween)
        {
            tween.Enabled = true;
            tween.PlayForward();
        }
        CallLater(nameof(ShowNextBtn), CookingSeconds);
    }

    public void ShowNextBtn()
    {
        HVUtilities.Instance?.ShowCrossPromo();
        particles?.SetActive(true);
        nextBtn?.SetActive(true);
    }

    public void NextBtnClicked()
    {
        Singleton<SoundManager>.Instance?.PlayButtonClickSound();
        HVUtilities.Instance?.HideCrossPromo();
        Singleton<SoundManager>.Instance?.StopInGameLoop();
        _sizzling = false;
        GameNavigationController.Instance?.PopMenu();
    }
}
