using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework.Graphics;
using Sizzlebun.Engine.Graphics;
using EngineTexture = Sizzlebun.Engine.Graphics.Texture;

namespace Sizzlebun.Engine.MonoGame;

/// <summary>
/// One device texture per engine texture, uploaded again only when the engine texture was
/// applied since the last upload. Our rows are bottom-up and go to the device as they are, so
/// the device's row 0 is the picture's bottom (v = 0). A device texture is freed at the next frame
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

        /// <summary>Where the picture is not opaque, for large pictures (null: not known).</summary>
        public List<(int X, int Y, int Width, int Height)>? SeeThrough;
    }

    // Pictures this large may cover the screen: where they are opaque is worth knowing.
    private const int CoverSide = 256;

    private readonly GraphicsDevice _device;
    private readonly RendererStats _stats;
    private readonly ConditionalWeakTable<EngineTexture, Entry> _entries = new();
    private readonly List<Entry> _live = [];
    private readonly List<EngineTexture> _destroyed = [];
    private readonly Action<EngineTexture> _onDestroyed;
    private readonly EventHandler<EventArgs> _onGpuDisposing;
    private int _framesToSweep = SweepEveryFrames;
    private readonly List<EngineTexture> _decode = [];

    // The rows of a part-upload, packed: the device takes a part as one block.
    private byte[] _part = [];

    public TextureCache(GraphicsDevice device, RendererStats stats)
    {
        _device = device;
        _stats = stats;
        _onDestroyed = t => { lock (_destroyed) _destroyed.Add(t); };
        // Counted by the device texture itself, so a texture never disposed shows as still held.
        _onGpuDisposing = (_, _) => _stats.DeviceTextures--;
        stats.Textures = this;
    }

    /// <summary>Packaged pictures uploaded as they are now, and how many of them still hold their pixels.</summary>
    public (int OnDevice, int HoldingPixels) PackagedPictures()
    {
        var (onDevice, holding) = (0, 0);
        for (var i = 0; i < _live.Count; i++)
        {
            var e = _live[i];
            if (e.Gpu == null || !e.Owner.TryGetTarget(out var t) || !t.CanDecodeAgain || e.Version != t.Version) continue;
            onDevice++;
            if (t.HasPixels) holding++;
        }
        return (onDevice, holding);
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
        var part = (X: 0, Y: 0, Width: texture.Width, Height: texture.Height);
        if (e.Gpu == null || e.Gpu.Width != texture.Width || e.Gpu.Height != texture.Height)
        {
            e.Gpu?.Dispose();
            e.Gpu = new Texture2D(_device, texture.Width, texture.Height, false, SurfaceFormat.Color);
            e.Gpu.Disposing += _onGpuDisposing;
            _stats.DeviceTextures++;
        }
        else if (!texture.ChangedSince(e.Version, out part) || 2L * part.Width * part.Height > (long)texture.Width * texture.Height)
        {
            part = (0, 0, texture.Width, texture.Height);
        }
        // Rows go up as they are stored, bottom row first: drawing maps v = 0 to the bottom, so
        // no flipped copy is made. A packaged picture's pixels are dropped once on the device.
        // Where only a part changed (a bite), only that part goes up, its rows packed together.
        var pixels = texture.PixelsForUpload();
        if (part.Width == texture.Width && part.Height == texture.Height)
        {
            e.Gpu.SetData(pixels, 0, texture.Width * texture.Height * 4);
            _stats.UploadedTexels += (long)texture.Width * texture.Height;
        }
        else if (part.Width > 0 && part.Height > 0)
        {
            var bytes = part.Width * part.Height * 4;
            if (_part.Length < bytes) _part = new byte[Math.Max(bytes, _part.Length * 2)];
            texture.CopyTexels(part.X, part.Y, part.Width, part.Height, _part);
            e.Gpu.SetData(0, new Microsoft.Xna.Framework.Rectangle(part.X, part.Y, part.Width, part.Height), _part, 0, bytes);
            _stats.UploadedTexels += (long)part.Width * part.Height;
            if (CheckParts) CheckPart(texture, e.Gpu, pixels, part);
        }
        texture.ChangesUploaded();
        if (texture.Width >= CoverSide && texture.Height >= CoverSide)
            SeeThroughAreas.Find(pixels, texture.Width, texture.Height, e.SeeThrough ??= []);
        texture.DropPixels();
        e.Version = texture.Version;
        _stats.Uploads++;
        _stats.LiveTextures = _live.Count;
        return e.Gpu;
    }

    /// <summary>Read every part-upload back from the device and compare it with the whole picture (window tests only).</summary>
    public bool CheckParts { get; init; }

    /// <summary>Pictures uploaded in part, and those whose device copy then differed from the picture anywhere.</summary>
    public long CheckedParts { get; private set; }

    public long DifferingParts { get; private set; }

    private byte[] _readBack = [];

    private void CheckPart(EngineTexture texture, Texture2D gpu, byte[] pixels, (int X, int Y, int Width, int Height) part)
    {
        var bytes = texture.Width * texture.Height * 4;
        if (_readBack.Length != bytes) _readBack = new byte[bytes];
        gpu.GetData(_readBack);
        CheckedParts++;
        var first = _readBack.AsSpan().CommonPrefixLength(pixels.AsSpan(0, bytes));
        if (first == bytes) return;
        DifferingParts++;
        if (DifferingParts <= 5)
            Diagnostics.Log.Warning($"redraw check: picture {texture.Name} differs on the device after uploading {part.Width}x{part.Height} at ({part.X}, {part.Y}), first at texel ({first / 4 % texture.Width}, {first / 4 / texture.Width})");
    }

    /// <summary>
    /// Where an uploaded picture is not opaque (texture pixels, rows from the bottom); null when
    /// not known (small pictures, or not uploaded).
    /// </summary>
    public List<(int X, int Y, int Width, int Height)>? SeeThroughOf(EngineTexture texture) =>
        _entries.TryGetValue(texture, out var e) && e.Gpu != null && e.Version == texture.Version ? e.SeeThrough : null;

    /// <summary>
    /// Decodes, side by side on the thread pool, the pictures of <paramref name="list"/> that are
    /// about to be uploaded and are not decoded yet (a new screen's pictures), so the frame that
    /// shows them waits for the slowest one rather than for all in turn. Uploads stay on this thread.
    /// </summary>
    /// <summary>Decodes the pictures of a list side by side on the thread pool; needs no device (the window's head start).</summary>
    public static void Decode(Engine.UI.DrawList list)
    {
        var decode = new HashSet<Engine.Graphics.Texture>();
        for (var i = 0; i < list.Count; i++)
            if (list[i].Texture is { HasPixels: false, IsDestroyed: false } t) decode.Add(t);
        if (decode.Count > 0) Parallel.ForEach(decode, t => t.PixelsForUpload());
    }

    public void DecodeAhead(Engine.UI.DrawList list)
    {
        _decode.Clear();
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i].Texture;
            if (t == null || t.HasPixels || t.IsDestroyed || _decode.Contains(t)) continue;
            if (_entries.TryGetValue(t, out var e) && e.Gpu != null && e.Version == t.Version) continue;
            _decode.Add(t);
        }
        if (_decode.Count > 1) Parallel.ForEach(_decode, t => t.PixelsForUpload());
        _decode.Clear();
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
