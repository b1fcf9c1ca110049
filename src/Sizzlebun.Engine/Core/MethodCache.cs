/*
 * Resolves the names given to DelayedCalls.Schedule and remembers the result for each pair of type
 * and name, misses included, so reflection runs only for new pairs.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Sizzlebun.Engine.Core;

/// <summary>Finds parameterless methods by name (public or private, inherited too) once per type.</summary>
internal static class MethodCache
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Cache = new();

    public static MethodInfo? Find(Type type, string name) => Cache.GetOrAdd((type, name), static key =>
    {
        // Going upwards level by level finds private base methods too, and the most derived
        // declaration wins.
        for (var t = key.Item1; t != null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return m;
        }
        return null;
    });
}
