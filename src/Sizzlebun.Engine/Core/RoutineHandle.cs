namespace Sizzlebun.Engine.Core;

/// <summary>
/// Names one started routine. Slots are reused, so the handle carries the slot's generation:
/// a handle kept after its routine ended can never stop the routine that reuses the slot.
/// Yield a handle from another routine to wait until it ends.
/// </summary>
public readonly record struct RoutineHandle(int Slot, int Generation)
{
    /// <summary>A handle that names no routine.</summary>
    public static readonly RoutineHandle None = new(-1, 0);
}
