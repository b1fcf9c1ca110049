using System.Numerics;
using Sizzlebun.Engine.Core;

namespace Sizzlebun.Engine.UI;

/// <summary>
/// Groups the widgets below it: they draw by the panel's depth first, then their own; its alpha
/// multiplies theirs; with <see cref="Clip"/> they are cut to <see cref="ViewSize"/> (virtual
/// pixels, centred on the panel's object). Widgets outside any panel belong to depth 0.
/// </summary>
public sealed class UIPanel : Behaviour
{
    public int Depth { get; set; }
    public bool Clip { get; set; }
    public Vector2 ViewSize { get; set; } = new(1280, 720);
    public float Alpha { get; set; } = 1f;
}
