using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Game.UI;

namespace Sizzlebun.Game.Layout;

/// <summary>
/// A pulsing hand that points at a button: a child of the button, so it goes when the button
/// goes, drawn just above it. The hand comes from below, or from above for a button at the
/// bottom of the window.
/// </summary>
internal static class ButtonHintLayout
{
    // In the hand picture the fingertip lies 21 px left of and 62 px above the picture's centre.
    private static readonly Vector2 Fingertip = new(-21, 62);

    /// <param name="reach">How far from the button's centre the fingertip rests (about its radius).</param>
    public static StuckHint Build(LayoutKit ui, SceneObject button, float reach, bool fromAbove, Func<bool>? isStuck = null)
    {
        var node = ui.Node("ButtonHint", button);
        // Turned upside down for a hand that points down at its button.
        if (fromAbove) node.LocalScale = new Vector3(1, -1, 1);
        var hand = ui.Sprite("Hand", node, "hand_hint", -Fingertip.X, -reach - Fingertip.Y, 8).SceneObject;
        hand.AddBehaviour<ScaleUpDown>();
        hand.SetActive(false);
        return node.AddBehaviour(new StuckHint { hand = hand, isStuck = isStuck });
    }
}
