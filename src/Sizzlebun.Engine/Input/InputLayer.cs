using Sizzlebun.Engine.Core;

namespace Sizzlebun.Engine.Input;

/// <summary>
/// Marks a piece of UI (an ad, a question to a grown-up, a banner) as a layer of its own over
/// the screen: open while its object is active and it is enabled. A modal layer opened later
/// lies above one opened earlier. See <see cref="InputLayers"/> for who receives what.
/// </summary>
public sealed class InputLayer : Behaviour
{
    public InputLayerKind Kind { get; set; } = InputLayerKind.Modal;

    /// <summary>
    /// What the back key does while this is the top modal layer. Null keeps the layer up; the
    /// key stops here all the same.
    /// </summary>
    public Action? Back { get; set; }

    public bool IsOpen => IsActiveAndEnabled;

    protected override void OnEnabled() => Scene.InputLayers.Opened(this);

    protected override void OnDisabled() => Scene.InputLayers.Closed(this);
}
