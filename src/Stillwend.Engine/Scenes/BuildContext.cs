using System.Text.Json;
using Stillwend.Engine.Objects;

namespace Stillwend.Engine.Scenes;

/// <summary>A problem in a scene or template file; the message names the file and the JSON path.</summary>
internal sealed class SceneFormatException(string message) : Exception(message);

/// <summary>What building any file needs: the type names, the template cache and the resolvers of the host.</summary>
internal sealed class BuildServices(SceneTypeRegistry types, TemplateLibrary templates, IAssetResolver? assets, IRecordResolver? records)
{
    public SceneTypeRegistry Types { get; } = types;

    public TemplateLibrary Templates { get; } = templates;

    public IAssetResolver? Assets { get; } = assets;

    public IRecordResolver? Records { get; } = records;

    /// <summary>Template files already read and parsed on a loading thread, by template key.</summary>
    public IReadOnlyDictionary<string, ParsedFile>? Prefetched { get; init; }
}

/// <summary>The state of building one file: its label for messages and the objects its ids name.</summary>
internal sealed class BuildContext(string file, BuildServices services)
{
    private readonly Dictionary<string, (GameObject Object, string Path)> ids = new(StringComparer.Ordinal);
    private ValueReader? values;

    public string File { get; } = file;

    public BuildServices Services { get; } = services;

    /// <summary>The reader of this file's values.</summary>
    public ValueReader Values => values ??= new ValueReader(this);

    public SceneFormatException Fail(string path, string message) => new($"{File}: {path}: {message}");

    public void AddId(string id, GameObject go, string path)
    {
        if (ids.TryGetValue(id, out var first)) throw Fail(path + ".id", $"duplicate id '{id}' (also at {first.Path})");
        ids.Add(id, (go, path));
    }

    public bool TryGetId(string id, out GameObject go)
    {
        bool found = ids.TryGetValue(id, out var entry);
        go = entry.Object;
        return found;
    }

    /// <summary>"a text", "a number"... for messages about a value of the wrong kind.</summary>
    public static string Describe(JsonElement v) => JsonKinds.Describe(v);
}
