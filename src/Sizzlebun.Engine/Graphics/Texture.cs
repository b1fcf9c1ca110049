namespace Sizzlebun.Engine.Graphics;

/// <summary>
/// A 2D texture of raw 8-bit RGBA pixels. Rows are stored bottom row first: row 0 is v = 0,
/// the bottom of the picture, matching screen coordinates with y up. Pixels are always
/// readable; <see cref="Apply()"/> marks the picture for upload, and the window host uploads
/// only textures applied since its last frame. No mipmaps; addressing clamps.
/// <para>
/// A texture made from a source (a packaged picture) decodes its pixels when they are first
/// needed, and its host may drop them once they are on the device: they are decoded again if
/// code reads them later. Reading <see cref="Pixels"/> keeps them for good, since the reader may
/// write into them.
/// </para>
/// </summary>
public sealed class Texture
{
    private readonly object _gate = new();
    private byte[]? _pixels;
    private Func<byte[]?>? _source;
    private bool _kept;

    // The texels applied since _changedFrom (the version a host last uploaded), unless whole.
    private int _changedFrom;
    private bool _changedWhole = true;
    private int _changedX0, _changedY0, _changedX1, _changedY1;

    public Texture(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} is not positive");
        Width = width;
        Height = height;
        Name = name;
        _pixels = new byte[checked(width * height * 4)];
    }

    public string Name { get; set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public FilterMode Filter { get; set; } = FilterMode.Bilinear;

    /// <summary>Counts calls to <see cref="Apply()"/>; hosts compare it with what they uploaded last.</summary>
    public int Version { get; private set; }

    /// <summary>The pixel bytes, RGBA, bottom row first. Writes show after <see cref="Apply()"/>.</summary>
    public byte[] Pixels => Keep();

    /// <summary>Whether the CPU-side pixels are in memory now (false after the host dropped a source's pixels).</summary>
    public bool HasPixels => _pixels != null;

    /// <summary>Whether the pixels can be decoded again from the source (a packaged picture no code has read).</summary>
    public bool CanDecodeAgain => _source != null;

    /// <summary>
    /// The pixels for an upload: decoded from the source if needed, without keeping them, so
    /// the host may drop them afterwards. Not for writing.
    /// </summary>
    public byte[] PixelsForUpload()
    {
        lock (_gate) return Load();
    }

    /// <summary>
    /// Drops the CPU-side pixels when they can be decoded again from the source and no code has
    /// read them; true when it did. Hosts call it once the picture is on the device.
    /// </summary>
    public bool DropPixels()
    {
        lock (_gate)
        {
            if (_kept || _source == null || _pixels == null) return false;
            _pixels = null;
            return true;
        }
    }

    private byte[] Keep()
    {
        lock (_gate)
        {
            var pixels = Load();
            _kept = true;
            _source = null;
            return pixels;
        }
    }

    private byte[] Load()
    {
        if (_pixels != null) return _pixels;
        var size = checked(Width * Height * 4);
        var decoded = _source?.Invoke();
        // A source that fails has said why; the picture stays transparent rather than failing a frame.
        _pixels = decoded != null && decoded.Length == size ? decoded : new byte[size];
        if (decoded == null || decoded.Length != size) _source = null;
        return _pixels;
    }

    /// <summary>
    /// Replaces every pixel; <paramref name="rgba"/> must hold width × height × 4 bytes, bottom row
    /// first. Code that paints into <see cref="Pixels"/> itself may pass them back: nothing is copied.
    /// </summary>
    public void SetPixels(ReadOnlySpan<byte> rgba)
    {
        var pixels = Keep();
        if (rgba.Length != pixels.Length) throw new ArgumentException($"expected {pixels.Length} bytes, got {rgba.Length}", nameof(rgba));
        if (System.Runtime.CompilerServices.Unsafe.AreSame(ref System.Runtime.InteropServices.MemoryMarshal.GetReference(rgba), ref pixels[0])) return;
        rgba.CopyTo(pixels);
    }

    public Color32 GetPixel(int x, int y)
    {
        var pixels = Keep();
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        var i = (y * Width + x) * 4;
        return new Color32(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var pixels = Keep();
        var i = (y * Width + x) * 4;
        pixels[i] = c.R;
        pixels[i + 1] = c.G;
        pixels[i + 2] = c.B;
        pixels[i + 3] = c.A;
    }

    /// <summary>Changes the size; the pixels become transparent black.</summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} is not positive");
        lock (_gate)
        {
            Width = width;
            Height = height;
            _pixels = new byte[checked(width * height * 4)];
            _kept = true;
            _source = null;
            _changedWhole = true;
        }
    }

    /// <summary>Marks the current pixels for upload to the screen, all of them.</summary>
    public void Apply()
    {
        _changedWhole = true;
        Version++;
    }

    /// <summary>
    /// Marks the current pixels for upload, of which only the rectangle (x, y from the bottom row,
    /// width, height; cut to the picture) has changed since the last <see cref="Apply()"/>, so a
    /// host may upload and draw again that part alone.
    /// </summary>
    public void Apply(int x, int y, int width, int height)
    {
        var x0 = Math.Max(x, 0);
        var y0 = Math.Max(y, 0);
        var x1 = Math.Min((long)x + Math.Max(width, 0), Width);
        var y1 = Math.Min((long)y + Math.Max(height, 0), Height);
        if (x1 > x0 && y1 > y0 && !_changedWhole)
        {
            if (_changedX1 <= _changedX0 || _changedY1 <= _changedY0) (_changedX0, _changedY0, _changedX1, _changedY1) = (x0, y0, (int)x1, (int)y1);
            else
            {
                _changedX0 = Math.Min(_changedX0, x0);
                _changedY0 = Math.Min(_changedY0, y0);
                _changedX1 = Math.Max(_changedX1, (int)x1);
                _changedY1 = Math.Max(_changedY1, (int)y1);
            }
        }
        Version++;
    }

    /// <summary>
    /// The texels (x, y from the bottom row, width, height) that may differ from what the picture
    /// held at <paramref name="version"/>: every texel changed by an <see cref="Apply(int, int, int, int)"/>
    /// since then, empty when none did. False when that is not known (a whole <see cref="Apply()"/>,
    /// a new size, a new picture, or a version before the one counted from) — then all may differ.
    /// </summary>
    public bool ChangedSince(int version, out (int X, int Y, int Width, int Height) texels)
    {
        texels = default;
        if (_changedWhole || version < _changedFrom || version > Version) return false;
        if (_changedX1 > _changedX0 && _changedY1 > _changedY0) texels = (_changedX0, _changedY0, _changedX1 - _changedX0, _changedY1 - _changedY0);
        return true;
    }

    /// <summary>
    /// Counts changes afresh from the current version: a host calls it once the current pixels
    /// are on its device, so <see cref="ChangedSince"/> then tells what to upload next.
    /// </summary>
    public void ChangesUploaded()
    {
        _changedFrom = Version;
        _changedWhole = false;
        _changedX0 = _changedY0 = _changedX1 = _changedY1 = 0;
    }

    /// <summary>
    /// Copies the texels of a rectangle (x, y from the bottom row), row by row from its bottom
    /// row, into <paramref name="into"/> (width × height × 4 bytes): what a device takes for a part
    /// of the picture.
    /// </summary>
    public void CopyTexels(int x, int y, int width, int height, Span<byte> into)
    {
        if (x < 0 || y < 0 || width < 0 || height < 0 || x + width > Width || y + height > Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"{width}x{height} at ({x}, {y}) lies outside the {Width}x{Height} picture");
        if (into.Length < width * height * 4) throw new ArgumentException($"expected {width * height * 4} bytes, got {into.Length}", nameof(into));
        var pixels = PixelsForUpload();
        var row = width * 4;
        for (var r = 0; r < height; r++)
            pixels.AsSpan(((y + r) * Width + x) * 4, row).CopyTo(into.Slice(r * row, row));
    }

    /// <summary>True once <see cref="Destroy"/> was called; a destroyed texture is no longer drawn.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Raised once by <see cref="Destroy"/>, so hosts free the device copy at once.</summary>
    public event Action<Texture>? Destroyed;

    /// <summary>
    /// Gives up the picture: hosts free its device copy. Textures the code made and no longer
    /// needs (screenshots, copies) are destroyed; the pixels stay readable.
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        Destroyed?.Invoke(this);
        Destroyed = null;
    }

    /// <summary>A new texture with the same size, name, filter and pixels.</summary>
    public Texture Clone()
    {
        var copy = new Texture(Width, Height, Name) { Filter = Filter };
        PixelsForUpload().CopyTo(copy._pixels!, 0);
        copy.Apply();
        return copy;
    }

    /// <summary>Builds a texture from RGBA rows given top row first (as image files store them).</summary>
    public static Texture FromTopDownRgba(int width, int height, ReadOnlySpan<byte> topDown, string name = "")
    {
        var t = new Texture(width, height, name);
        var stride = width * 4;
        if (topDown.Length != stride * height) throw new ArgumentException($"expected {stride * height} bytes, got {topDown.Length}", nameof(topDown));
        for (var row = 0; row < height; row++)
            topDown.Slice(row * stride, stride).CopyTo(t._pixels!.AsSpan((height - 1 - row) * stride, stride));
        t.Apply();
        return t;
    }

    /// <summary>
    /// A texture whose pixels come from <paramref name="source"/> (width × height × 4 bytes, bottom
    /// row first; null when it cannot decode them, then the picture is transparent) when first
    /// needed, and again whenever they were dropped.
    /// </summary>
    public static Texture FromSource(int width, int height, Func<byte[]?> source, string name = "")
    {
        ArgumentNullException.ThrowIfNull(source);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} is not positive");
        var t = new Texture(name, width, height) { _source = source };
        t.Apply();
        return t;
    }

    private Texture(string name, int width, int height)
    {
        Width = width;
        Height = height;
        Name = name;
    }
}
