using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.Game.Layout;

/// <summary>
/// Fits a picker slot's picture when its picker is first shown, not when the scene is built: the
/// fit reads the picture's pixels, and decoding every picker's pictures ahead would hold up the
/// first frame and keep pictures in memory that no one has looked at yet.
/// </summary>
internal sealed class SlotPictureFit : Behaviour
{
    public float Box { get; init; }
    public float Wanted { get; init; }

    // Before the first update, so the first frame that draws the slot draws it fitted.
    protected override void OnStarted()
    {
        if (SceneObject.GetBehaviour<TextureWidget>() is { } picture) SlotPicture.Fit(picture, Box, Wanted);
    }
}
