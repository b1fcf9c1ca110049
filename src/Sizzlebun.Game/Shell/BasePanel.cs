using Sizzlebun.Engine.Core;

namespace Sizzlebun.Game.Shell;

/// <summary>A screen or popup: its navigation state, whether it is drawn over the screen below, and its corner menu.</summary>
public class BasePanel : Behaviour
{
    public GameNavigationController.GameState state;
    public bool isPopup;
    public BaseButtonsMenu? baseButtonsMenu;

    public virtual void BackBtnPressed() => GameNavigationController.Instance?.PopMenu();

    public virtual void MenuWillAppear() { }
    public virtual void MenuDidAppear() { }
    public virtual void MenuWillDisappear() { }
    public virtual void MenuDidDisappear() { }
}
