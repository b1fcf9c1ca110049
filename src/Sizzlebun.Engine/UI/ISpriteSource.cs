using Sizzlebun.Engine.Graphics;

namespace Sizzlebun.Engine.UI;

/// <summary>Named pictures of a sprite atlas.</summary>
public interface ISpriteSource
{
    Texture? GetSprite(string spriteName);
}
