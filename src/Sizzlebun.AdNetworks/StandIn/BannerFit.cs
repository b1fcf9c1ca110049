using System.Numerics;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.AdNetworks.StandIn;

/// <summary>
/// Keeps a banner strip at the top or bottom edge of the window, as wide as it is made or
/// shrunk evenly to fit between the side columns the game keeps for its own buttons.
/// </summary>
internal sealed class BannerFit : RootLayoutBehaviour
{
    public const float Margin = 6;

    /// <summary>The strip's size, in virtual pixels at scale one.</summary>
    public Vector2 Size { get; set; }

    /// <summary>The width that must fit, the strip and what sits beside it (its close button).</summary>
    public float Width { get; set; }
    public bool Top { get; set; }

    /// <summary>Kept free at each side of the window, in virtual pixels.</summary>
    public float SideClearance { get; set; }

    protected override void ApplyLayout(UIRoot root)
    {
        var room = root.VirtualWidth - 2 * SideClearance;
        var scale = Math.Clamp(room / Math.Max(Width, Size.X), 0.1f, 1f);
        var y = UIRoot.VirtualHeight / 2 - Margin - Size.Y * scale / 2;
        var o = SceneObject;
        o.LocalScale = new Vector3(scale, scale, 1);
        o.LocalPosition = new Vector3(0, Top ? y : -y, o.LocalPosition.Z);
    }
}
