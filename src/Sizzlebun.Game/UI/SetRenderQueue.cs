using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Graphics;

namespace Sizzlebun.Game.UI;

/// <summary>
/// Forces a render queue on its object's renderer (or its particle effect's), so a mesh or an
/// effect draws at a chosen place among the widgets. It works on its own copy of the material,
/// made only when the renderer shows some other material; a change of <see cref="renderQueue"/>
/// shows from the next frame.
/// </summary>
public class SetRenderQueue : Behaviour
{
    public int renderQueue;
    public Material? mMat;
    public IRenderer? ren;

    protected override void OnStarted()
    {
        ren = GetBehaviour<IRenderer>() ?? GetBehaviour<ParticleSystem>()?.Renderer;
    }

    protected override void OnUpdate()
    {
        if (ren == null) return;
        if (ren.Material != mMat)
        {
            // Our materials hold no device resources: dropping the old copy frees it.
            mMat = ren.Material == null ? null : new Material(ren.Material);
        }
        if (mMat == null) return;
        mMat.RenderQueue = renderQueue;
        ren.Material = mMat;
    }

    protected override void OnDestroyed() => mMat = null;

    // The template's copy is shared with the copy's renderer; make the copy its own on its first frame.
    protected override void OnCopied(CopyMap map) => mMat = null;
}
