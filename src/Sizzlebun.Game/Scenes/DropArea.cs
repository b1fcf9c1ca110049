using System.Numerics;

namespace Sizzlebun.Game.Scenes;

/// <summary>
/// Where a dragged piece may stay, in the scene camera's world units: x from −0.6 to 0.6, y from
/// −0.6 to 0.4. The single-precision coordinates are widened and compared with the double
/// bounds, so the float nearest to a bound lies outside.
/// </summary>
public static class DropArea
{
    public static bool IsOutside(Vector3 world)
    {
        double x = world.X, y = world.Y;
        if (y > 0.4) return true;
        if (y < -0.6) return true;
        if (x > 0.6) return true;
        if (x < -0.6) return true;
        return false;
    }
}
