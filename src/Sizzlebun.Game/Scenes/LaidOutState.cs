using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.Game.Scenes;

/// <summary>
/// What a screen's objects looked like as the scene laid them out: active flags, transforms,
/// pictures with their sizes, widget alphas and hit areas. A screen captures it before the
/// player changes anything and restores it for a fresh play-through.
/// </summary>
public sealed class LaidOutState
{
    private readonly List<Entry> _entries = [];

    private sealed record Entry(SceneObject Object, bool Active, Vector3 Position, Quaternion Rotation, Vector3 Scale, Widget? Widget, float Alpha, Texture? Picture, Vector2 Size, HitArea? Area, bool AreaOn);

    /// <summary>Records the given objects (missing ones are skipped).</summary>
    public static LaidOutState Capture(params SceneObject?[] objects)
    {
        var state = new LaidOutState();
        foreach (var o in objects)
        {
            if (o == null) continue;
            var widget = o.GetBehaviour<Widget>();
            var area = o.GetBehaviour<HitArea>();
            state._entries.Add(new Entry(o, o.ActiveSelf, o.LocalPosition, o.LocalRotation, o.LocalScale,
                widget, widget?.Alpha ?? 1f, (widget as TextureWidget)?.Texture, widget == null ? default : new Vector2(widget.Width, widget.Height),
                area, area?.Enabled ?? false));
        }
        return state;
    }

    /// <summary>Puts every recorded object back as it was captured; destroyed ones are skipped.</summary>
    public void Restore()
    {
        foreach (var e in _entries)
        {
            var o = e.Object;
            if (o.IsDestroyed) continue;
            o.LocalPosition = e.Position;
            o.LocalRotation = e.Rotation;
            o.LocalScale = e.Scale;
            if (e.Widget != null)
            {
                e.Widget.Alpha = e.Alpha;
                e.Widget.Width = e.Size.X;
                e.Widget.Height = e.Size.Y;
                if (e.Widget is TextureWidget t) t.Texture = e.Picture;
            }
            if (e.Area != null) e.Area.Enabled = e.AreaOn;
            o.SetActive(e.Active);
        }
    }
}
