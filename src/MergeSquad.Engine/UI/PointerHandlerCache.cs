/*
 * Finds by reflection whether a component type overrides a pointer method of Component, and
 * remembers the answer per type for UiSystem's walk up from a pressed element to its handler.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace MergeSquad.Engine.UI;

/// <summary>Which component types take pointer calls, so a press on a child element can pass up to its handler.</summary>
internal static class PointerHandlerCache
{
    private static readonly ConcurrentDictionary<Type, bool> s_cache = new();
    private static readonly Type[] s_args = { typeof(PointerEvent) };

    public static bool Handles([DynamicallyAccessedMembers(ComponentHookCache.Looked)] Type type) =>
        s_cache.TryGetValue(type, out bool handles) ? handles : s_cache[type] = Compute(type);

    /// <summary>
    /// One override of the three is enough, so a type with only OnPointerUp still receives the
    /// whole press.
    /// </summary>
    private static bool Compute([DynamicallyAccessedMembers(ComponentHookCache.Looked)] Type type) =>
        Overrides(type, nameof(Component.OnPointerDown)) ||
        Overrides(type, nameof(Component.OnPointerDrag)) ||
        Overrides(type, nameof(Component.OnPointerUp));

    private static bool Overrides([DynamicallyAccessedMembers(ComponentHookCache.Looked)] Type type, string name)
    {
        MethodInfo? m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, s_args, null);
        // A type that overrides nothing yields Component's own method; an override inherited from
        // a class in between still counts.
        return m != null && m.DeclaringType != typeof(Component);
    }
}
