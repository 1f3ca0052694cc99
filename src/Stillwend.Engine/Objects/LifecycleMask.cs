/*
 * Finds by reflection which of the three per-frame methods a behaviour type overrides, and caches
 * the resulting mask by type.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Stillwend.Engine.Objects;

/// <summary>Which per-frame calls a behaviour type overrides, found once per type so empty calls are never made.</summary>
[Flags]
internal enum LifecycleMask
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    /// <summary>
    /// Set in every computed mask, so a type that overrides none of the three yields 8, distinct
    /// from None.
    /// </summary>
    Resolved = 8,
}

internal static class LifecycleMasks
{
    private static readonly ConcurrentDictionary<Type, LifecycleMask> Cache = new();

    public static LifecycleMask For(Type type) => Cache.GetOrAdd(type, Compute);

    private static LifecycleMask Compute(Type type)
    {
        var mask = LifecycleMask.Resolved;
        if (Overrides(type, "Update")) mask |= LifecycleMask.Update;
        if (Overrides(type, "LateUpdate")) mask |= LifecycleMask.LateUpdate;
        if (Overrides(type, "FixedUpdate")) mask |= LifecycleMask.FixedUpdate;
        return mask;
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // An override inherited from an intermediate class counts; Behaviour's own empty body does
        // not, nor does a method that merely hides it, since its base definition is not
        // Behaviour's.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
