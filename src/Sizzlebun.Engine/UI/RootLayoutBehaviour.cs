using Sizzlebun.Engine.Core;

namespace Sizzlebun.Engine.UI;

/// <summary>
/// A behaviour whose placement depends on the window's size: it joins its <see cref="UIRoot"/>
/// while enabled, is placed at once on enabling, and again by the root on every resize.
/// </summary>
public abstract class RootLayoutBehaviour : Behaviour, IRootLayout
{
    private UIRoot? _root;

    /// <summary>Places the object for a root of the root's current width.</summary>
    protected abstract void ApplyLayout(UIRoot root);

    protected override void OnEnabled()
    {
        _root = SceneObject.GetBehaviourInParent<UIRoot>();
        if (_root == null) return;
        _root.Register(this);
        ApplyLayout(_root);
    }

    protected override void OnDisabled()
    {
        _root?.Unregister(this);
        _root = null;
    }

    void IRootLayout.ApplyLayout(UIRoot root) => ApplyLayout(root);
}
