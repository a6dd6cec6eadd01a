/*
 * Finds by reflection which per-frame calls and messages a component type overrides, and keeps the
 * answer as flags per type, so the method search is normally paid once per type and not per
 * component.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using MergeSquad.Engine.Physics;

namespace MergeSquad.Engine;

internal static class ComponentHookCache
{
    /// <summary>The members a component's kind is searched for.</summary>
    public const DynamicallyAccessedMemberTypes Looked = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private static readonly ConcurrentDictionary<Type, ComponentHooks> s_cache = new();

    /// <summary>
    /// Threads that miss on the same type at once may each compute it, but they store equal flags,
    /// so no lock is needed.
    /// </summary>
    public static ComponentHooks For([DynamicallyAccessedMembers(Looked)] Type type) =>
        s_cache.TryGetValue(type, out ComponentHooks hooks) ? hooks : s_cache[type] = Compute(type);

    /// <summary>
    /// The names are plain strings: renaming a virtual in Component without its string here leaves
    /// the flag unset, with no error.
    /// </summary>
    private static ComponentHooks Compute([DynamicallyAccessedMembers(Looked)] Type type)
    {
        ComponentHooks hooks = ComponentHooks.None;
        if (Overrides(type, "Update"))
        {
            hooks |= ComponentHooks.Update;
        }

        if (Overrides(type, "LateUpdate"))
        {
            hooks |= ComponentHooks.LateUpdate;
        }

        if (Overrides(type, "OnGUI"))
        {
            hooks |= ComponentHooks.Gui;
        }

        if (Overrides(type, "OnTriggerEnter", typeof(Collider)))
        {
            hooks |= ComponentHooks.TriggerEnter;
        }

        if (Overrides(type, "OnTriggerStay", typeof(Collider)))
        {
            hooks |= ComponentHooks.TriggerStay;
        }

        if (Overrides(type, "OnTriggerExit", typeof(Collider)))
        {
            hooks |= ComponentHooks.TriggerExit;
        }

        if (Overrides(type, "OnCollisionEnter", typeof(Collision)))
        {
            hooks |= ComponentHooks.CollisionEnter;
        }

        if (Overrides(type, "OnAnimationEvent", typeof(string)))
        {
            hooks |= ComponentHooks.AnimationEvent;
        }

        return hooks;
    }

    private static bool Overrides([DynamicallyAccessedMembers(Looked)] Type type, string name, params Type[] parameters)
    {
        // NonPublic is needed because the hooks are protected internal; the parameter types keep
        // an overload such as Update(int) from matching.
        MethodInfo? m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        // The base definition rules out a same-named method that hides the hook, the declaring
        // type an inherited empty one. If A overrides Update and B derives from A, B's Update is
        // declared by A, so B counts too.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
