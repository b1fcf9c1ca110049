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

    // The moment the picker first shows, in the same call: the frame that first draws the slot
    // draws it fitted.
    protected override void OnCreated()
    {
        if (SceneObject.GetBehaviour<TextureWidget>() is { } picture) SlotPicture.Fit(picture, Box, Wanted);
    }
}
