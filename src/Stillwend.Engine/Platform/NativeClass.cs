namespace Stillwend.Engine.Platform;

/// <summary>
/// A class of the phone's own runtime, reached by its full name: static methods and static fields. Classes exist
/// only where the platform registers them; on the desktop <see cref="Find"/> answers null for every name, so
/// callers can tell the bridge is absent.
/// </summary>
public sealed class NativeClass
{
    private static readonly Dictionary<string, NativeClass> registered = new(StringComparer.Ordinal);
    private static readonly object gate = new();

    private readonly Dictionary<string, Func<object?[], object?>> methods = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> fields = new(StringComparer.Ordinal);

    /// <summary>A class of that name, ready to be given methods and fields and registered.</summary>
    public NativeClass(string name) => Name = name ?? throw new ArgumentNullException(nameof(name));

    /// <summary>The class's full name.</summary>
    public string Name { get; }

    /// <summary>The class of that name, or null when the platform has none.</summary>
    public static NativeClass? Find(string name)
    {
        lock (gate) return registered.GetValueOrDefault(name);
    }

    /// <summary>Makes a class findable (a platform layer, or a test standing in for one).</summary>
    public static void Register(NativeClass nativeClass)
    {
        lock (gate) registered[nativeClass.Name] = nativeClass;
    }

    /// <summary>Removes a class by name; true when it was there.</summary>
    public static bool Unregister(string name)
    {
        lock (gate) return registered.Remove(name);
    }

    /// <summary>Gives the class a static method.</summary>
    public NativeClass WithMethod(string name, Func<object?[], object?> body)
    {
        methods[name] = body;
        return this;
    }

    /// <summary>Gives the class a static field.</summary>
    public NativeClass WithField(string name, object? value)
    {
        fields[name] = value;
        return this;
    }

    /// <summary>Calls a static method; throws MissingMethodException when the class has none of that name.</summary>
    public object? CallStatic(string method, params object?[] args) =>
        methods.TryGetValue(method, out var body) ? body(args) : throw new MissingMethodException(Name, method);

    /// <summary>Calls a static method and converts its answer; default when it answers nothing.</summary>
    public T? CallStatic<T>(string method, params object?[] args) =>
        CallStatic(method, args) is { } value ? (T)Convert.ChangeType(value, typeof(T), System.Globalization.CultureInfo.InvariantCulture) : default;

    /// <summary>A static field's value; null when the class has no such field.</summary>
    public object? GetStatic(string field) => fields.GetValueOrDefault(field);
}
