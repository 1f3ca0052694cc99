/*
 * Uses reflection to list the members of a type that authored data may set, and wraps each so that
 * fields and properties are read and written the same way. RecordMembers.For builds a
 * name-to-member map on the first request for a type and caches it; the RecordMember objects in it
 * hold no target, so one map serves all instances of that type.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Stillwend;

/// <summary>One member a record file may set: a public field, or a public property with a public setter.</summary>
internal sealed class RecordMember
{
    /// <summary>
    /// Exactly one of these two is non-null, depending on the constructor used; Get and Set rely on
    /// that.
    /// </summary>
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    public RecordMember(FieldInfo f)
    {
        field = f;
        Name = f.Name;
        Type = f.FieldType;
        Required = f.IsDefined(typeof(RequiredReferenceAttribute), true);
    }

    public RecordMember(PropertyInfo p)
    {
        property = p;
        Name = p.Name;
        Type = p.PropertyType;
        Required = p.IsDefined(typeof(RequiredReferenceAttribute), true);
    }

    public string Name { get; }

    public Type Type { get; }

    /// <summary>A record missing this reference is left out of the catalogue.</summary>
    public bool Required { get; }

    public object? Get(object target) => field != null ? field.GetValue(target) : property!.GetValue(target);

    /// <summary>
    /// The value must already fit Type, since reflection throws ArgumentException on a mismatch
    /// instead of parsing text.
    /// </summary>
    public void Set(object target, object? value)
    {
        if (field != null) field.SetValue(target, value);
        else property!.SetValue(target, value);
    }
}

/// <summary>The authored members of each type, found by reflection once per type.</summary>
internal static class RecordMembers
{
    /// <summary>
    /// Callers share the cached dictionaries, so a change to one would reach every later caller.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, RecordMember>> Cache = new();

    public static Dictionary<string, RecordMember> For(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var map = new Dictionary<string, RecordMember>(StringComparer.Ordinal);
        // Walks from the derived type up to its bases, so TryAdd keeps the most derived member
        // when a name recurs.
        for (var current = t; current != null && current != typeof(object); current = current.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
            foreach (var f in current.GetFields(flags))
            {
                // Readonly fields are skipped; constants are static, so the Instance flag already
                // excludes them.
                if (f.IsInitOnly || f.IsDefined(typeof(NotAuthoredAttribute), true)) continue;
                map.TryAdd(f.Name, new RecordMember(f));
            }
            foreach (var p in current.GetProperties(flags))
            {
                // Both accessors must be public: TextAsset.Text, with its private setter, is left
                // out.
                if (p.GetIndexParameters().Length > 0 || p.SetMethod is not { IsPublic: true } || p.GetMethod is not { IsPublic: true }) continue;
                if (p.IsDefined(typeof(NotAuthoredAttribute), true)) continue;
                map.TryAdd(p.Name, new RecordMember(p));
            }
        }
        return map;
    });
}
