using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;

namespace Stillwend.Engine.Scenes;

/// <summary>
/// The template objects of <c>assets/templates</c>, each built once from its file and kept; a file that failed is
/// remembered with its error so it is neither read nor reported again.
/// </summary>
internal sealed class TemplateLibrary
{
    private sealed class Entry
    {
        public GameObject? Root;
        public string? Error;
        public bool Building;
    }

    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);

    /// <summary>Full path of the templates folder; null until the host sets the assets folder.</summary>
    public string? Folder { get; set; }

    public void Clear() => entries.Clear();

    /// <summary>Keys of the templates built or failed so far, for a loading thread that reads only the others.</summary>
    public HashSet<string> KnownKeys() => new(entries.Keys, StringComparer.Ordinal);

    /// <summary>True when the key has already been tried and failed (so its error was reported once).</summary>
    public bool HasFailed(string key) => entries.TryGetValue(key, out var e) && e.Root == null && !e.Building;

    /// <summary>
    /// True when the template at a path (".json" may be left off) is built already or its file is in the templates
    /// folder; asks without building it or reporting anything.
    /// </summary>
    public bool Exists(string path)
    {
        string? key = SceneFiles.TemplateKey(path);
        if (key == null) return false;
        if (entries.TryGetValue(key, out var known)) return known.Root != null || known.Building;
        return Folder != null && SceneFiles.TryResolve(Folder, key, out var full, out _) && File.Exists(full);
    }

    /// <summary>
    /// The template at a path under the templates folder (".json" may be left off), building it on first use.
    /// The error names the template file and the place in it.
    /// </summary>
    public bool TryGet(string path, BuildServices services, out GameObject root, out string error)
    {
        root = null!;
        error = "";
        string? key = SceneFiles.TemplateKey(path);
        if (key == null)
        {
            error = $"'{path}' is not a relative path";
            return false;
        }
        if (entries.TryGetValue(key, out var known))
        {
            if (known.Building) error = $"templates/{key}: refers back to itself";
            else if (known.Root != null) root = known.Root;
            else error = known.Error!;
            return known.Root != null && !known.Building;
        }
        if (Folder == null)
        {
            error = $"templates/{key}: the assets folder is not set (SceneManager.Initialise)";
            return false;
        }

        var entry = new Entry { Building = true };
        entries[key] = entry;
        string label = "templates/" + key;
        using var timing = StepTimes.Enabled ? StepTimes.Measure(label) : default;
        bool prefetched = services.Prefetched != null && services.Prefetched.TryGetValue(key, out _);
        ParsedFile parsed = prefetched ? services.Prefetched![key]
            : SceneFiles.TryResolve(Folder, key, out var full, out var pathError) ? SceneFiles.Read(full, label)
            : new ParsedFile(null, $"{label}: {pathError}");
        try
        {
            if (parsed.Document == null) entry.Error = parsed.Error;
            else
            {
                var builder = new ObjectTreeBuilder(parsed.Document.RootElement, new BuildContext(label, services), allowManyRoots: false);
                builder.Step(int.MaxValue);
                entry.Root = builder.Roots[0];
            }
        }
        catch (SceneFormatException e)
        {
            entry.Error = e.Message;
        }
        catch (Exception e)
        {
            entry.Error = $"{label}: {e.GetType().Name}: {e.Message}";
        }
        finally
        {
            entry.Building = false;
            if (!prefetched) parsed.Document?.Dispose();
        }
        root = entry.Root!;
        error = entry.Error ?? "";
        return entry.Root != null;
    }
}
