using System.Collections;
using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Tweens;

namespace Sizzlebun.Game.UI;

/// <summary>
/// Pulses its object while it is active: half a second down to <see cref="bigScale"/>, half a
/// second back to <see cref="normalScale"/>, endlessly; every activation starts again with the
/// step to <see cref="bigScale"/>.
/// </summary>
public class ScaleUpDown : Behaviour
{
    public Vector3 bigScale = new(0.9f, 0.9f, 0.9f);
    public Vector3 normalScale = new(1f, 1f, 1f);
    public Hashtable? ht;

    protected override void OnEnabled()
    {
        ht = [];
        ToBig();
    }

    public void ToBig() => ScaleTo(bigScale, nameof(ToBigDone));

    public void ToBigDone() => ToNormal();

    public void ToNormal() => ScaleTo(normalScale, nameof(ToNormalDone));

    public void ToNormalDone() => ToBig();

    private void ScaleTo(Vector3 scale, string onComplete)
    {
        ht ??= [];
        ht.Clear();
        ht["scale"] = scale;
        ht["time"] = 0.5f;
        ht["easetype"] = "linear";
        ht["oncomplete"] = onComplete;
        TableTween.ScaleTo(SceneObject, ht);
    }
}
