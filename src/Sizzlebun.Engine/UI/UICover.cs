using System.Numerics;
using Sizzlebun.Engine.Core;

namespace Sizzlebun.Engine.UI;

/// <summary>
/// Scales its object so that its widget covers the whole window at any aspect ratio, keeping
/// the picture's proportions and cropping what sticks out (backgrounds: no bars at the sides
/// or the top). The widget's size at scale one is the picture's; the object should sit at the
/// window's centre. Applied on enabling and again by the root on every resize.
/// </summary>
public sealed class UICover : RootLayoutBehaviour
{
    /// <summary>The scale that makes a widget of this size cover a window this wide (in virtual pixels).</summary>
    public static float CoverScale(float widgetWidth, float widgetHeight, float virtualWidth) =>
        widgetWidth <= 0 || widgetHeight <= 0 ? 1f : MathF.Max(virtualWidth / widgetWidth, UIRoot.VirtualHeight / widgetHeight);

    protected override void ApplyLayout(UIRoot root)
    {
        if (SceneObject.GetBehaviour<Widget>() is not { } widget) return;
        var s = CoverScale(widget.Width, widget.Height, root.VirtualWidth);
        SceneObject.LocalScale = new Vector3(s, s, 1);
    }
}
