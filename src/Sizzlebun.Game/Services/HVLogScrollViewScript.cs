using System.Numerics;
using Sizzlebun.Engine.Core;

namespace Sizzlebun.Game.Services;

/// <summary>Moves the on-screen log view out of sight and back; every activation toggles it once.</summary>
public class HVLogScrollViewScript : Behaviour
{
    public SceneObject? scrollview;
    public bool visible = true;

    protected override void OnEnabled() => Button_ShowHideLogClicked();

    public void Button_ShowHideLogClicked()
    {
        if (scrollview != null) scrollview.LocalPosition = visible ? new Vector3(1000, 0, 0) : Vector3.Zero;
        visible = !visible;
    }
}
