using System.Numerics;

namespace Sizzlebun.Engine.Physics;

/// <summary>Where a ray met a mesh collider: the point, the distance along the ray and the mesh's texture coordinate there.</summary>
public readonly record struct RaycastHit(MeshCollider Collider, Vector3 Point, float Distance, Vector2 TextureCoord, int TriangleIndex);
