using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Input;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Scenes;
using Sizzlebun.Game.Shell;

namespace Sizzlebun.Game.UI;

/// <summary>
/// Where the key highlight goes on each screen: the grown-up check's first answer in reading
/// order (whichever is right), an open picker's first item, the button a hint points at, else the
/// screen's main action. Asked every frame while keys are in use, so it allocates nothing.
/// </summary>
public sealed class NextStep(Scene scene)
{
    private readonly List<StuckHint> _hints = [];
    private readonly List<Button> _buttons = [];

    public Behaviour? Suggest()
    {
        var top = scene.InputLayers.TopModal;
        if (top != null)
        {
            var gate = top.SceneObject.Parent?.GetBehaviour<ParentalGate>();
            // The top-left answer: its place says nothing about the right one, which is drawn at random.
            return gate is { IsAsking: true, answerLabels.Length: > 0 } ? ControlOf(gate.answerLabels[0].SceneObject.Parent) : null;
        }
        if (TopPanel() is not { } panel) return null;
        if (panel is PickerPanel { IsWindowOpen: true, window: { } window } && FirstSlot(window) is { } slot) return slot;
        _hints.Clear();
        panel.SceneObject.GetBehavioursInChildren(_hints);
        foreach (var hint in _hints)
            if (hint.IsActiveAndEnabled && (hint.isStuck?.Invoke() ?? true) && ControlOf(hint.SceneObject.Parent) is { } hinted) return hinted;
        return ControlOf(panel.mainAction?.Invoke());
    }

    private static BasePanel? TopPanel()
    {
        if (GameNavigationController.Instance is not { } nav) return null;
        var state = nav.NavigationStackPeek();
        foreach (var p in nav.panels)
            if (p != null && p.state == state && p.IsActiveAndEnabled) return p;
        return null;
    }

    // The first slot of the open grid that a tap would reach (a later page's slots are clipped).
    private Behaviour? FirstSlot(SceneObject window)
    {
        _buttons.Clear();
        window.GetBehavioursInChildren(_buttons);
        foreach (var b in _buttons)
        {
            if (b.SceneObject.Parent?.GetBehaviour<Grid>() == null || !b.IsActiveAndEnabled) continue;
            var area = b.HitArea;
            var (min, max) = KeyNavigation.Bounds(area);
            if (scene.InputLayers.AreaAt((min + max) / 2) == area) return area;
        }
        return null;
    }

    private static Behaviour? ControlOf(SceneObject? o)
    {
        if (o is not { ActiveInHierarchy: true }) return null;
        if (o.GetBehaviour<HandSpot>() is { Enabled: true } spot) return spot;
        return o.GetBehaviour<Button>() != null && o.GetBehaviour<HitArea>() is { Enabled: true } area ? area : null;
    }
}
