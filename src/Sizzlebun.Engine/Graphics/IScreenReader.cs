namespace Sizzlebun.Engine.Graphics;

/// <summary>
/// Reads the drawn frame back. Valid only in the end-of-frame phase, after drawing. The rectangle
/// is in screen pixels from the lower-left corner; it is written into the target
/// at (destX, destY), bottom row first like every texture.
/// Parts of the rectangle outside the screen stay as they were.
/// </summary>
public interface IScreenReader
{
    void ReadPixels(int x, int y, int width, int height, Texture target, int destX, int destY);
}
