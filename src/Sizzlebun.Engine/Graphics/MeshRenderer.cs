using Sizzlebun.Engine.Core;

namespace Sizzlebun.Engine.Graphics;

/// <summary>
/// Draws <see cref="Mesh"/> with its material's main texture through the scene camera.
/// <see cref="Depth"/> orders it among widgets (it draws as a widget of that depth would), unless
/// its material sets a render queue.
/// </summary>
public sealed class MeshRenderer : Behaviour, IRenderer
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }
    public int Depth { get; set; }
}
