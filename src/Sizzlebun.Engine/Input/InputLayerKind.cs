namespace Sizzlebun.Engine.Input;

/// <summary>How an <see cref="InputLayer"/> holds the input meant for what lies beneath it.</summary>
public enum InputLayerKind
{
    /// <summary>While open, takes every press wherever it lands and every key, the back key included.</summary>
    Modal,

    /// <summary>Takes the presses on its own hit areas; everything else passes beneath.</summary>
    Overlay,
}
