using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework.Graphics;
using EngineTexture = Sizzlebun.Engine.Graphics.Texture;

namespace Sizzlebun.Engine.MonoGame;

/// <summary>
/// One device texture per engine texture, uploaded again only when the engine texture was
/// applied since the last upload. Our rows are bottom-up and the device's top-down, so rows are
/// flipped on the way; drawing then maps v to 1 − v. A device texture is freed at the next frame
/// after its engine texture is destroyed, or after the engine texture was dropped unreferenced
/// (swept now and then), so screenshots made per eating phase do not pile up on the device.
/// </summary>
internal sealed class TextureCache
{
    private const int SweepEveryFrames = 120;

    private sealed class Entry(EngineTexture texture)
    {
        public readonly WeakReference<EngineTexture> Owner = new(texture);
        public Texture2D? Gpu;
        public int Version = -1;
    }

    private readonly GraphicsDevice _device;
    private readonly RendererStats _stats;
    private readonly ConditionalWeakTable<EngineTexture, Entry> _entries = new();
    private readonly List<Entry> _live = [];
    private readonly List<EngineTexture> _destroyed = [];
    private readonly Action<EngineTexture> _onDestroyed;
    private readonly EventHandler<EventArgs> _onGpuDisposing;
    private byte[] _flip = [];
    private int _framesToSweep = SweepEveryFrames;

    public TextureCache(GraphicsDevice device, RendererStats stats)
    {
        _device = device;
        _stats = stats;
        _onDestroyed = t => { lock (_destroyed) _destroyed.Add(t); };
        // Counted by the device texture itself, so a texture never disposed shows as still held.
        _onGpuDisposing = (_, _) => _stats.DeviceTextures--;
    }

    /// <summary>The device copy, uploaded if needed; null for a destroyed texture.</summary>
    public Texture2D? Get(EngineTexture texture)
    {
        if (texture.IsDestroyed) return null;
        if (!_entries.TryGetValue(texture, out var e))
        {
            e = new Entry(texture);
            _entries.Add(texture, e);
            _live.Add(e);
            texture.Destroyed += _onDestroyed;
        }
        if (e.Gpu != null && e.Version == texture.Version && e.Gpu.Width == texture.Width && e.Gpu.Height == texture.Height) return e.Gpu;
        if (e.Gpu == null || e.Gpu.Width != texture.Width || e.Gpu.Height != texture.Height)
        {
            e.Gpu?.Dispose();
            e.Gpu = new Texture2D(_device, texture.Width, texture.Height, false, SurfaceFormat.Color);
            e.Gpu.Disposing += _onGpuDisposing;
            _stats.DeviceTextures++;
        }
        var stride = texture.Width * 4;
        var size = stride * texture.Height;
        if (_flip.Length < size) _flip = new byte[size];
        var src = texture.Pixels;
        for (var row = 0; row < texture.Height; row++)
            Buffer.BlockCopy(src, row * stride, _flip, (texture.Height - 1 - row) * stride, stride);
        e.Gpu.SetData(_flip, 0, size);
        e.Version = texture.Version;
        _stats.Uploads++;
        _stats.LiveTextures = _live.Count;
        return e.Gpu;
    }

    /// <summary>Frees what was destroyed or dropped; called at the start of each drawn frame.</summary>
    public void Release()
    {
        lock (_destroyed)
        {
            for (var i = 0; i < _destroyed.Count; i++)
            {
                if (!_entries.TryGetValue(_destroyed[i], out var e)) continue;
                _entries.Remove(_destroyed[i]);
                Free(e);
                _live.Remove(e);
            }
            _destroyed.Clear();
        }
        if (--_framesToSweep <= 0)
        {
            _framesToSweep = SweepEveryFrames;
            for (var i = _live.Count - 1; i >= 0; i--)
                if (!_live[i].Owner.TryGetTarget(out _))
                {
                    Free(_live[i]);
                    _live.RemoveAt(i);
                }
        }
        _stats.LiveTextures = _live.Count;
    }

    private static void Free(Entry e)
    {
        e.Gpu?.Dispose();
        e.Gpu = null;
    }
}
