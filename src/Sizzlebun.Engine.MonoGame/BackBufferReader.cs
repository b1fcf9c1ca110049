using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Sizzlebun.Engine.Graphics;
using EngineTexture = Sizzlebun.Engine.Graphics.Texture;

namespace Sizzlebun.Engine.MonoGame;

/// <summary>
/// Reads the drawn back buffer (top-down rows) into our textures (bottom-up rows). A frame that
/// showed nothing new is not drawn; <paramref name="ensureDrawn"/> draws it before a read, so the
/// read sees the frame's picture.
/// </summary>
internal sealed class BackBufferReader(GraphicsDevice device, Action ensureDrawn) : IScreenReader
{
    private Color[] _buffer = [];

    public void ReadPixels(int x, int y, int width, int height, EngineTexture target, int destX, int destY)
    {
        ensureDrawn();
        var screenW = device.PresentationParameters.BackBufferWidth;
        var screenH = device.PresentationParameters.BackBufferHeight;
        // Clip to the screen in our lower-left coordinates, keeping the destination aligned.
        if (x < 0) { destX -= x; width += x; x = 0; }
        if (y < 0) { destY -= y; height += y; y = 0; }
        width = Math.Min(width, screenW - x);
        height = Math.Min(height, screenH - y);
        if (width <= 0 || height <= 0) return;
        var n = width * height;
        if (_buffer.Length < n) _buffer = new Color[n];
        device.GetBackBufferData(new Rectangle(x, screenH - y - height, width, height), _buffer, 0, n);
        var dst = target.Pixels;
        for (var row = 0; row < height; row++)
        {
            var ty = destY + row;
            if ((uint)ty >= (uint)target.Height) continue;
            var srcRow = height - 1 - row; // top-down source
            for (var col = 0; col < width; col++)
            {
                var tx = destX + col;
                if ((uint)tx >= (uint)target.Width) continue;
                var c = _buffer[srcRow * width + col];
                var i = (ty * target.Width + tx) * 4;
                dst[i] = c.R;
                dst[i + 1] = c.G;
                dst[i + 2] = c.B;
                dst[i + 3] = 255;
            }
        }
    }
}
