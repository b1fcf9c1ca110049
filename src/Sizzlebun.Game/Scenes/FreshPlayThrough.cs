using Sizzlebun.Engine.Diagnostics;
using Sizzlebun.Game.Shell;
using static Sizzlebun.Game.Shell.GameNavigationController;

namespace Sizzlebun.Game.Scenes;

/// <summary>
/// Starts every play-through fresh. Going from the main menu to the first decoration screen (the
/// play button) resets every hotdog screen before it is shown; the corner menus' replay button
/// goes the same way from any screen, without showing the menu.
/// </summary>
public static class FreshPlayThrough
{
    /// <summary>Watches the navigation for a start from the main menu and binds every replay button.</summary>
    public static void Wire(GameNavigationController nav)
    {
        GameState? previous = null;
        nav.GameStateChanged.Subscribe(state =>
        {
            if (state == GameState.Decoration1 && previous == GameState.MainMenu) ResetScreens(nav);
            previous = state;
        });
        foreach (var panel in nav.panels)
            panel.baseButtonsMenu?.ReplayButton?.GetBehaviour<Sizzlebun.Engine.UI.Button>()?.OnClick.Add(() => Replay(nav));
    }

    /// <summary>The replay button: back through the main menu into a fresh first decoration screen.</summary>
    public static void Replay(GameNavigationController nav)
    {
        Singleton<SoundManager>.Instance?.PlayButtonClickSound();
        nav.PopMenuToState(GameState.MainMenu);
        nav.PushPanel(GameState.Decoration1);
    }

    /// <summary>Every hotdog screen back to its laid-out state; the game manager's depth keeps counting.</summary>
    public static void ResetScreens(GameNavigationController nav)
    {
        Log.Info("A fresh play-through starts");
        foreach (var panel in nav.panels)
            if (panel is IFreshPlayThrough screen) screen.ResetForNewPlayThrough();
        // A copy handed on but never taken over belongs to the last play-through too.
        if (Singleton<GameManager>.Instance?.hotdog is { IsDestroyed: false, Parent: null } left) left.Destroy();
    }
}
