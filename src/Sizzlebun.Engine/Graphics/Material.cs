namespace Sizzlebun.Engine.Graphics;

/// <summary>A name, a tint and textures by property name ("_MainTex" is the one drawn; "_MaskTex" a mask).</summary>
public sealed class Material
{
    public const string MainTextureProperty = "_MainTex";

    /// <summary>The <see cref="RenderQueue"/> that leaves the order to the renderer's own depth.</summary>
    public const int RendererDepth = -1;
    private readonly Dictionary<string, Texture?> _textures = [];

    public Material(string name) => Name = name;

    /// <summary>A copy with the same name, tint and textures (the textures themselves are shared).</summary>
    public Material(Material other)
    {
        Name = other.Name;
        Color = other.Color;
        RenderQueue = other.RenderQueue;
        foreach (var (k, v) in other._textures) _textures[k] = v;
    }

    public string Name { get; set; }
    public Color32 Color { get; set; } = Color32.White;

    /// <summary>
    /// Where renderers with this material draw among widgets, as a draw depth that replaces the
    /// renderer's own; <see cref="RendererDepth"/> (the default) keeps the renderer's.
    /// </summary>
    public int RenderQueue { get; set; } = RendererDepth;

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    public bool HasProperty(string name) => _textures.ContainsKey(name);
    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name);
    public void SetTexture(string name, Texture? texture) => _textures[name] = texture;
}
