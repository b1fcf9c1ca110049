/*
 * Tests the navigation controller alone, with small journal panels in place of the game's screens.
 * The panels' hooks and the controller's change event write to one shared list, so a test can
 * compare the exact order of a whole transition. The constructor wires the panels in Objects mode,
 * runs the frame in which the controller starts up, and empties the journal; a test therefore
 * begins with MainMenu alone on the stack and nothing recorded. Tests that need another mode or a
 * faulty set-up build a fixture of their own.
 */
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Input;
using Sizzlebun.Game.Shell;
using static Sizzlebun.Game.Shell.GameNavigationController;

namespace Sizzlebun.Game.Tests;

public class NavigationTests : IDisposable
{
    private readonly GameFixture _game = new();
    /// <summary>
    /// Shared by the panels and the change event; a single list is what makes their relative order
    /// visible.
    /// </summary>
    private readonly List<string> _journal = [];
    private readonly GameNavigationController _nav;
    private readonly Dictionary<GameState, JournalPanel> _panels = [];

    public NavigationTests()
    {
        var navObject = _game.Scene.CreateObject("Navigation");
        navObject.Tag = "GameNavigationController";
        _nav = navObject.AddBehaviour<GameNavigationController>();
        // Mode and panels must be in place before the first frame, since start-up reads them then.
        // In Objects mode the listed panels themselves are switched on and off, with no copies
        // made.
        _nav.mode = Mode.Objects;
        foreach (var s in new[] { GameState.MainMenu, GameState.Decoration1, GameState.Cooking, GameState.Decoration2, GameState.Decoration3, GameState.TryLaterPopUp })
        {
            var o = _game.Scene.CreateObject(s.ToString());
            // State, journal and controller are set in the initializer, so they are already there
            // for any hook that runs once the behaviour is added.
            var p = o.AddBehaviour(new JournalPanel { state = s, isPopup = s == GameState.TryLaterPopUp, Journal = _journal, Nav = _nav });
            _panels[s] = p;
        }
        _nav.panels = _panels.Values.ToArray();
        _nav.GameStateChanged.Subscribe(g => _journal.Add($"changed {g}"));
        _game.Host.RunFrame();
        // Start-up switches panels on and off and so writes entries of its own; the tests compare
        // whole journals and must not see them.
        _journal.Clear();
    }

    public void Dispose() => _game.Dispose();

    private bool Active(GameState s) => _panels[s].SceneObject.ActiveSelf;

    [Fact]
    public void Start_up_briefly_activates_every_panel_then_shows_only_the_main_menu()
    {
        Assert.All(_panels.Values, p => Assert.Equal(1, p.Created));
        Assert.Equal([GameState.MainMenu], _nav.StackBottomFirst);
        Assert.True(Active(GameState.MainMenu));
        Assert.All(_panels.Keys.Where(k => k != GameState.MainMenu), k => Assert.False(Active(k)));
        // One more frame gives a panel wrongly left waiting to start the chance to do so, which
        // the zero below would reveal.
        _game.Host.RunFrame();
        Assert.Equal(0, _panels[GameState.Decoration1].Started); // the brief activation never starts a panel
        Assert.Contains("Creating Menu Decoration3", _game.AllLines);
    }

    [Fact]
    public void Push_runs_the_hooks_in_order_with_the_stack_already_changed_for_the_new_panel()
    {
        _nav.PushPanel(GameState.Decoration1);
        // The leaving panel's hooks run while it is still on top, then the stack changes and the
        // event is raised, and only then do the new panel's hooks run. Each panel is switched on
        // or off between its "will" and "did" hooks, so code in either can rely on that state.
        Assert.Equal(
        [
            "MainMenu will disappear top=MainMenu", "MainMenu disabled", "MainMenu did disappear top=MainMenu",
            "changed Decoration1",
            "Decoration1 will appear top=Decoration1", "Decoration1 enabled", "Decoration1 did appear top=Decoration1",
        ], _journal);
        Assert.False(Active(GameState.MainMenu));
    }

    [Fact]
    public void A_popup_leaves_the_screen_below_visible_and_popping_it_re_shows_that_screen()
    {
        _nav.PushPanel(GameState.Decoration1);
        _journal.Clear();
        _nav.PushPanel(GameState.TryLaterPopUp);
        Assert.True(Active(GameState.Decoration1));
        // The stack is now MainMenu, Decoration1, TryLaterPopUp, Cooking. Decoration1 stays active
        // beneath both because the push hides just the panel that was on top.
        _nav.PushPanel(GameState.Cooking); // a full screen over a popup hides only the popup
        Assert.True(Active(GameState.Decoration1));
        Assert.False(Active(GameState.TryLaterPopUp));
        // Takes Cooking off and brings the popup back on top; the journal is then emptied so that
        // it holds the popup's own pop and nothing else.
        _nav.PopMenu();
        _journal.Clear();
        _nav.PopMenu();
        // Decoration1 gets its appear hooks without an "enabled" entry between them: it was never
        // switched off under the popup, so there is nothing to switch on.
        Assert.Equal(["TryLaterPopUp will disappear top=TryLaterPopUp", "TryLaterPopUp disabled", "TryLaterPopUp did disappear top=TryLaterPopUp",
            "changed Decoration1", "Decoration1 will appear top=Decoration1", "Decoration1 did appear top=Decoration1"], _journal);
    }

    [Fact]
    public void Pop_to_main_menu_hides_every_panel_down_to_it_and_raises_once()
    {
        _nav.PushPanel(GameState.Decoration1);
        _nav.PushPanel(GameState.Decoration2);
        _nav.PushPanel(GameState.Decoration3);
        _journal.Clear();
        _nav.PopMenuToState(GameState.MainMenu);
        // Reduces the "did disappear" entries to their first word, the panel's state. They run
        // from the top of the stack down and include MainMenu itself, which goes through its
        // disappear hooks as the target before being shown again.
        Assert.Equal(["Decoration3", "Decoration2", "Decoration1", "MainMenu"],
            _journal.Where(j => j.EndsWith("did disappear top=" + j.Split(' ')[0]) || j.Contains("did disappear")).Select(j => j.Split(' ')[0]));
        // One event covers the whole unwinding, so a subscriber does not hear of the screens
        // passed on the way.
        Assert.Single(_journal, j => j.StartsWith("changed"));
        Assert.Equal([GameState.MainMenu], _nav.StackBottomFirst);
        Assert.True(Active(GameState.MainMenu));
    }

    [Fact]
    public void Refused_pops_change_nothing()
    {
        // The first call would empty the stack, and the second names a state that is not on it.
        // Each is refused with a warning, hence the two counted below, and no hook or event runs.
        _nav.PopMenu();
        _nav.PopMenuToState(GameState.Cooking);
        Assert.Equal([GameState.MainMenu], _nav.StackBottomFirst);
        Assert.Empty(_journal);
        Assert.Equal(2, _game.Lines(Sizzlebun.Engine.Diagnostics.LogLevel.Warning).Count(l => l.Contains("refused")));
        // A state the controller has no panel for throws instead of warning, and the stack must
        // come out unchanged, without a half-made entry.
        Assert.Throws<InvalidOperationException>(() => _nav.PushPanel((GameState)5));
        Assert.Equal([GameState.MainMenu], _nav.StackBottomFirst);
    }

    [Fact]
    public void Back_key_returns_to_the_main_menu_from_any_depth_and_quits_from_it()
    {
        _nav.PushPanel(GameState.Decoration1);
        _nav.PushPanel(GameState.Cooking);
        // One press clears two screens at once, and it must not also ask to quit; that takes a
        // second press, made with MainMenu on top.
        _game.Host.TapKey(Key.Escape);
        Assert.Equal([GameState.MainMenu], _nav.StackBottomFirst);
        Assert.False(_game.Scene.QuitRequested);
        _game.Host.TapKey(Key.Escape);
        Assert.True(_game.Scene.QuitRequested);
    }

    [Fact]
    public void Cooking_popped_returns_to_decoration1_with_its_state_kept()
    {
        _nav.PushPanel(GameState.Decoration1);
        _game.Host.RunFrame();
        _nav.PushPanel(GameState.Cooking);
        _game.Host.RunFrame();
        _nav.PopMenu();
        _game.Host.RunFrame();
        Assert.Equal([GameState.MainMenu, GameState.Decoration1], _nav.StackBottomFirst);
        // The frames between the steps give the start hook time to run. A count still at 1 means
        // the same panel was shown again, not started over or replaced.
        Assert.Equal(1, _panels[GameState.Decoration1].Started);
    }

    [Fact]
    public void Prefabs_mode_shows_fresh_copies_under_the_camera()
    {
        using var game = new GameFixture();
        var camera = game.Scene.CreateObject("Camera");
        camera.Tag = "Camera";
        // The mode is left at its default here, and that default is the copying one: the two
        // listed panels serve as patterns, and what is shown is a clone placed under the object
        // tagged Camera.
        var nav = game.Scene.CreateObject("Navigation").AddBehaviour<GameNavigationController>();
        var menu = game.Scene.CreateObject("menu").AddBehaviour(new JournalPanel { state = GameState.MainMenu });
        var deco = game.Scene.CreateObject("deco").AddBehaviour(new JournalPanel { state = GameState.Decoration1 });
        nav.panels = [menu, deco];
        game.Host.RunFrame();
        var first = game.Scene.Find("menu(Clone)");
        Assert.NotNull(first);
        Assert.Same(camera, first.Parent);
        // MainMenu is already the sole entry, yet popping to it is accepted and shows it anew,
        // which in this mode means a new clone. The frame after it lets the old clone's
        // destruction take effect.
        nav.PopMenuToState(GameState.MainMenu);
        game.Host.RunFrame();
        var second = game.Scene.Find("menu(Clone)");
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
    }

    [Fact]
    public void Two_panels_for_one_state_are_a_start_up_error_naming_both()
    {
        // Needs its own fixture, because the shared controller has already been through start-up
        // by the time a test runs.
        using var game = new GameFixture();
        var nav = game.Scene.CreateObject("Navigation").AddBehaviour<GameNavigationController>();
        nav.mode = Mode.Objects;
        var menu = game.Scene.CreateObject("Menu A").AddBehaviour(new JournalPanel { state = GameState.MainMenu });
        var copy = game.Scene.CreateObject("Menu B").AddBehaviour(new JournalPanel { state = GameState.MainMenu });
        nav.panels = [menu, copy];
        game.Host.RunFrames(2);
        Assert.Contains(game.Lines(Sizzlebun.Engine.Diagnostics.LogLevel.Error), l => l.Contains("two panels stand for MainMenu: 'Menu A' and 'Menu B'"));
        // A failed start-up leaves the controller disabled with an empty stack, so no panel is
        // shown from an ambiguous list.
        Assert.False(nav.Enabled);
        Assert.Empty(nav.StackBottomFirst);
    }

    [Fact]
    public void A_second_controller_gives_way_to_the_first()
    {
        var second = _game.Scene.CreateObject("Navigation 2");
        second.Tag = "GameNavigationController";
        second.AddBehaviour<GameNavigationController>();
        _game.Host.RunFrame();
        // The newcomer's whole scene object goes, not just its behaviour, and the shared instance
        // keeps pointing at the first controller.
        Assert.True(second.IsDestroyed);
        Assert.Same(_nav, GameNavigationController.Instance);
    }

    /// <summary>
    /// Counts creation and starting, and writes the other hooks to the journal with the state on
    /// top of the stack at that moment. Journal and controller have harmless defaults, so a test
    /// that does not read them can leave them out.
    /// </summary>
    private sealed class JournalPanel : BasePanel
    {
        public List<string> Journal = [];
        public GameNavigationController? Nav;
        public int Created;
        public int Started;

        /// <summary>
        /// Comparing a null count with 0 gives false, so a panel without a controller yields "-",
        /// as does an empty stack; the peek runs only when there is something to look at.
        /// </summary>
        private string Top => Nav?.StackBottomFirst.Count > 0 ? Nav.NavigationStackPeek().ToString() : "-";
        protected override void OnCreated() => Created++;
        protected override void OnStarted() => Started++;
        protected override void OnEnabled() => Journal.Add($"{state} enabled");
        protected override void OnDisabled() => Journal.Add($"{state} disabled");
        public override void MenuWillAppear() => Journal.Add($"{state} will appear top={Top}");
        public override void MenuDidAppear() => Journal.Add($"{state} did appear top={Top}");
        public override void MenuWillDisappear() => Journal.Add($"{state} will disappear top={Top}");
        public override void MenuDidDisappear() => Journal.Add($"{state} did disappear top={Top}");
    }
}
