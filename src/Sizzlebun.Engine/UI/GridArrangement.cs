namespace Sizzlebun.Engine.UI;

public enum GridArrangement
{
    /// <summary>Cells fill a row left to right, then the next row below.</summary>
    Horizontal,
    /// <summary>Cells fill a column top to bottom, then the next column to the right.</summary>
    Vertical,
}
