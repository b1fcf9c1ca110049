using Sizzlebun.Engine.Core;

namespace Sizzlebun.Game.UI;

/// <summary>Removes its object, with its children, <see cref="destroyTime"/> seconds of game time after it first runs.</summary>
public class MyDestroyObject : Behaviour
{
    public float destroyTime;

    protected override void OnStarted() => CallLater(nameof(DestroyMyObject), destroyTime);

    public void DestroyMyObject() => SceneObject.Destroy();
}
