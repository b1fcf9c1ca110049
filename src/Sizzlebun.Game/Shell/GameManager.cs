/*
 * Keeps the shared game data in one object that outlives scene loads. OnCreated loads the
 * catalogues, then destroys its own object if another with the same tag exists, so a single
 * manager carries on. Other code reaches it through the singleton instance; the first-session flag
 * goes to the preference store instead of a field.
 */
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Game.Catalogue;

namespace Sizzlebun.Game.Shell;

/// <summary>The game-wide store: the ten catalogues and what one screen hands to the next.</summary>
public class GameManager : Singleton<GameManager>
{
    public string hotdogIndex = "1";
    public int depthIndex = 3;
    /// <summary>
    /// The catalogues are empty until GetData replaces each list with a loaded one, so a reference
    /// taken before OnCreated would stay empty.
    /// </summary>
    public OrderedDictionary<string, BaseItem> hotdog_platesList = [];
    public OrderedDictionary<string, BaseItem> hotdog_bunsList = [];
    public OrderedDictionary<string, BaseItem> hotdog_sausagesList = [];
    public OrderedDictionary<string, BaseItem> hotdog_adonsList = [];
    public OrderedDictionary<string, BaseItem> hotdog_vegsList = [];
    public OrderedDictionary<string, BaseItem> hotdog_meatsList = [];
    public OrderedDictionary<string, BaseItem> hotdog_cheeseList = [];
    public OrderedDictionary<string, BaseItem> hotdog_sauceList = [];
    public OrderedDictionary<string, BaseItem> hotdog_friesList = [];
    public OrderedDictionary<string, BaseItem> hotdog_drinksList = [];
    public Texture? hotdogImage;
    public SceneObject? hotdog;
    public bool isPaused;
    public bool isSoundPaused;

    public void PauseGame()
    {
        // Flag and time scale must change together. Calls are not counted, so one UnPauseGame ends
        // several pauses.
        isPaused = true;
        Clock.TimeScale = 0;
    }

    public void UnPauseGame()
    {
        isPaused = false;
        Clock.TimeScale = 1;
    }

    public bool firstSessionPlayed
    {
        // Stored as 1 or 0; a missing entry reads as false.
        get => GamePrefs.Store.GetInt("FirstSessionPlayed", 0) != 0;
        set => GamePrefs.Store.SetInt("FirstSessionPlayed", value ? 1 : 0);
    }

    protected override void OnCreated()
    {
        GetData();
        // The count includes this object, so 2 means another manager is already there.
        if (Scene.FindAllWithTag("GameManager").Count >= 2) SceneObject.Destroy();
        else SceneObject.SurvivesSceneLoads = true;
        // Acts on the singleton instance, not on this object, so creating a surplus copy also
        // clears the mute flag of the current manager.
        var current = Instance;
        if (current != null) current.isSoundPaused = false;
    }

    public override void OnDestroy()
    {
        // Leaves out this object and those already being destroyed, so removing a surplus copy
        // does not set the quitting flag.
        var others = Scene.FindAllWithTag("GameManager").Count(o => o != SceneObject && !o.IsBeingDestroyed);
        if (others == 0) applicationIsQuitting = true;
    }

    private void GetData()
    {
        hotdog_platesList = DataProvider.GetHotdogPlatesData();
        hotdog_bunsList = DataProvider.GetHotdog_BunsData();
        hotdog_sausagesList = DataProvider.GetHotdog_SausagesData();
        hotdog_adonsList = DataProvider.GetHotdog_AdonsData();
        hotdog_vegsList = DataProvider.GetHotdog_VegitablesData();
        hotdog_meatsList = DataProvider.GetHotdogMeatsData();
        hotdog_cheeseList = DataProvider.GetHotdog_CheeseData();
        hotdog_sauceList = DataProvider.GetHotdog_SauseData();
        hotdog_friesList = DataProvider.GetHotdog_FriesData();
        hotdog_drinksList = DataProvider.GetHotdog_DrinksData();
    }
}
