using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.Game.Services;

/// <summary>
/// Keeps a cross-promotion placement at its edge or corner of the window, whatever the aspect
/// ratio: <see cref="Edge"/> is −1..1 across the visible width and height, <see cref="Inset"/>
/// pulls it back inside by that many virtual pixels.
/// </summary>
public sealed class CrossPromoAnchor : Behaviour
{
    public Vector2 Edge { get; set; }
    public Vector2 Inset { get; set; }

    protected override void OnCreated() => Place();

    protected override void OnUpdate() => Place();

    private void Place()
    {
        var root = SceneObject.GetBehaviourInParent<UIRoot>();
        var halfWidth = (root?.VirtualWidth ?? 1280f) / 2;
        var halfHeight = UIRoot.VirtualHeight / 2;
        var x = Edge.X * halfWidth - MathF.Sign(Edge.X) * Inset.X;
        var y = Edge.Y * halfHeight - MathF.Sign(Edge.Y) * Inset.Y;
        SceneObject.LocalPosition = new Vector3(x, y, SceneObject.LocalPosition.Z);
    }
}
