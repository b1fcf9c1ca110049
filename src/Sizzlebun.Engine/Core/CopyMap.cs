namespace Sizzlebun.Engine.Core;

/// <summary>
/// Pairs the objects and behaviours of a template subtree with their copies. References to
/// anything outside the template stay as they are.
/// </summary>
public sealed class CopyMap
{
    internal readonly Dictionary<SceneObject, SceneObject> Objects = new(ReferenceEqualityComparer.Instance);
    internal readonly Dictionary<Behaviour, Behaviour> Behaviours = new(ReferenceEqualityComparer.Instance);

    public SceneObject? Remap(SceneObject? original) =>
        original != null && Objects.TryGetValue(original, out var copy) ? copy : original;

    public T? Remap<T>(T? original) where T : Behaviour =>
        original != null && Behaviours.TryGetValue(original, out var copy) ? (T)copy : original;
}
