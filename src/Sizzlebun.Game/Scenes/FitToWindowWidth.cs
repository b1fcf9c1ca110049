using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.Game.Scenes;

/// <summary>
/// Shrinks its object evenly when the window is too narrow for <see cref="Width"/> virtual pixels
/// plus <see cref="Margin"/> (a picker window in a square window); never grows it past scale one.
/// </summary>
public sealed class FitToWindowWidth : Behaviour
{
    private UIRoot? _root;

    public float Width { get; set; } = 1280;
    public float Margin { get; set; } = 20;

    protected override void OnEnabled()
    {
        _root = SceneObject.GetBehaviourInParent<UIRoot>();
        Fit();
    }

    protected override void OnUpdate() => Fit();

    private void Fit()
    {
        if (_root == null || Width <= 0) return;
        var s = Math.Min(1f, (_root.VirtualWidth - Margin) / Width);
        if (SceneObject.LocalScale.X != s) SceneObject.LocalScale = new Vector3(s, s, 1);
    }
}
