using System.Numerics;
using Sizzlebun.Engine.Core;

namespace Sizzlebun.Engine.UI;

/// <summary>
/// Groups the widgets below it: they draw by the panel's depth first, then their own; its alpha
/// multiplies theirs; with <see cref="Clip"/> they are cut to <see cref="ViewSize"/> (virtual
/// pixels, centred on the panel's object, scaled by its transform) and hit areas outside that
/// window take no presses. A widget belongs to its nearest enabled ancestor panel; widgets
/// outside any panel belong to depth 0.
/// </summary>
public sealed class UIPanel : Behaviour
{
    private float _alpha = 1f;

    public int Depth { get; set; }
    public bool Clip { get; set; }
    public Vector2 ViewSize { get; set; } = new(1280, 720);

    /// <summary>
    /// Where the clip window's centre lies in the panel's local space (virtual pixels). A scroll
    /// view moves the panel's object and shifts this the other way, so the window stays put
    /// while the content moves.
    /// </summary>
    public Vector2 ClipOffset { get; set; }

    /// <summary>Opacity 0..1 that multiplies every widget below the panel (nested panels multiply too).</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// What the panel shows, in screen pixels: the whole screen for a panel that does not clip,
    /// the size of its clip window on the screen for one that does.
    /// </summary>
    public Vector2 ScreenViewSize
    {
        get
        {
            if (!Clip) return new Vector2(Scene.ScreenWidth, Scene.ScreenHeight);
            var camera = DrawListBuilder.SceneCamera(Scene);
            var unitsPerPixel = camera?.UnitsPerPixel ?? 2f / Math.Max(1, Scene.ScreenHeight);
            var s = SceneObject.LossyScale;
            return new Vector2(MathF.Abs(ViewSize.X * s.X) / unitsPerPixel, MathF.Abs(ViewSize.Y * s.Y) / unitsPerPixel);
        }
    }

    /// <summary>The nearest enabled panel on <paramref name="o"/> or above it, or null.</summary>
    public static UIPanel? Of(SceneObject o)
    {
        for (var x = o; x != null; x = x.Parent)
            if (x.GetBehaviour<UIPanel>() is { Enabled: true } p) return p;
        return null;
    }
}
