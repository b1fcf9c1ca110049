using System.Numerics;

namespace Sizzlebun.Engine.UI;

/// <summary>
/// Keeps a card over the screen (a full-screen ad, the consent question), with its buttons and
/// labels, whole on the window: drawn at its own size where it fits, shrunk evenly where the
/// window is narrower (1:1) or lower, so every control on it can be reached at any window shape.
/// </summary>
public sealed class WindowFit : RootLayoutBehaviour
{
    public const float Margin = 8;

    /// <summary>What must fit, in virtual pixels at scale one: the picture and whatever sits past its edge.</summary>
    public Vector2 Size { get; set; }

    protected override void ApplyLayout(UIRoot root)
    {
        var scale = Math.Min(1f, Math.Min((root.VirtualWidth - 2 * Margin) / Size.X, (UIRoot.VirtualHeight - 2 * Margin) / Size.Y));
        SceneObject.LocalScale = new Vector3(Math.Max(0.1f, scale), Math.Max(0.1f, scale), 1);
    }
}
