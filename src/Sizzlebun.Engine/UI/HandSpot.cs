using System.Numerics;
using Sizzlebun.Engine.Core;

namespace Sizzlebun.Engine.UI;

/// <summary>
/// A picture the player presses anywhere on (a canvas to bite into), not a control: when the
/// <see cref="Input.KeyNavigation"/> highlight reaches it, a hand appears over it that the arrow
/// keys or the stick move, and the press key taps under the hand. A rectangle of
/// <see cref="Size"/> virtual pixels centred on its object, on the object's UI root.
/// </summary>
public sealed class HandSpot : Behaviour
{
    public Vector2 Size { get; set; } = new(400, 300);
}
