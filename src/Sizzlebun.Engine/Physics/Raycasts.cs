using Sizzlebun.Engine.Core;

namespace Sizzlebun.Engine.Physics;

/// <summary>Ray casts against the scene's mesh colliders.</summary>
public static class Raycasts
{
    /// <summary>
    /// The nearest hit of <paramref name="ray"/> on an active, enabled mesh collider whose object's
    /// layer is in <paramref name="layerMask"/> (bit n = layer n; 0 hits nothing).
    /// </summary>
    public static bool Raycast(this Scene scene, Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0)
    {
        hit = default;
        var found = false;
        foreach (var b in scene.AllBehaviours)
        {
            if (b is not MeshCollider c || !c.IsActiveAndEnabled) continue;
            if ((layerMask & (1 << c.SceneObject.Layer)) == 0) continue;
            if (c.Raycast(ray, maxDistance, out var h) && (!found || h.Distance < hit.Distance))
            {
                hit = h;
                found = true;
            }
        }
        return found;
    }
}
