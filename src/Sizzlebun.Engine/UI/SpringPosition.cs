using System.Numerics;
using Sizzlebun.Engine.Core;

namespace Sizzlebun.Engine.UI;

/// <summary>
/// Moves its object's local position towards <see cref="Target"/> on game time: each frame
/// it covers the fraction 1 − e^(−strength·dt) of the remaining way, so it is fast at first and
/// eases in, the same on any frame rate. Within <see cref="Threshold"/> it snaps to the target,
/// stops and runs <see cref="OnFinished"/>.
/// </summary>
public sealed class SpringPosition : Behaviour
{
    public Vector3 Target { get; set; }
    public float Strength { get; set; } = 10f;

    /// <summary>Distance (local units; virtual pixels inside the UI) at which it counts as arrived.</summary>
    public float Threshold { get; set; } = 0.5f;

    public bool IsRunning { get; private set; }

    /// <summary>Handlers run once each time the movement arrives.</summary>
    public List<Action> OnFinished { get; private set; } = [];

    /// <summary>
    /// Starts (or retargets) the spring movement of <paramref name="target"/> towards the local
    /// position <paramref name="localTarget"/>, reusing the object's spring if it has one.
    /// </summary>
    public static SpringPosition Begin(SceneObject target, Vector3 localTarget, float strength)
    {
        ArgumentNullException.ThrowIfNull(target);
        var spring = target.GetBehaviour<SpringPosition>() ?? target.AddBehaviour<SpringPosition>();
        spring.Target = localTarget;
        spring.Strength = strength;
        spring.IsRunning = true;
        spring.Enabled = true;
        return spring;
    }

    /// <summary>Stops where it is, without running the finished handlers.</summary>
    public void Stop() => IsRunning = false;

    protected override void OnUpdate()
    {
        if (!IsRunning) return;
        var o = SceneObject;
        var k = 1f - MathF.Exp(-Math.Max(0f, Strength) * Clock.DeltaTime);
        var p = Vector3.Lerp(o.LocalPosition, Target, k);
        if (Vector3.Distance(p, Target) <= Threshold)
        {
            o.LocalPosition = Target;
            IsRunning = false;
            foreach (var h in OnFinished.ToArray()) h();
            return;
        }
        o.LocalPosition = p;
    }

    protected override void OnCopied(CopyMap map) => OnFinished = [.. OnFinished];
}
