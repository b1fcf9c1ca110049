using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Graphics;

namespace Sizzlebun.Engine.UI;

/// <summary>
/// Something the UI draws: a size in virtual pixels (local, scaled by the object's transform),
/// a draw depth, an alpha and a tint. Widgets draw by their panel's depth, then <see cref="Depth"/>,
/// then the order they were attached in.
/// </summary>
public abstract class Widget : Behaviour
{
    private float _alpha = 1f;

    public int Depth { get; set; }

    /// <summary>Own opacity, 0..1.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public Color32 Tint { get; set; } = Color32.White;
    public float Width { get; set; } = 100;
    public float Height { get; set; } = 100;

    /// <summary>Which point of the widget sits at its object's position (0..1 each way; centre by default).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>
    /// The opacity it is drawn with: its own alpha times the alpha of every enabled panel above
    /// it. Widgets on ancestor objects do not fade their descendants; fade a panel for that.
    /// </summary>
    public float EffectiveAlpha
    {
        get
        {
            var a = _alpha;
            for (var o = _owner; o != null; o = o.Parent)
                if (o.GetBehaviour<UIPanel>() is { Enabled: true } p) a *= p.Alpha;
            return a;
        }
    }

    /// <summary>The widget's rectangle in its object's local space (virtual pixels), as min and max corners.</summary>
    public (Vector2 Min, Vector2 Max) LocalRect
    {
        get
        {
            var min = new Vector2(-Pivot.X * Width, -Pivot.Y * Height);
            return (min, min + new Vector2(Width, Height));
        }
    }
}
