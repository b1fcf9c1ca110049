using System.Numerics;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.Game.Eating;

/// <summary>
/// Keeps the eating canvas covering the whole window, on every resize as at the capture: the
/// picture keeps its own shape and is centred, drawn as high as the window where the window is
/// no wider than the picture, and as wide as the window (its top and bottom cut) where it is
/// wider. Bites land under the pointer all the same, as they go by the canvas's texture position.
/// </summary>
public sealed class PictureCover : RootLayoutBehaviour
{
    /// <summary>Canvas units per window height (the holder maps them to the virtual height).</summary>
    public float Units { get; set; } = 1024;

    /// <summary>The captured picture's width over its height; zero before a capture.</summary>
    public float PictureAspect { get; private set; }

    /// <summary>The canvas now shows a picture of this shape: fit it at once.</summary>
    public void Cover(float pictureAspect, UIRoot? root)
    {
        PictureAspect = pictureAspect;
        if (root != null) ApplyLayout(root);
    }

    protected override void ApplyLayout(UIRoot root)
    {
        if (PictureAspect <= 0) return;
        var windowAspect = root.VirtualWidth / UIRoot.VirtualHeight;
        var k = Math.Max(1f, windowAspect / PictureAspect);
        SceneObject.LocalScale = new Vector3(Units * PictureAspect * k, Units * k, 1f);
    }
}
