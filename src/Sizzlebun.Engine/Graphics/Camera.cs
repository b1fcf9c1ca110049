using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Physics;

namespace Sizzlebun.Engine.Graphics;

/// <summary>
/// An orthographic camera looking along +z from its object's position. It spans
/// 2 × <see cref="HalfHeight"/> world units vertically (2 by default: y from −1 to 1 around the
/// camera) and as much horizontally as the screen's aspect ratio gives. Screen points are pixels
/// from the lower-left corner, y up; a screen point's z is the distance in front of the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    public float HalfHeight { get; set; } = 1f;

    /// <summary>Layers this camera draws (bit n = layer n).</summary>
    public int CullingMask { get; set; } = ~0;

    public int ScreenWidth => Scene.ScreenWidth;
    public int ScreenHeight => Scene.ScreenHeight;
    public float Aspect => ScreenHeight == 0 ? 1 : (float)ScreenWidth / ScreenHeight;
    public float HalfWidth => HalfHeight * Aspect;

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => 2f * HalfHeight / Math.Max(1, ScreenHeight);

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = world - SceneObject.Position;
        var px = (local.X / UnitsPerPixel) + ScreenWidth / 2f;
        var py = (local.Y / UnitsPerPixel) + ScreenHeight / 2f;
        return new Vector3(px, py, local.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var cam = SceneObject.Position;
        return new Vector3(
            cam.X + (screen.X - ScreenWidth / 2f) * UnitsPerPixel,
            cam.Y + (screen.Y - ScreenHeight / 2f) * UnitsPerPixel,
            cam.Z + screen.Z);
    }

    /// <summary>The ray from the camera plane through a screen point, straight into the scene.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var origin = ScreenToWorldPoint(new Vector3(screen, 0));
        return new Ray(origin, Vector3.UnitZ);
    }
}
