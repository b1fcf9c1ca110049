using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Graphics;

namespace Sizzlebun.Engine.UI;

/// <summary>Something the UI draws: a size in virtual pixels, a draw depth, an alpha and a tint.</summary>
public abstract class Widget : Behaviour
{
    public int Depth { get; set; }
    public float Alpha { get; set; } = 1f;
    public Color32 Tint { get; set; } = Color32.White;
    public float Width { get; set; } = 100;
    public float Height { get; set; } = 100;

    /// <summary>Which point of the widget sits at its object's position (0..1 each way; centre by default).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
}
