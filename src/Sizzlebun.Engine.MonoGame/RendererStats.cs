namespace Sizzlebun.Engine.MonoGame;

/// <summary>What the window's renderer holds and did last frame; the host registers it as a scene service.</summary>
public sealed class RendererStats
{
    /// <summary>Device textures alive now (one per engine texture drawn and not yet freed).</summary>
    public int LiveTextures { get; internal set; }

    /// <summary>Draw calls the last frame took (pictures, meshes and text runs).</summary>
    public int DrawCalls { get; internal set; }

    /// <summary>Texture uploads since start.</summary>
    public int Uploads { get; internal set; }
}
