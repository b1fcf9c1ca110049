/*
 * Puts the game on one screen after another, at two window shapes, and compares the highlight's
 * start and the list of reachable controls with a written expectation. Each case names a screen,
 * optionally with an extra word for an open menu, an open picker or the eating step, and the Show
 * overloads bring the game there. The theory then presses Tab through the whole list and Shift+Tab
 * once, so the reported order is also checked against the order the keys really follow.
 */
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Input;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Scenes;
using Sizzlebun.Game.Shell;
using static Sizzlebun.Game.Shell.GameNavigationController;

namespace Sizzlebun.Game.Tests.Scenes;

/// <summary>
/// The highlight's order on every screen, square and wide: where it starts, and the reading
/// order Tab walks (rows from the top, left to right), every control the screen shows at once.
/// </summary>
public class KeyOrderTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance of the class for each case, so cases share no game;
    /// the two window shapes within one case do.
    /// </summary>
    private readonly HotdogGame _g = new();

    public void Dispose() => _g.Dispose();

    private Scene Scene => _g.Game.Scene;

    /// <summary>
    /// Returns to the main menu first, so that the panel is pushed from the same base whatever the
    /// last round left open.
    /// </summary>
    private void Show(GameState state, bool menuOpen)
    {
        _g.Navigation.PopMenuToState(GameState.MainMenu);
        if (state != GameState.MainMenu) _g.Navigation.PushPanel(state);
        var panel = _g.Navigation.panels.Single(p => p.state == state);
        switch (panel)
        {
            // These buttons depend on progress in play, as delete does on a first piece, so they
            // are switched on by hand to have them counted among the reachable controls.
            case ToppingsSceneOne_Sizzlebun one: one.nextBtn!.SetActive(true); one.deleteBtn!.SetActive(true); break;
            case Cooking_Sizzlebun cooking: cooking.nextBtn!.SetActive(true); break;
            case ToppingSceneTwo_Sizzlebun two: two.deleteBtn!.SetActive(true); break;
        }
        // The panel gets half a second to settle before its menu is opened, and the menu gets the
        // same before anything is read.
        _g.Host.RunSeconds(0.5);
        if (menuOpen)
        {
            panel.baseButtonsMenu!.OnMenuButtonClicked();
            _g.Host.RunSeconds(0.5);
        }
    }

    private static string Name(Behaviour b) => b.SceneObject.Name;

    /// <summary>
    /// The corner menu's controls as one unbroken run, which is how the wide cooking screen lists
    /// them; elsewhere the screen's own buttons fall between them.
    /// </summary>
    private const string Menu = "MenuButton, HomeButton, ReplayButton, SoundButton";

    // What a screen shows (the corner menu open or not); the third column where the wide window differs.
    public static TheoryData<string, string, string?> Cases() => new()
    {
        { "MainMenu", "PlayButton | PlayButton, RateButton, MoreGamesButton", null },
        { "Decoration1", "PlatesButton | MenuButton, PlatesButton, BunsButton, DeleteButton, NextBtn", null },
        { "Decoration1 menu", "PlatesButton | MenuButton, PlatesButton, HomeButton, BunsButton, ReplayButton, SoundButton, DeleteButton, NextBtn", null },
        // The picker is no layer of its own: the screen's controls beside it stay in reach, as for the pointer.
        { "Decoration1 picker", "1 | MenuButton, PlatesButton, CloseButton, PreviousArrow, 1, 2, 3, 4, 5, 6, 7, NextArrow, DeleteButton, NextBtn",
            "1 | MenuButton, PlatesButton, CloseButton, PreviousArrow, 1, 2, 3, 4, 5, 6, 7, NextArrow, BunsButton, DeleteButton, NextBtn" },
        { "Cooking", "OnButton | MenuButton, OnButton, NextBtn", null },
        { "Cooking menu", "OnButton | MenuButton, HomeButton, OnButton, ReplayButton, SoundButton, NextBtn", $"OnButton | {Menu}, OnButton, NextBtn" },
        { "Decoration2", "VegsButton | MenuButton, VegsButton, AdonsButton, CheeseButton, FriesButton, DeleteButton, NextBtn", null },
        { "Decoration2 menu", "VegsButton | MenuButton, VegsButton, HomeButton, AdonsButton, ReplayButton, CheeseButton, SoundButton, FriesButton, DeleteButton, NextBtn", null },
        { "Decoration3", "SaucesButton | MenuButton, SaucesButton, DrinksButton, RateButton, HomeBtn, NextBtn", null },
        { "Decoration3 menu", "SaucesButton | MenuButton, SaucesButton, HomeButton, DrinksButton, ReplayButton, SoundButton, RateButton, HomeBtn, NextBtn", null },
        { "Decoration3 eating", "EatingCanvas | MenuButton, EatingCanvas, RateButton, HomeBtn, FinalButton", null },
        { "TryLaterPopUp", "BackButton | MenuButton, PlatesButton, BackButton", "BackButton | MenuButton, PlatesButton, BackButton, BunsButton" },
    };

    /// <summary>
    /// Splits a case name at the space: "Decoration1 picker" gives the state Decoration1 and the
    /// extra "picker", while a bare "Cooking" gives an empty extra.
    /// </summary>
    private void Show(string what)
    {
        var parts = what.Split(' ');
        var state = Enum.Parse<GameState>(parts[0]);
        var extra = parts.Length > 1 ? parts[1] : "";
        // The pop-up is pushed over the first decoration screen because its expected list includes
        // that screen's buttons.
        if (state == GameState.TryLaterPopUp)
        {
            _g.Navigation.PushPanel(GameState.Decoration1);
            _g.Navigation.PushPanel(state);
            _g.Host.RunSeconds(0.5);
            return;
        }
        Show(state, extra == "menu");
        var panel = _g.Navigation.panels.Single(p => p.state == state);
        // Calls the handler directly with the plates grid ahead of the other three. The casts
        // throw unless the screen is both a DraggingPanel and a PickerPanel, so "picker" may only
        // be paired with such a screen.
        if (extra == "picker") ((DraggingPanel)panel).ButtonClicked(((PickerPanel)panel).window!, panel.SceneObject.FindChild("PickerWindow/Grid_plates")!,
            panel.SceneObject.FindChild("PickerWindow/Grid_buns")!, panel.SceneObject.FindChild("PickerWindow/Grid_sausages")!, panel.SceneObject.FindChild("PickerWindow/Grid_meats")!);
        // Only the third decoration screen fits this cast, so "eating" belongs with Decoration3
        // alone.
        if (extra == "eating") ((ToppingSceneThree_Sizzlebun)panel).NextBtnClicked();
        _g.Host.RunSeconds(0.5);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_highlight_starts_on_the_screens_next_step_and_Tab_walks_the_controls_in_reading_order(string screen, string expected, string? wide)
    {
        foreach (var (width, height) in new[] { (720, 720), (1260, 540) })
        {
            // The size is set before the screen is shown, so the controls are laid out for this
            // shape by the time they are read.
            Scene.ScreenWidth = width;
            Scene.ScreenHeight = height;
            Show(screen);
            _g.Host.TapKey(Key.Tab); // shows it
            // The start may be held as Highlighted or as Spot, so Spot is read when Highlighted is
            // null; the cast gives both sides a common type.
            var start = Name(Scene.Navigation.Highlighted ?? (Behaviour?)Scene.Navigation.Spot!);
            var order = new List<Behaviour>();
            Scene.Navigation.Reachable(order);
            var names = order.Select(Name).ToList();
            // Only the wide window uses the third column, and a null there means that both shapes
            // share one order.
            Assert.Equal(width > height ? wide ?? expected : expected, start + " | " + string.Join(", ", names));

            // Tab from the start goes round in that order; Shift+Tab comes back.
            var at = names.IndexOf(start);
            // Each case lists its start among its controls, so once the text has matched, IndexOf
            // has found it. As many presses as there are controls make a full round: with three
            // controls and a start at 0, the stops are 1, 2 and 0.
            for (var i = 1; i <= names.Count; i++)
            {
                _g.Host.TapKey(Key.Tab);
                Assert.Equal(names[(at + i) % names.Count], Name(Scene.Navigation.Highlighted ?? (Behaviour?)Scene.Navigation.Spot!));
            }
            // Shift stays down across the whole Tab tap, so the step is taken backwards.
            Input.PressKey(Key.Shift);
            _g.Host.TapKey(Key.Tab);
            Input.ReleaseKey(Key.Shift);
            // Adding the count keeps the remainder from going negative: from 0 of 3, (0 - 1 + 3) %
            // 3 is 2, the last control.
            Assert.Equal(names[(at - 1 + names.Count) % names.Count], Name(Scene.Navigation.Highlighted ?? (Behaviour?)Scene.Navigation.Spot!));
            _g.Host.Click(new System.Numerics.Vector2(1, 1)); // the pointer hides it for the next round
            Assert.False(Scene.Navigation.IsShown);
            _g.Host.TapKey(Key.Escape);
            _g.Host.RunSeconds(0.6);
        }
    }

    private Sizzlebun.Engine.Input.InputState Input => _g.Host.Input;
}
