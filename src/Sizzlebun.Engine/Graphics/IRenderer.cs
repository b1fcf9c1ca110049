namespace Sizzlebun.Engine.Graphics;

/// <summary>
/// Something drawn in the scene with a material: a mesh, a sprite, a particle effect. Its draw
/// depth orders it among widgets; a material with a <see cref="Material.RenderQueue"/> overrides it.
/// </summary>
public interface IRenderer
{
    Material? Material { get; set; }
    int Depth { get; set; }
}
