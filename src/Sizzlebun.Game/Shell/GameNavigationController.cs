using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Diagnostics;
using Sizzlebun.Engine.Input;

namespace Sizzlebun.Game.Shell;

/// <summary>
/// Keeps the stack of screen states, shows the panel of the state on top, hides the one below
/// when a full screen is pushed (a popup leaves it visible) and turns the back key (Escape)
/// into "back to the main menu", or quit when only the main menu is stacked. The back key
/// reaches it only when no modal layer (an ad, the grown-up check, the consent question) is
/// open; every push and pop drops the pointer's press in progress, so a double tap moves one
/// screen.
/// </summary>
public class GameNavigationController : Behaviour
{
    public enum GameState
    {
        MainMenu = 0,
        Decoration1 = 1,
        Cooking = 2,
        Decoration2 = 3,
        Decoration3 = 4,
        TryLaterPopUp = 6,
    }

    public enum Mode
    {
        Prefabs = 0,
        Objects = 1,
    }

    /// <summary>Subscribers to a change of the current state, called in subscription order.</summary>
    public sealed class OnGameStateChange
    {
        private readonly List<Action<GameState>> _subscribers = [];

        public void Subscribe(Action<GameState> subscriber) => _subscribers.Add(subscriber);
        public void Unsubscribe(Action<GameState> subscriber) => _subscribers.Remove(subscriber);
        public int Count => _subscribers.Count;

        public void Raise(GameState g)
        {
            foreach (var s in _subscribers.ToArray()) s(g);
        }
    }

    // The controller found by Instance, kept per scene (see PerScene).
    private sealed class Found
    {
        public GameNavigationController? instance;
    }

    public BasePanel[] panels = [];
    public Mode mode;
    private Dictionary<GameState, BasePanel> panelsTable = [];
    private Stack<GameState> navigationStack = new();
    private Dictionary<GameState, BasePanel> createdPanels = [];
    public GameState initialState;
    public readonly OnGameStateChange GameStateChanged = new();

    /// <summary>The current scene's controller: the stored one, else the first active one found (null without a scene or controller).</summary>
    public static GameNavigationController? Instance
    {
        get
        {
            var scene = Scene.Current;
            if (scene == null) return null;
            var found = PerScene.Slot<Found>(scene);
            if (found.instance == null || found.instance.SceneObject.IsDestroyed)
                found.instance = scene.FindObjectOfType<GameNavigationController>();
            return found.instance;
        }
        set
        {
            var scene = value?.Scene ?? Scene.Current;
            if (scene != null) PerScene.Slot<Found>(scene).instance = value;
        }
    }

    /// <summary>The states on the stack, bottom first (for tests and the log).</summary>
    public IReadOnlyList<GameState> StackBottomFirst => navigationStack.Reverse().ToArray();

    protected override void OnCreated()
    {
        GameStateChanged.Subscribe(HandleGameStateChanged);
        if (Scene.FindAllWithTag("GameNavigationController").Count >= 2) SceneObject.Destroy();
        else SceneObject.SurvivesSceneLoads = true;
    }

    protected override void OnStarted()
    {
        PopulatePanelsHashTable();
        InitializeNavigationStack();
        HideAllPanels();
        PushPanel(initialState);
    }

    protected override void OnUpdate()
    {
        if (!Scene.InputLayers.KeyDown(Key.Escape)) return;
        if (navigationStack.Count == 1) Scene.Quit();
        else PopMenuToState(GameState.MainMenu);
    }

    public void ChangeGameStateTo(GameState g) => GameStateChanged.Raise(g);

    public void PushPanel(GameState g)
    {
        var panel = GetMenuForState(g) ?? throw new InvalidOperationException($"no panel is registered for {g}");
        if (!panel.isPopup && navigationStack.Count > 0) HideMenuAtState(navigationStack.Peek());
        Scene.InputLayers.DropPress();
        navigationStack.Push(g);
        InformStateHandler(g);
        ShowMenuAtState(g);
    }

    /// <summary>Back one state. With only one state stacked it refuses and changes nothing.</summary>
    public void PopMenu()
    {
        if (navigationStack.Count <= 1)
        {
            Log.Warning("PopMenu refused: only " + (navigationStack.Count == 1 ? navigationStack.Peek().ToString() : "nothing") + " is on the navigation stack");
            return;
        }
        HideMenuAtState(navigationStack.Peek());
        Scene.InputLayers.DropPress();
        navigationStack.Pop();
        var s = navigationStack.Peek();
        InformStateHandler(s);
        ShowMenuAtState(s);
    }

    /// <summary>Back to <paramref name="g"/>. A state that is not on the stack is refused and changes nothing.</summary>
    public void PopMenuToState(GameState g)
    {
        if (!navigationStack.Contains(g))
        {
            Log.Warning("PopMenuToState refused: " + g + " is not on the navigation stack");
            return;
        }
        HideMenuAtState(navigationStack.Peek());
        Scene.InputLayers.DropPress();
        while (navigationStack.Peek() != g)
        {
            navigationStack.Pop();
            HideMenuAtState(navigationStack.Peek());
        }
        InformStateHandler(g);
        ShowMenuAtState(g);
    }

    public GameState NavigationStackPeek() => navigationStack.Peek();

    public void PurgeNavigationStack() => navigationStack.Clear();

    private void HandleGameStateChanged(GameState g) { }

    private void InformStateHandler(GameState g)
    {
        Log.Info("screen shown: " + g);
        ChangeGameStateTo(g);
    }

    private void ShowMenuAtState(GameState g)
    {
        var panel = GetMenuForState(g);
        if (panel != null) ShowPanel(panel);
    }

    private void HideMenuAtState(GameState g)
    {
        var panel = GetMenuForState(g);
        if (panel != null) HideMenu(panel);
    }

    private BasePanel? GetMenuForState(GameState g) => panelsTable.GetValueOrDefault(g);

    private void ShowPanel(BasePanel bm)
    {
        switch (mode)
        {
            case Mode.Objects:
                bm.MenuWillAppear();
                bm.SceneObject.SetActive(true);
                bm.MenuDidAppear();
                break;
            case Mode.Prefabs:
                if (createdPanels.TryGetValue(bm.state, out var live))
                {
                    live.MenuWillAppear();
                    live.SceneObject.SetActive(true);
                    live.MenuDidAppear();
                    break;
                }
                var copyObject = Scene.Copy(bm.SceneObject);
                var camera = Scene.FindWithTag("Camera");
                if (camera != null) copyObject.SetParent(camera, keepWorld: true);
                copyObject.LocalScale = System.Numerics.Vector3.One;
                var copy = copyObject.GetBehaviour<BasePanel>()!;
                copy.MenuWillAppear();
                copyObject.SetActive(true);
                copy.MenuDidAppear();
                createdPanels[bm.state] = copy;
                break;
        }
    }

    private void HideMenu(BasePanel bm)
    {
        switch (mode)
        {
            case Mode.Objects:
                bm.MenuWillDisappear();
                bm.SceneObject.SetActive(false);
                bm.MenuDidDisappear();
                break;
            case Mode.Prefabs:
                if (!createdPanels.TryGetValue(bm.state, out var live)) break;
                live.MenuWillDisappear();
                live.SceneObject.SetActive(false);
                live.MenuDidDisappear();
                createdPanels.Remove(bm.state);
                live.SceneObject.Destroy();
                break;
        }
    }

    private void PopulatePanelsHashTable()
    {
        panelsTable = [];
        createdPanels = [];
        foreach (var panel in panels)
        {
            Log.Info("Creating Menu " + panel.state);
            if (panelsTable.TryGetValue(panel.state, out var first))
                throw new InvalidOperationException($"two panels stand for {panel.state}: '{first.SceneObject.Name}' and '{panel.SceneObject.Name}'");
            panelsTable.Add(panel.state, panel);
            panel.SceneObject.SetActive(true);
            panel.SceneObject.SetActive(false);
        }
    }

    private void InitializeNavigationStack() => navigationStack = new Stack<GameState>();

    private void HideAllPanels()
    {
        foreach (var panel in panelsTable.Values) HideMenu(panel);
    }
}
