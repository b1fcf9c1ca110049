using Sizzlebun.Engine.Core;
using Sizzlebun.Game.Catalogue;
using Sizzlebun.Game.Shell;

namespace Sizzlebun.Game.Scenes;

/// <summary>
/// Base of the decoration screens: a picker window opened by category buttons, item taps that
/// either ask for a rewarded video (locked item) or close the picker and hand the item to the
/// screen, the rewarded unlock, and a set-up that runs once per play-through, right before the
/// first frame the screen is shown in (the navigation's brief activation at start-up does not
/// count). A screen lists the objects its fresh play-through puts back as laid out.
/// </summary>
public abstract class PickerPanel : BasePanel, IFreshPlayThrough
{
    /// <summary>The item of the slot tapped last: what a watched video unlocks.</summary>
    protected BaseItem? itemToUnlock;
    protected bool isWindowOpen;
    public SceneObject? window;

    private LaidOutState? _laidOut;
    private bool _started;
    private bool _setUpPending;

    /// <summary>True while the picker window is open (presses on the screen make no pieces then).</summary>
    public bool IsWindowOpen => isWindowOpen;

    /// <summary>The screen's own set-up; runs once per play-through.</summary>
    protected abstract void SetUp();

    /// <summary>Every badge pass of the screen, in the screen's order.</summary>
    protected abstract void RunBadgePasses();

    /// <summary>Objects a fresh play-through restores as laid out (captured when the screen is first created).</summary>
    protected abstract SceneObject?[] LaidOutObjects { get; }

    /// <summary>Destroys what the last play-through made on this screen and clears its run-time state.</summary>
    protected abstract void ClearPlayThrough();

    protected override void OnCreated() => _laidOut = LaidOutState.Capture(LaidOutObjects);

    protected override void OnStarted()
    {
        _started = true;
        RunSetUp();
    }

    protected override void OnEnabled()
    {
        if (_started && _setUpPending) RunSetUp();
    }

    public void ResetForNewPlayThrough()
    {
        isWindowOpen = false;
        itemToUnlock = null;
        ClearPlayThrough();
        _laidOut?.Restore();
        _setUpPending = true;
        if (_started && IsActiveAndEnabled) RunSetUp();
    }

    private void RunSetUp()
    {
        _setUpPending = false;
        SetUp();
    }

    /// <summary>Closes the picker window; no sound.</summary>
    public void CrossBtnClicked()
    {
        window?.SetActive(false);
        isWindowOpen = false;
    }

    /// <summary>The rewarded video was watched: the tapped item is unlocked for good and the badges redrawn.</summary>
    public void RewardUser()
    {
        if (itemToUnlock != null) itemToUnlock.isLocked = false;
        RunBadgePasses();
    }

    /// <summary>A category button: click, then the window with its own grid shown and the others hidden.</summary>
    protected void OpenPicker(SceneObject pickerWindow, SceneObject ownGrid, params SceneObject[] otherGrids)
    {
        PlayClick();
        isWindowOpen = true;
        ItemPicker.Open(pickerWindow, ownGrid, otherGrids);
    }

    /// <summary>
    /// The common start of every item tap: click, look the item up under the slot's name and
    /// remember it. A locked item asks for a video and returns null (the picker stays open and
    /// nothing is applied); an unlocked one closes the picker and is returned for the screen to apply.
    /// </summary>
    protected BaseItem? TapItem(OrderedDictionary<string, BaseItem> catalogue, SceneObject slot)
    {
        PlayClick();
        var item = ItemPicker.LookUp(catalogue, slot);
        itemToUnlock = item;
        if (ItemPicker.AskToUnlock(item, RewardUser)) return null;
        CrossBtnClicked();
        return item;
    }

    protected static GameManager? Manager => Singleton<GameManager>.Instance;

    protected static void PlayClick() => Singleton<SoundManager>.Instance?.PlayButtonClickSound();
}
