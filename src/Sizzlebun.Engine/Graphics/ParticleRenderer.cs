namespace Sizzlebun.Engine.Graphics;

/// <summary>
/// How a <see cref="ParticleSystem"/> draws: every particle as a square of its material's main
/// texture, ordered among widgets by <see cref="Depth"/> (or by the material's render queue).
/// </summary>
public sealed class ParticleRenderer : IRenderer
{
    public Material? Material { get; set; } = new("Particle");
    public int Depth { get; set; }
}
