using System.Text.Json;

namespace Stillwend.Engine.Scenes;

/// <summary>
/// A scene file read and parsed, with the template files it names that are not built yet; made on a loading thread
/// (it touches nothing but files) and handed to the main thread, which builds the objects.
/// </summary>
internal sealed class ParsedScene : IDisposable
{
    private ParsedScene(ParsedFile scene) => Scene = scene;

    public ParsedFile Scene { get; }

    /// <summary>Objects plus components of the scene file, counted while parsing.</summary>
    public int Units { get; private set; }

    /// <summary>Template files by template key; missing ones are read on the main thread when needed.</summary>
    public Dictionary<string, ParsedFile> Templates { get; } = new(StringComparer.Ordinal);

    /// <summary>Reads the scene file and, when a templates folder is given, every template it names (and they name)
    /// that is not among the known ones.</summary>
    public static ParsedScene Read(string fullPath, string label, string? templatesFolder, HashSet<string>? knownTemplates)
    {
        var result = new ParsedScene(SceneFiles.Read(fullPath, label));
        if (result.Scene.Document != null) result.Units = ObjectTreeBuilder.CountUnits(result.Scene.Document.RootElement);
        if (templatesFolder != null && knownTemplates != null && result.Scene.Document != null)
            result.Prefetch(result.Scene.Document.RootElement, templatesFolder, knownTemplates);
        return result;
    }

    private void Prefetch(JsonElement e, string folder, HashSet<string> known)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in e.EnumerateArray()) Prefetch(item, folder, known);
            return;
        }
        if (e.ValueKind != JsonValueKind.Object) return;
        if (e.TryGetProperty("template", out var t) && t.ValueKind == JsonValueKind.String
            && SceneFiles.TemplateKey(t.GetString()!) is { } key && !known.Contains(key) && !Templates.ContainsKey(key)
            && SceneFiles.TryResolve(folder, key, out var full, out _))
        {
            var file = SceneFiles.Read(full, "templates/" + key);
            Templates[key] = file;
            if (file.Document != null) Prefetch(file.Document.RootElement, folder, known);
        }
        foreach (var p in e.EnumerateObject()) Prefetch(p.Value, folder, known);
    }

    public void Dispose()
    {
        Scene.Document?.Dispose();
        foreach (var file in Templates.Values) file.Document?.Dispose();
    }
}
