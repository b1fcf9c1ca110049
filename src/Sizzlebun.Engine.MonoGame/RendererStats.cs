namespace Sizzlebun.Engine.MonoGame;

/// <summary>What the window's renderer holds and did last frame; the host registers it as a scene service.</summary>
public sealed class RendererStats
{
    /// <summary>Device textures alive now (one per engine texture drawn and not yet freed).</summary>
    public int LiveTextures { get; internal set; }

    /// <summary>Device textures made and not yet disposed, as the device textures themselves report it.</summary>
    public int DeviceTextures { get; internal set; }

    /// <summary>Draw calls the last frame took (pictures, meshes and text runs).</summary>
    public int DrawCalls { get; internal set; }

    /// <summary>Items of the last frame under an opaque full-screen picture, drawn only where it shows through.</summary>
    public int CoveredItems { get; internal set; }

    /// <summary>Pixels of the region the last frame drew again (the rest was kept from the frame before).</summary>
    public long RedrawnPixels { get; internal set; }

    /// <summary>Pixels of the regions drawn again since start, every drawn frame's added up.</summary>
    public long RedrawnPixelsTotal { get; internal set; }

    /// <summary>Seconds the renderer spent submitting frames since start (the processor's side of drawing).</summary>
    public double DrawSeconds { get; internal set; }

    /// <summary>Frames the renderer drew since start.</summary>
    public long Frames { get; internal set; }

    /// <summary>Texture uploads since start.</summary>
    public int Uploads { get; internal set; }

    /// <summary>Texels sent to the device since start (a part-upload counts its part only).</summary>
    public long UploadedTexels { get; internal set; }

    internal TextureCache? Textures { get; set; }

    /// <summary>
    /// Packaged pictures on the device now, and how many of them still hold their pixels in
    /// memory (none should: they are decoded again only if code reads them).
    /// </summary>
    public (int OnDevice, int HoldingPixels) PackagedPictures() => Textures?.PackagedPictures() ?? (0, 0);
}
