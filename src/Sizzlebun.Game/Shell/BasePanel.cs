using Sizzlebun.Engine.Core;

namespace Sizzlebun.Game.Shell;

/// <summary>A screen or popup: its navigation state, whether it is drawn over the screen below, and its corner menu.</summary>
public class BasePanel : Behaviour
{
    public GameNavigationController.GameState state;
    public bool isPopup;
    public BaseButtonsMenu? baseButtonsMenu;

    /// <summary>The screen's next step for a player on keys or a pad, when no hint points elsewhere (set by the layout).</summary>
    public Func<SceneObject?>? mainAction;

    public virtual void BackBtnPressed() => GameNavigationController.Instance?.PopMenu();

    public virtual void MenuWillAppear() { }
    public virtual void MenuDidAppear() { }
    public virtual void MenuWillDisappear() { }
    public virtual void MenuDidDisappear() { }
}
