using System.Reflection;
using System.Runtime.CompilerServices;
using Stillwend.Engine.Objects;

namespace Stillwend.Engine.Scenes;

/// <summary>
/// The component types scene and template files may name, found once by reflection over the assemblies that use
/// the engine. A short class name works when it is unique, otherwise the namespace-qualified name is needed.
/// </summary>
public sealed class SceneTypeRegistry
{
    private static readonly Lazy<SceneTypeRegistry> DefaultRegistry = new(() => new SceneTypeRegistry(AssembliesUsingEngine()));

    private readonly Dictionary<string, List<Type>> byFullName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> byShortName = new(StringComparer.Ordinal);

    /// <summary>Every component type of the loaded assemblies that use the engine (and of the engine), built on first use.</summary>
    public static SceneTypeRegistry Default => DefaultRegistry.Value;

    /// <summary>Registers every non-abstract component type of the given assemblies.</summary>
    public SceneTypeRegistry(IEnumerable<Assembly> assemblies)
    {
        var seen = new HashSet<Assembly>();
        foreach (var assembly in assemblies)
        {
            if (!seen.Add(assembly)) continue;
            foreach (var type in TypesOf(assembly))
            {
                if (type == null || type.IsAbstract || type.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(type)) continue;
                if (type.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue;
                Add(byFullName, DisplayName(type), type);
                Add(byShortName, type.Name, type);
            }
        }
    }

    /// <summary>The engine's component types and those of the given assemblies: what a host names for its files.</summary>
    public static SceneTypeRegistry WithEngine(params Assembly[] assemblies)
    {
        var all = new List<Assembly>(assemblies.Length + 1) { typeof(Component).Assembly };
        all.AddRange(assemblies);
        return new SceneTypeRegistry(all);
    }

    /// <summary>Number of registered component types.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var list in byFullName.Values) n += list.Count;
            return n;
        }
    }

    /// <summary>Finds a component type by its short or namespace-qualified name; the error says why there is none.</summary>
    public bool TryResolve(string name, out Type type, out string error)
    {
        type = null!;
        error = "";
        if (byFullName.TryGetValue(name, out var full) || byShortName.TryGetValue(name, out full))
        {
            if (full.Count == 1)
            {
                type = full[0];
                return true;
            }
            var names = new List<string>(full.Count);
            foreach (var t in full) names.Add(DisplayName(t) + " (" + t.Assembly.GetName().Name + ")");
            names.Sort(StringComparer.Ordinal);
            error = $"ambiguous type '{name}': write one of {string.Join(", ", names)}";
            return false;
        }
        error = $"unknown type '{name}'";
        return false;
    }

    /// <summary>The namespace-qualified name files use for a type (nested types joined with '.').</summary>
    public static string DisplayName(Type type) => (type.FullName ?? type.Name).Replace('+', '.');

    private static void Add(Dictionary<string, List<Type>> map, string key, Type type)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<Type>(1);
        list.Add(type);
    }

    private static Type?[] TypesOf(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types; }
    }

    /// <summary>
    /// The engine and every loaded assembly that references it, after loading what the entry assembly references
    /// (so application types are found even before the application has touched them).
    /// </summary>
    public static List<Assembly> AssembliesUsingEngine()
    {
        var engine = typeof(Component).Assembly;
        string engineName = engine.GetName().Name!;
        var entry = Assembly.GetEntryAssembly();
        if (entry != null) LoadReferences(entry, new HashSet<string>(StringComparer.Ordinal));

        var result = new List<Assembly> { engine };
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly == engine || assembly.IsDynamic) continue;
            foreach (var reference in assembly.GetReferencedAssemblies())
            {
                if (reference.Name != engineName) continue;
                result.Add(assembly);
                break;
            }
        }
        return result;
    }

    private static void LoadReferences(Assembly assembly, HashSet<string> visited)
    {
        foreach (var reference in assembly.GetReferencedAssemblies())
        {
            var name = reference.Name;
            if (name == null || IsFramework(name) || !visited.Add(name)) continue;
            Assembly loaded;
            try { loaded = Assembly.Load(reference); }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { continue; }
            LoadReferences(loaded, visited);
        }
    }

    private static bool IsFramework(string name)
        => name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
           || name is "netstandard" or "mscorlib" || name.StartsWith("xunit", StringComparison.Ordinal);
}
