namespace Sizzlebun.Engine.Core;

/// <summary>
/// Yielded from a routine: resume once this many seconds of game time have passed (frozen at
/// time scale 0). The deadline is kept by the scheduler, so one instance can be cached and
/// yielded by any number of routines.
/// </summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
