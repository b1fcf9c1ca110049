using System.Numerics;

namespace Sizzlebun.Game.Eating;

/// <summary>The crumbs of a bite: a particle effect beside the canvas, which keeps its pixels as they are.</summary>
public partial class EatingPaint
{
    /// <summary>The crumb effect shown at each bite of the mouse path; none when unset.</summary>
    public BiteCrumbs? crumbs;

    // The bite of a press lands at the pointer plus the paint offset, the size of the brush.
    private void ShowCrumbs(Vector2 pointer)
    {
        if (crumbs == null) return;
        var p = pointer + new Vector2(paintErazerOffset.X, paintErazerOffset.Y);
        var radius = (drawMode == DrawMode1.CustomBrush && customBrushWidth > 0 ? customBrushWidth : brushSize) / 2f;
        crumbs.Burst(p, radius);
    }
}
