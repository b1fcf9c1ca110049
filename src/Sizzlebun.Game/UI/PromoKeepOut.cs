using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.Game.UI;

/// <summary>
/// Marks what a promotion must never cover while it is shown (the hotdog, the grill with its
/// sausage, the title, the chosen drink): <see cref="PromoFit"/> shrinks or leaves out a
/// promotion that would. The marked rectangle is <see cref="Size"/> around the object, or the
/// object's widget when no size is given.
/// </summary>
public sealed class PromoKeepOut : Behaviour
{
    /// <summary>Virtual pixels at the object's scale, centred on it; zero takes the widget's rectangle.</summary>
    public Vector2 Size { get; set; }

    protected override void OnEnabled() => All(Scene).Add(this);

    protected override void OnDisabled() => All(Scene).Remove(this);

    /// <summary>The marks shown now, in the scene.</summary>
    internal static List<PromoKeepOut> All(Scene scene) => scene.Services.GetOrAdd(() => new Marks()).List;

    /// <summary>The marked rectangle in the object's own space.</summary>
    internal (Vector2 Min, Vector2 Max) LocalRect =>
        Size != Vector2.Zero ? (-Size / 2, Size / 2)
        : GetBehaviour<Widget>() is { } widget ? widget.LocalRect
        : default;

    private sealed class Marks
    {
        public readonly List<PromoKeepOut> List = [];
    }
}
