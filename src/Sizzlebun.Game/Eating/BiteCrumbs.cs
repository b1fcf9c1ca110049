using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.Game.Eating;

/// <summary>
/// Crumbs that fall from the lower edge of a bite: a small burst of particles on the game clock,
/// drawn over the eating canvas and never into it. Each bite takes the next of a few emitters
/// (children of this object), so the crumbs of the bite before fall on undisturbed.
/// </summary>
public class BiteCrumbs : Behaviour
{
    public const int CrumbsPerBite = 14;

    public ParticleSystem[] emitters = [];

    private int _next;

    /// <summary>A burst at the bite centred at <paramref name="screenPoint"/> (pixels from the lower-left) of radius <paramref name="radiusPixels"/>.</summary>
    public void Burst(Vector2 screenPoint, float radiusPixels)
    {
        if (emitters.Length == 0) return;
        var root = SceneObject.GetBehaviourInParent<UIRoot>();
        if (root == null) return;
        var scale = UIRoot.VirtualHeight / Math.Max(1, Scene.ScreenHeight);
        var centre = root.ScreenToVirtual(screenPoint);
        var radius = radiusPixels * scale;
        var emitter = emitters[_next];
        _next = (_next + 1) % emitters.Length;
        emitter.Clear();
        // From along the bite's lower edge, about as wide as the bite.
        emitter.SceneObject.Position = root.SceneObject.TransformPoint(new Vector3(centre.X, centre.Y - radius * 0.6f, 0));
        emitter.EmitBox = new Vector2(radius * 1.4f, radius * 0.3f);
        emitter.Emit(CrumbsPerBite);
    }

    /// <summary>Every crumb gone (a fresh play-through).</summary>
    public void Clear()
    {
        foreach (var e in emitters) e.Clear();
    }
}
