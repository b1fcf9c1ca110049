namespace Sizzlebun.Engine.Graphics;

/// <summary>
/// A 2D texture of raw 8-bit RGBA pixels. Rows are stored bottom row first: row 0 is v = 0,
/// the bottom of the picture, matching screen coordinates with y up. Pixels are always
/// readable; <see cref="Apply"/> marks the picture for upload, and the window host uploads
/// only textures applied since its last frame. No mipmaps; addressing clamps.
/// </summary>
public sealed class Texture
{
    private byte[] _pixels;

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

    /// <summary>Counts calls to <see cref="Apply"/>; hosts compare it with what they uploaded last.</summary>
    public int Version { get; private set; }

    /// <summary>The pixel bytes, RGBA, bottom row first. Writes show after <see cref="Apply"/>.</summary>
    public byte[] Pixels => _pixels;

    /// <summary>Replaces every pixel; <paramref name="rgba"/> must hold width × height × 4 bytes, bottom row first.</summary>
    public void SetPixels(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != _pixels.Length) throw new ArgumentException($"expected {_pixels.Length} bytes, got {rgba.Length}", nameof(rgba));
        rgba.CopyTo(_pixels);
    }

    public Color32 GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        var i = (y * Width + x) * 4;
        return new Color32(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var i = (y * Width + x) * 4;
        _pixels[i] = c.R;
        _pixels[i + 1] = c.G;
        _pixels[i + 2] = c.B;
        _pixels[i + 3] = c.A;
    }

    /// <summary>Changes the size; the pixels become transparent black.</summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} is not positive");
        Width = width;
        Height = height;
        _pixels = new byte[checked(width * height * 4)];
    }

    /// <summary>Marks the current pixels for upload to the screen.</summary>
    public void Apply() => Version++;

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
        _pixels.CopyTo(copy._pixels, 0);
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
            topDown.Slice(row * stride, stride).CopyTo(t._pixels.AsSpan((height - 1 - row) * stride, stride));
        t.Apply();
        return t;
    }
}
