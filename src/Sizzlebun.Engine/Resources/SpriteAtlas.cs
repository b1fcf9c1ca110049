using Sizzlebun.Engine.Graphics;

namespace Sizzlebun.Engine.Resources;

/// <summary>
/// A named set of sprites: the PNG files of the folder "atlas/&lt;name&gt;/" under the assets
/// root, each sprite named after its file without ".png". Sprites are decoded on first
/// <see cref="Get"/> and cached by the loader.
/// </summary>
public sealed class SpriteAtlas : UI.ISpriteSource
{
    private readonly ResourceLoader _loader;
    private readonly string _folder;
    private readonly Dictionary<string, Texture?> _byName = new(StringComparer.Ordinal);

    internal SpriteAtlas(ResourceLoader loader, string name, string folder, IReadOnlyList<string> spriteNames)
    {
        _loader = loader;
        Name = name;
        _folder = folder;
        SpriteNames = spriteNames;
    }

    public string Name { get; }

    /// <summary>The sprite names, sorted ordinally.</summary>
    public IReadOnlyCollection<string> SpriteNames { get; }

    /// <summary>The sprite's texture (named "atlas/&lt;atlas&gt;/&lt;sprite&gt;"); null with one warning when it is missing or damaged.</summary>
    public Texture? Get(string spriteName)
    {
        // Looked up by name every frame for every sprite drawn: no path string built after the first time.
        lock (_byName)
        {
            if (_byName.TryGetValue(spriteName, out var cached)) return cached;
            var texture = _loader.LoadTexture(_folder + "/" + spriteName);
            _byName[spriteName] = texture;
            return texture;
        }
    }

    public Texture? GetSprite(string spriteName) => Get(spriteName);
}
