namespace Sizzlebun.Engine.UI;

/// <summary>Which way a scroll view's content follows a drag.</summary>
public enum ScrollMovement
{
    Horizontal,
    Vertical,
    Unrestricted,
}
