using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework.Graphics;
using EngineTexture = Sizzlebun.Engine.Graphics.Texture;

namespace Sizzlebun.Engine.MonoGame;

/// <summary>
/// One device texture per engine texture, uploaded again only when the engine texture was
/// applied since the last upload. Our rows are bottom-up and the device's top-down, so rows are
/// flipped on the way; drawing then maps v to 1 − v.
/// </summary>
internal sealed class TextureCache(GraphicsDevice device)
{
    private sealed class Entry
    {
        public Texture2D? Gpu;
        public int Version = -1;
    }

    private readonly ConditionalWeakTable<EngineTexture, Entry> _entries = new();
    private byte[] _flip = [];

    public int Uploads { get; private set; }

    public Texture2D Get(EngineTexture texture)
    {
        var e = _entries.GetOrCreateValue(texture);
        if (e.Gpu != null && e.Version == texture.Version && e.Gpu.Width == texture.Width && e.Gpu.Height == texture.Height) return e.Gpu;
        if (e.Gpu == null || e.Gpu.Width != texture.Width || e.Gpu.Height != texture.Height)
        {
            e.Gpu?.Dispose();
            e.Gpu = new Texture2D(device, texture.Width, texture.Height, false, SurfaceFormat.Color);
        }
        var stride = texture.Width * 4;
        var size = stride * texture.Height;
        if (_flip.Length < size) _flip = new byte[size];
        var src = texture.Pixels;
        for (var row = 0; row < texture.Height; row++)
            Buffer.BlockCopy(src, row * stride, _flip, (texture.Height - 1 - row) * stride, stride);
        e.Gpu.SetData(_flip, 0, size);
        e.Version = texture.Version;
        Uploads++;
        return e.Gpu;
    }
}
