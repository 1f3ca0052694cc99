using System.Collections.Concurrent;
using Stillwend.ContentBuilder.Manifest;

namespace Stillwend.ContentBuilder.Build;

/// <summary>Folders, the manifest and the shared intermediate results of one build.</summary>
public sealed class BuildContext
{
    private readonly ConcurrentDictionary<string, Lazy<Task<object>>> _intermediates = new(StringComparer.Ordinal);
    private readonly object _logLock = new();

    /// <summary>Creates the context for a repository root and a temporary folder the build owns.</summary>
    public BuildContext(string repositoryRoot, string tempFolder, ContentManifest manifest)
    {
        RepositoryRoot = repositoryRoot;
        SourcesFolder = Path.Combine(repositoryRoot, "assets", "content-sources");
        ContentFolder = Path.Combine(repositoryRoot, "assets", "content");
        ResourcesFolder = Path.Combine(repositoryRoot, "assets", "resources");
        ImagesFolder = Path.Combine(repositoryRoot, "assets", "images");
        TempFolder = tempFolder;
        Manifest = manifest;
    }

    /// <summary>The repository root (the folder of Stillwend.slnx).</summary>
    public string RepositoryRoot { get; }

    /// <summary>assets/content-sources: the manifest and the narration scripts.</summary>
    public string SourcesFolder { get; }

    /// <summary>assets/content: the content packs.</summary>
    public string ContentFolder { get; }

    /// <summary>assets/resources: built-in media looked up by path.</summary>
    public string ResourcesFolder { get; }

    /// <summary>assets/images: the application's pictures (the builder writes the place previews there).</summary>
    public string ImagesFolder { get; }

    /// <summary>Scratch folder, removed when the build ends.</summary>
    public string TempFolder { get; }

    /// <summary>The manifest being built.</summary>
    public ContentManifest Manifest { get; }

    /// <summary>A file of the manifest by name.</summary>
    public ManifestFile File(string name)
    {
        foreach (var f in Manifest.Files)
            if (f.Name == name) return f;
        throw new InvalidDataException($"the manifest has no file named {name}");
    }

    /// <summary>
    /// A result several files need (a narration's mixed audio for its preview, a video's first frame for its
    /// poster): made once, on first request, and shared.
    /// </summary>
    public async Task<T> ShareAsync<T>(string key, Func<Task<T>> make) where T : class
    {
        var lazy = _intermediates.GetOrAdd(key, _ => new Lazy<Task<object>>(async () => await make().ConfigureAwait(false)));
        return (T)await lazy.Value.ConfigureAwait(false);
    }

    /// <summary>A folder inside the scratch folder for one file's work.</summary>
    public string WorkFolder(string name)
    {
        var folder = Path.Combine(TempFolder, name);
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>Writes one progress line.</summary>
    public void Log(string line)
    {
        lock (_logLock) Console.WriteLine(line);
    }
}
