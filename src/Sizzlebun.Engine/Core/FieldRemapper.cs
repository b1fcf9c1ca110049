/*
 * Finishes the copying of a behaviour, whose memberwise clone still shares arrays, lists and
 * object references with the template. Scene.CopyCore calls Remap for each clone once the whole
 * tree is cloned, since only then does the CopyMap know every pair, and before the OnCopied hooks
 * run. Remap reads the fields chosen by FieldsOf, passes each value through RemapValue and writes
 * back what changed.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Sizzlebun.Engine.Core;

/// <summary>
/// After a template is copied, points the copy's fields at the copies of objects and behaviours
/// inside the template, and gives the copy its own arrays and lists (as a scene copy would),
/// so editing a copy's list never edits the template's.
/// </summary>
internal static class FieldRemapper
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    public static void Remap(Behaviour clone, CopyMap map)
    {
        foreach (var f in FieldsOf(clone.GetType()))
        {
            var value = f.GetValue(clone);
            if (value == null) continue;
            var replaced = RemapValue(value, map);
            if (!ReferenceEquals(replaced, value)) f.SetValue(clone, replaced);
        }
    }

    /// <summary>
    /// Returns the same instance when there is nothing to redirect, which Remap uses to skip the
    /// write. Objects and behaviours missing from the map lie outside the template and stay shared.
    /// </summary>
    private static object RemapValue(object value, CopyMap map)
    {
        switch (value)
        {
            case SceneObject o:
                return map.Remap(o)!;
            case Behaviour b:
                return map.Behaviours.TryGetValue(b, out var bc) ? bc : b;
            case Array a when a.Rank == 1:
                {
                    var copy = (Array)a.Clone();
                    // Clone already copied the elements; only element types that can hold a scene
                    // object or behaviour need a second pass. An int array skips it.
                    if (IsReferenceElement(a.GetType().GetElementType()!))
                        for (var i = 0; i < copy.Length; i++)
                            if (copy.GetValue(i) is { } item) copy.SetValue(RemapValue(item, map), i);
                    return copy;
                }
            // Matches List<T> itself; a class derived from it falls to the default case and stays
            // shared.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    var remapItems = IsReferenceElement(value.GetType().GetGenericArguments()[0]);
                    foreach (var item in list) copy.Add(remapItems && item != null ? RemapValue(item, map) : item);
                    return copy;
                }
            default:
                return value;
        }
    }

    private static bool IsReferenceElement(Type t) =>
        t == typeof(object) || typeof(SceneObject).IsAssignableFrom(t) || typeof(Behaviour).IsAssignableFrom(t);

    private static FieldInfo[] FieldsOf(Type type) => Fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Reflection does not return a base class's private fields from a derived type, so each
        // level is read separately. Stopping at Behaviour leaves the owner and lifecycle fields,
        // already set by the scene, untouched.
        for (var x = t; x != null && x != typeof(Behaviour); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly && f.FieldType.IsValueType) continue;
                var ft = f.FieldType;
                // Fields typed as object are included because their run-time value may be any of
                // the handled kinds.
                if (typeof(SceneObject).IsAssignableFrom(ft) || typeof(Behaviour).IsAssignableFrom(ft) || ft.IsArray ||
                    (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>)) || ft == typeof(object))
                    list.Add(f);
            }
        return list.ToArray();
    });
}
