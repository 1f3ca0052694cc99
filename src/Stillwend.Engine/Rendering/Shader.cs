namespace Stillwend.Engine.Rendering;

/// <summary>
/// Shader property identifiers: a behaviour looks a property's name up once and sets it by number every frame.
/// The numbers hold for the whole run and every material.
/// </summary>
public static class Shader
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly List<string> Names = new();

    /// <summary>The identifier of a property name, the same every time it is asked for.</summary>
    public static int PropertyToID(string name)
    {
        lock (Gate)
        {
            if (Ids.TryGetValue(name, out int id)) return id;
            id = Names.Count;
            Names.Add(name);
            Ids[name] = id;
            return id;
        }
    }

    /// <summary>The property name an identifier stands for.</summary>
    public static string PropertyName(int id)
    {
        lock (Gate)
        {
            if ((uint)id >= (uint)Names.Count) throw new ArgumentOutOfRangeException(nameof(id), id, "No property has this identifier.");
            return Names[id];
        }
    }
}
