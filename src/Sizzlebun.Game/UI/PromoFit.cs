using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.Game.UI;

/// <summary>
/// Keeps a promotion (a banner placement, the video card) off what the child plays with: each
/// frame, after the anchors have placed it, it is drawn at the first of a few sizes at which it
/// covers no <see cref="PromoKeepOut"/> and stays inside the window, and left out (not drawn,
/// no presses, its parts put away so a video is not decoded) on a screen and window shape
/// where none fits. Its object carries a
/// <see cref="UIPanel"/> of its own at its canvas's depth, whose alpha leaves it out.
/// </summary>
public sealed class PromoFit : Behaviour
{
    /// <summary>The sizes tried, largest first.</summary>
    public static readonly float[] Scales = [1f, 0.8f, 0.6f, 0.45f];

    /// <summary>Kept between the promotion and what it keeps clear of, in virtual pixels.</summary>
    public const float Gap = 8;

    private readonly List<HitArea> _areas = [];
    private readonly List<SceneObject> _hidden = [];

    /// <summary>The promotion's size in virtual pixels at scale one, centred on its object.</summary>
    public Vector2 Size { get; set; }

    /// <summary>Whether the promotion is left out on this screen and window shape.</summary>
    public bool IsLeftOut { get; private set; }

    /// <summary>The scale it is drawn at now (zero when left out).</summary>
    public float Scale { get; private set; } = 1f;

    protected override void OnEnabled() => Fit();

    protected override void OnLateUpdate() => Fit();

    /// <summary>Chooses the size for what is on the screen now.</summary>
    public void Fit()
    {
        var o = SceneObject;
        var toScreen = DrawListBuilder.WorldToScreen(DrawListBuilder.SceneCamera(Scene), Scene);
        var parent = o.Parent?.LocalToWorld ?? Matrix4x4.Identity;
        var pixelsPerVirtual = Scene.ScreenHeight / UIRoot.VirtualHeight;
        var gap = Gap * pixelsPerVirtual;
        var chosen = 0f;
        foreach (var scale in Scales)
        {
            var local = Matrix4x4.CreateScale(scale, scale, 1) * Matrix4x4.CreateTranslation(o.LocalPosition) * parent;
            var (min, max) = ScreenRect(-Size / 2, Size / 2, local * toScreen);
            if (min.X < -0.5f || min.Y < -0.5f || max.X > Scene.ScreenWidth + 0.5f || max.Y > Scene.ScreenHeight + 0.5f) continue;
            if (CoversAKeepOut(min - new Vector2(gap), max + new Vector2(gap), toScreen)) continue;
            chosen = scale;
            break;
        }
        Show(chosen);
    }

    private bool CoversAKeepOut(Vector2 min, Vector2 max, in Matrix4x4 toScreen)
    {
        var marks = PromoKeepOut.All(Scene);
        for (var i = 0; i < marks.Count; i++)
        {
            var mark = marks[i];
            var (lo, hi) = mark.LocalRect;
            if (lo == hi) continue;
            var (a, b) = ScreenRect(lo, hi, mark.SceneObject.LocalToWorld * toScreen);
            if (a.X < max.X && b.X > min.X && a.Y < max.Y && b.Y > min.Y) return true;
        }
        return false;
    }

    private void Show(float scale)
    {
        Scale = scale;
        var leftOut = scale == 0;
        if (scale > 0) SceneObject.LocalScale = new Vector3(scale, scale, 1);
        if (leftOut == IsLeftOut) return;
        IsLeftOut = leftOut;
        // The object's own panel (at its canvas's depth) hides it without touching what others switch.
        if (GetBehaviour<UIPanel>() is { } panel) panel.Alpha = leftOut ? 0 : 1;
        _areas.Clear();
        SceneObject.GetBehavioursInChildren(_areas, includeInactive: true);
        foreach (var area in _areas) area.Enabled = !leftOut;
        // Its parts are put away too, so a video left out is not decoded meanwhile.
        if (leftOut)
        {
            _hidden.Clear();
            for (var i = 0; i < SceneObject.ChildCount; i++)
                if (SceneObject.GetChild(i) is { ActiveSelf: true } child) _hidden.Add(child);
            foreach (var child in _hidden) child.SetActive(false);
        }
        else
        {
            foreach (var child in _hidden) if (!child.IsDestroyed) child.SetActive(true);
            _hidden.Clear();
        }
    }

    /// <summary>A local rectangle's bounds on the screen (pixels, as the matrix maps them).</summary>
    internal static (Vector2 Min, Vector2 Max) ScreenRect(Vector2 lo, Vector2 hi, in Matrix4x4 m)
    {
        var a = Vector2.Transform(lo, m);
        var b = Vector2.Transform(hi, m);
        var c = Vector2.Transform(new Vector2(lo.X, hi.Y), m);
        var d = Vector2.Transform(new Vector2(hi.X, lo.Y), m);
        return (Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }
}
