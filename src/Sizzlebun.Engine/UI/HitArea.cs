using System.Numerics;
using Sizzlebun.Engine.Core;

namespace Sizzlebun.Engine.UI;

/// <summary>
/// Where a pointer press counts for its object: a rectangle in virtual pixels around the object
/// (its widget's size when <see cref="Size"/> is zero). Switch it off with <see cref="Behaviour.Enabled"/>.
/// </summary>
public sealed class HitArea : Behaviour
{
    public Vector2 Size { get; set; }
    public Vector2 Offset { get; set; }
    public bool IsPressed { get; internal set; }
    public bool IsHovered { get; internal set; }
}
