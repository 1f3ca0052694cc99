using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using Stillwend.Engine.Objects;

namespace Stillwend.Engine.Scenes;

/// <summary>A field or property a file may set: public and writable, or marked <see cref="BindAttribute"/>.</summary>
internal sealed class BindableMember
{
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    public BindableMember(FieldInfo field)
    {
        this.field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    public BindableMember(PropertyInfo property)
    {
        this.property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }

    public Type Type { get; }

    /// <summary>Sets the value; an exception thrown by a property setter comes out unwrapped.</summary>
    public void Set(object target, object? value)
    {
        try
        {
            if (field != null) field.SetValue(target, value);
            else property!.SetValue(target, value);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }
}

/// <summary>The bindable members of each type, looked up by reflection once per type and kept.</summary>
internal static class BindableMembers
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly ConcurrentDictionary<Type, Dictionary<string, BindableMember>> Cache = new();

    /// <summary>
    /// The members by name, the most derived first; for components the members of <see cref="Component"/> itself
    /// (name, tag) are left out, since the object's own keys set those.
    /// </summary>
    public static Dictionary<string, BindableMember> For(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var map = new Dictionary<string, BindableMember>(StringComparer.Ordinal);
        for (var cur = t; cur != null && cur != typeof(object) && cur != typeof(Component) && cur != typeof(ValueType); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(Declared))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(CompilerGeneratedAttribute)) || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(BindAttribute))) continue;
                map.TryAdd(f.Name, new BindableMember(f));
            }
            foreach (var p in cur.GetProperties(Declared))
            {
                if (p.GetIndexParameters().Length > 0 || p.SetMethod == null) continue;
                bool isPublic = p.SetMethod.IsPublic && p.GetMethod is { IsPublic: true };
                if (!isPublic && !p.IsDefined(typeof(BindAttribute))) continue;
                map.TryAdd(p.Name, new BindableMember(p));
            }
        }
        return map;
    });
}
