using Stillwend.Engine.Objects;

namespace Stillwend.Engine.Scenes;

/// <summary>A loaded scene: its build index, name and root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    public Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }

    /// <summary>Index in the build list, or -1 for scenes made at run time.</summary>
    public int buildIndex { get; }

    /// <summary>Path of the scene file it was loaded from, if any.</summary>
    public string? path { get; init; }

    public bool isLoaded { get; internal set; } = true;

    public int rootCount => roots.Count;

    /// <summary>The root objects in order; do not modify.</summary>
    public IReadOnlyList<GameObject> RootObjects => roots;

    public GameObject[] GetRootGameObjects() => roots.ToArray();

    public override string ToString() => $"{name} ({buildIndex})";
}
