namespace Sizzlebun.Engine.Graphics;

/// <summary>Copies rectangles of pixels between textures, clipped to both.</summary>
public static class TextureBlit
{
    public static void Copy(Texture source, int x, int y, int width, int height, Texture target, int destX, int destY)
    {
        // Clip against the source, then the target, keeping source and destination aligned.
        if (x < 0) { destX -= x; width += x; x = 0; }
        if (y < 0) { destY -= y; height += y; y = 0; }
        if (destX < 0) { x -= destX; width += destX; destX = 0; }
        if (destY < 0) { y -= destY; height += destY; destY = 0; }
        width = Math.Min(width, Math.Min(source.Width - x, target.Width - destX));
        height = Math.Min(height, Math.Min(source.Height - y, target.Height - destY));
        if (width <= 0 || height <= 0) return;
        var src = source.Pixels;
        var dst = target.Pixels;
        for (var row = 0; row < height; row++)
            Array.Copy(src, ((y + row) * source.Width + x) * 4, dst, ((destY + row) * target.Width + destX) * 4, width * 4);
    }
}
