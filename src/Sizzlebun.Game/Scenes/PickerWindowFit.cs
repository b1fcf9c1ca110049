using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.Game.Scenes;

/// <summary>
/// Fits a picker window to the window's width and places its close button, in one step on
/// every resize, so the button never works from a stale size of the window: the frame shrinks
/// evenly when the window is too narrow for <see cref="Width"/> virtual pixels plus
/// <see cref="Margin"/> (never grows past scale one), and the close button sits on the frame's
/// top edge at its right end, or further left where the category column at the window's right
/// edge reaches over the frame, so a double tap on a category button cannot close the picker.
/// </summary>
public sealed class PickerWindowFit : RootLayoutBehaviour
{
    public float Width { get; set; } = 1130;
    public float Margin { get; set; } = 20;

    /// <summary>The frame's right end and top edge where the close button's centre goes, in the window's own pixels.</summary>
    public Vector2 CloseAtFrameCorner { get; set; }

    /// <summary>Kept free at the window's right edge (the category column), in virtual pixels.</summary>
    public float RightClearance { get; set; }

    /// <summary>Half the close button's width, in virtual pixels.</summary>
    public float CloseHalfWidth { get; set; }

    public SceneObject? CloseButton { get; set; }

    protected override void ApplyLayout(UIRoot root)
    {
        var s = Width > 0 ? Math.Min(1f, (root.VirtualWidth - Margin) / Width) : 1f;
        var o = SceneObject;
        o.LocalScale = new Vector3(s, s, 1);
        if (CloseButton == null) return;
        // In the root's pixels: left of the column, but never past the frame's right end.
        var clearOfColumn = root.VirtualWidth / 2 - RightClearance - CloseHalfWidth - o.LocalPosition.X;
        var x = Math.Min(CloseAtFrameCorner.X, clearOfColumn / s);
        var z = CloseButton.LocalPosition.Z;
        CloseButton.LocalPosition = new Vector3(x, CloseAtFrameCorner.Y, z);
    }
}
