using System.Collections;
using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Physics;
using Sizzlebun.Engine.Tweens;

namespace Sizzlebun.Game.Scenes;

/// <summary>
/// A trigger that grows the object whose collider enters it, when that object is named like
/// <see cref="colName"/>: 0.1 more in x and y over a second per entry while its x scale is below
/// 1.5; the first entry at 1.5 or more switches the collider off and sends "ToolApplyDone" to
/// <see cref="objToNotify"/>.
/// </summary>
public class DoughController : Behaviour
{
    public const string DoneMessage = "ToolApplyDone";

    public SceneObject? colName;
    public SceneObject? objToNotify;

    protected override void OnTriggerEntered(Collider2D other)
    {
        var entering = other.SceneObject;
        if (colName == null || entering.Name != colName.Name) return;
        var s = entering.LocalScale;
        if (s.X < 1.5f)
        {
            TableTween.ScaleTo(entering, new Hashtable { ["scale"] = new Vector3(s.X + 0.1f, s.Y + 0.1f, 0), ["time"] = 1f });
            return;
        }
        other.Enabled = false;
        objToNotify?.Send(DoneMessage);
    }
}
