using System.Numerics;
using Sizzlebun.Engine.Core;

namespace Sizzlebun.Game.UI;

/// <summary>Spins its object about its own screen axis, on game time (it stands still while game time is stopped).</summary>
public class Rotate : Behaviour
{
    /// <summary>Degrees a second.</summary>
    public float speed;

    protected override void OnUpdate()
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, speed * Clock.DeltaTime * MathF.PI / 180f);
        SceneObject.LocalRotation = Quaternion.Concatenate(turn, SceneObject.LocalRotation);
    }
}
