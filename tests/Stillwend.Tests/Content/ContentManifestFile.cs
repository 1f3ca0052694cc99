using System.IO.Compression;
using System.Text.Json;

namespace Stillwend.Tests.Content;

/// <summary>
/// The generated-media manifest (assets/content-sources/manifest.json) read with the base library only, for tests
/// that check the committed packs and resources. Each entry carries its exact length in seconds, so a test that
/// decodes the audio or video can compare what it decoded against <see cref="ManifestEntry.Seconds"/>.
/// </summary>
public sealed class ContentManifestFile
{
    private ContentManifestFile(string repositoryRoot, IReadOnlyList<string> packs, IReadOnlyList<string> groups, IReadOnlyList<ManifestEntry> files)
    {
        RepositoryRoot = repositoryRoot;
        Packs = packs;
        EnvironmentGroups = groups;
        Files = files;
    }

    /// <summary>The folder holding Stillwend.slnx.</summary>
    public string RepositoryRoot { get; }

    /// <summary>Pack file names in the order the application opens them.</summary>
    public IReadOnlyList<string> Packs { get; }

    /// <summary>Environment group ids.</summary>
    public IReadOnlyList<string> EnvironmentGroups { get; }

    /// <summary>Every generated file.</summary>
    public IReadOnlyList<ManifestEntry> Files { get; }

    /// <summary>assets/content, where the packs are.</summary>
    public string ContentFolder => Path.Combine(RepositoryRoot, "assets", "content");

    /// <summary>assets/resources, where the built-in files are.</summary>
    public string ResourcesFolder => Path.Combine(RepositoryRoot, "assets", "resources");

    private static readonly Lazy<ContentManifestFile> Cached = new(Read);

    /// <summary>The manifest of this checkout (read once).</summary>
    public static ContentManifestFile Load() => Cached.Value;

    /// <summary>A file by its manifest name.</summary>
    public ManifestEntry this[string name]
    {
        get
        {
            foreach (var f in Files)
                if (f.Name == name) return f;
            throw new KeyNotFoundException($"the manifest has no file named {name}");
        }
    }

    /// <summary>The bytes of a file, from its pack entry, its resource file or its picture.</summary>
    public byte[] ReadBytes(ManifestEntry file)
    {
        if (file.Resource != null) return File.ReadAllBytes(Path.Combine(ResourcesFolder, file.Resource));
        if (file.Image != null) return File.ReadAllBytes(Path.Combine(RepositoryRoot, "assets", "images", file.Image));
        using var zip = ZipFile.OpenRead(Path.Combine(ContentFolder, file.Pack!));
        var entry = zip.GetEntry(file.Entry!) ?? throw new FileNotFoundException($"{file.Pack} has no entry {file.Entry}");
        using var stream = entry.Open();
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        return memory.ToArray();
    }

    private static ContentManifestFile Read()
    {
        var root = FindRepositoryRoot();
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "assets", "content-sources", "manifest.json")));
        var packs = new List<string>();
        foreach (var p in doc.RootElement.GetProperty("packs").EnumerateArray()) packs.Add(p.GetProperty("file").GetString()!);
        var groups = new List<string>();
        foreach (var g in doc.RootElement.GetProperty("environmentGroups").EnumerateArray()) groups.Add(g.GetProperty("id").GetString()!);
        var files = new List<ManifestEntry>();
        foreach (var f in doc.RootElement.GetProperty("files").EnumerateArray())
        {
            files.Add(new ManifestEntry(
                f.GetProperty("kind").GetString()!,
                f.GetProperty("name").GetString()!,
                Text(f, "pack"),
                Text(f, "entry"),
                Text(f, "resource"),
                Text(f, "image"),
                f.GetProperty("format").GetString()!,
                f.TryGetProperty("seconds", out var s) ? s.GetDouble() : null,
                Number(f, "channels"),
                Number(f, "sampleRate"),
                Number(f, "width"),
                Number(f, "height"),
                f.TryGetProperty("loop", out var l) && l.GetBoolean(),
                f.TryGetProperty("params", out var p) ? p.Clone() : default));
        }
        return new ContentManifestFile(root, packs, groups, files);
    }

    private static string? Text(JsonElement e, string name) => e.TryGetProperty(name, out var v) ? v.GetString() : null;

    private static int? Number(JsonElement e, string name) => e.TryGetProperty(name, out var v) ? v.GetInt32() : null;

    private static string FindRepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Stillwend.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no folder holding Stillwend.slnx above " + AppContext.BaseDirectory);
    }
}

/// <summary>One generated file of the manifest.</summary>
/// <param name="Kind">What it is (narration, music, cue, screenshot, ...).</param>
/// <param name="Name">Unique name.</param>
/// <param name="Pack">Pack file name when it is in a pack.</param>
/// <param name="Entry">Entry name in the pack.</param>
/// <param name="Resource">Path under assets/resources when it is a built-in file.</param>
/// <param name="Image">Path under assets/images when it is one of the application's pictures (the place previews).</param>
/// <param name="Format">Container: mp3, ogg, wav, jpeg, png or mp4.</param>
/// <param name="Seconds">Exact length of a sound or video.</param>
/// <param name="Channels">Audio channels.</param>
/// <param name="SampleRate">Audio sample rate.</param>
/// <param name="Width">Picture or video width.</param>
/// <param name="Height">Picture or video height.</param>
/// <param name="Loop">Made to loop seamlessly.</param>
/// <param name="Params">Generator parameters.</param>
public sealed record ManifestEntry(string Kind, string Name, string? Pack, string? Entry, string? Resource, string? Image, string Format, double? Seconds,
    int? Channels, int? SampleRate, int? Width, int? Height, bool Loop, JsonElement Params)
{
    /// <summary>A text parameter, or null.</summary>
    public string? Param(string name) =>
        Params.ValueKind == JsonValueKind.Object && Params.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <inheritdoc />
    public override string ToString() => Name;
}
