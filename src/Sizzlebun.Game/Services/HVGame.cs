/*
 * Exposes three on/off settings that are stored as the integers 1 and 0 in the preference store,
 * so the object itself caches nothing. The instance is created on first use in each scene, and
 * that first use also tries to write the store's "prefsSet" marker. The settings outlive the
 * scene; the instance and flag do not.
 */
using Sizzlebun.Game.Shell;

namespace Sizzlebun.Game.Services;

/// <summary>
/// The services' persisted switches, read from and written to the preference store at each
/// access. The instance and the initialised flag belong to the current scene.
/// </summary>
public class HVGame
{
    private sealed class State
    {
        public HVGame? instance;
        public bool initialized;
    }

    private static State Current => PerScene.Slot<State>(PerScene.Current("HVGame"));

    public static bool IsGameInitialized
    {
        get => Current.initialized;
        set => Current.initialized = value;
    }

    public static HVGame Instance
    {
        get
        {
            var state = Current;
            if (state.instance == null)
            {
                state.instance = new HVGame();
                if (!state.initialized) InitializeGame();
            }
            return state.instance;
        }
    }

    public static void InitializeGame()
    {
        // The marker persists beyond the scene's flag, so a store that already has it is left
        // untouched.
        if (IsGameInitialized || GamePrefs.Store.HasKey("prefsSet")) return;
        GamePrefs.Store.SetInt("prefsSet", 1);
        IsGameInitialized = true;
    }

    public bool soundEnabled { get => Read("soundEnabled", 1); set => Write("soundEnabled", value); }
    public bool showAds { get => Read("showAds", 1); set => Write("showAds", value); }
    public bool rateClicked { get => Read("rateClicked", 0); set => Write("rateClicked", value); }

    /// <summary>
    /// A first read also writes: with no "showAds" key it stores 1 and returns true. Any stored
    /// number other than 1 reads as false.
    /// </summary>
    private static bool Read(string key, int whenAbsent)
    {
        var store = GamePrefs.Store;
        if (!store.HasKey(key)) store.SetInt(key, whenAbsent);
        return store.GetInt(key, whenAbsent) == 1;
    }

    private static void Write(string key, bool value) => GamePrefs.Store.SetInt(key, value ? 1 : 0);
}
