using Sizzlebun.Engine.UI;

namespace Sizzlebun.Engine.Tweens;

/// <summary>
/// Animates the alpha of the widget on the same object, or, when there is none, of its panel.
/// With neither it does nothing.
/// </summary>
public sealed class AlphaTween : Tween
{
    public float From { get; set; } = 1f;
    public float To { get; set; } = 1f;

    protected override void Apply(float t)
    {
        var alpha = From + (To - From) * t;
        var widget = SceneObject.GetBehaviour<Widget>();
        if (widget != null) { widget.Alpha = alpha; return; }
        var panel = SceneObject.GetBehaviour<UIPanel>();
        if (panel != null) panel.Alpha = alpha;
    }
}
