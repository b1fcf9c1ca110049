namespace Sizzlebun.Engine.Core;

/// <summary>
/// Yielded from a routine: resume after the frame has been drawn, when the screen is readable.
/// Yielded during that end-of-frame phase itself it waits for the next frame's end.
/// </summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();

    private WaitEndOfFrame() { }
}
