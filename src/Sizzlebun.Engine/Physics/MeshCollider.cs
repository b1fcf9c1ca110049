/*
 * Finds the nearest point where a ray meets a triangle mesh by testing the triangles one after
 * another. Raycast moves each triangle into world space, lets Intersect test it and keeps the
 * closest result. Nothing is cached between calls, so a moved object or swapped mesh counts from
 * the next cast. Enabled state and layer are checked by the scene-wide Raycasts, not here.
 */
using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Graphics;

namespace Sizzlebun.Engine.Physics;

/// <summary>
/// Makes a mesh hittable by rays. Uses <see cref="Mesh"/>, or when that is not set the mesh of
/// the object's <see cref="MeshRenderer"/>. Hits report the interpolated texture coordinate.
/// </summary>
public sealed class MeshCollider : Behaviour
{
    public Mesh? Mesh { get; set; }

    public Mesh? EffectiveMesh => Mesh ?? SceneObject.GetBehaviour<MeshRenderer>()?.Mesh;

    /// <summary>The nearest hit of <paramref name="ray"/> on this collider within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var mesh = EffectiveMesh;
        if (mesh == null || mesh.Vertices.Length == 0) return false;
        var world = SceneObject.LocalToWorld;
        var verts = mesh.Vertices;
        var tris = mesh.Triangles;
        var uvs = mesh.UV;
        var best = float.PositiveInfinity;
        var found = false;
        // Stepping by three with t + 2 in range skips an incomplete last triangle.
        for (var t = 0; t + 2 < tris.Length; t += 3)
        {
            int i0 = tris[t], i1 = tris[t + 1], i2 = tris[t + 2];
            var p0 = Vector3.Transform(verts[i0], world);
            var p1 = Vector3.Transform(verts[i1], world);
            var p2 = Vector3.Transform(verts[i2], world);
            // On equal distances the earlier triangle wins.
            if (!Intersect(ray, p0, p1, p2, out var dist, out var u, out var v) || dist > maxDistance || dist >= best) continue;
            best = dist;
            var w = 1 - u - v;
            // Weights belong to i0, i1, i2 in that order: u = 0.25, v = 0.25 gives w = 0.5.
            // Without one UV per vertex the coordinate is zero.
            var uv = uvs.Length == verts.Length ? uvs[i0] * w + uvs[i1] * u + uvs[i2] * v : Vector2.Zero;
            hit = new RaycastHit(this, ray.GetPoint(dist), dist, uv, t / 3);
            found = true;
        }
        return found;
    }

    // Möller–Trumbore, both faces.
    private static bool Intersect(Ray ray, Vector3 a, Vector3 b, Vector3 c, out float t, out float u, out float v)
    {
        t = u = v = 0;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(ray.Direction, e2);
        var det = Vector3.Dot(e1, p);
        // Near zero, the ray is parallel to the triangle or the triangle has no area; dividing
        // would blow up.
        if (MathF.Abs(det) < 1e-9f) return false;
        var inv = 1f / det;
        var s = ray.Origin - a;
        u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1) return false;
        var q = Vector3.Cross(s, e1);
        v = Vector3.Dot(ray.Direction, q) * inv;
        if (v < 0 || u + v > 1) return false;
        t = Vector3.Dot(e2, q) * inv;
        // A negative t lies behind the ray's origin.
        return t >= 0;
    }
}
