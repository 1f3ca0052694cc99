using System.Text.Json;
using System.Text.Json.Serialization;

namespace Stillwend.ContentBuilder.Manifest;

/// <summary>
/// The list of every generated media file (assets/content-sources/manifest.json): what it is, where it goes,
/// how long it is and how it is made. The catalogue records name the same files.
/// </summary>
public sealed record ContentManifest
{
    /// <summary>Version of this layout; raised when a field changes meaning.</summary>
    public required int FormatVersion { get; init; }

    /// <summary>Seed of every random stream; each file derives its own stream from it and its name.</summary>
    public required ulong Seed { get; init; }

    /// <summary>Free text for readers of the file.</summary>
    public string? Notes { get; init; }

    /// <summary>The content packs in the order the application opens them.</summary>
    public required IReadOnlyList<PackInfo> Packs { get; init; }

    /// <summary>The environment groups the screenshots belong to.</summary>
    public required IReadOnlyList<GroupInfo> EnvironmentGroups { get; init; }

    /// <summary>Every generated file.</summary>
    public required IReadOnlyList<ManifestFile> Files { get; init; }

    /// <summary>Options shared by the builder and anything else that reads the manifest.</summary>
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
        NumberHandling = JsonNumberHandling.Strict,
    };

    /// <summary>Reads and checks the manifest; every problem found is listed in the exception.</summary>
    public static ContentManifest Load(string path)
    {
        var manifest = JsonSerializer.Deserialize<ContentManifest>(File.ReadAllText(path), JsonOptions)
            ?? throw new InvalidDataException($"{path} is empty");
        var problems = manifest.Validate();
        if (problems.Count > 0) throw new InvalidDataException($"{path}:\n  " + string.Join("\n  ", problems));
        return manifest;
    }

    /// <summary>Structural checks: unique names and locations, known packs and formats, a place for each file.</summary>
    public List<string> Validate()
    {
        var problems = new List<string>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        var locations = new HashSet<string>(StringComparer.Ordinal);
        var packs = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in Packs) packs.Add(p.File);
        foreach (var f in Files)
        {
            if (!names.Add(f.Name)) problems.Add($"file name {f.Name} appears twice");
            if ((f.Pack != null ? 1 : 0) + (f.Resource != null ? 1 : 0) + (f.Image != null ? 1 : 0) != 1) problems.Add($"{f.Name}: give exactly one of pack, resource and image");
            if (f.Pack != null)
            {
                if (!packs.Contains(f.Pack)) problems.Add($"{f.Name}: unknown pack {f.Pack}");
                if (string.IsNullOrEmpty(f.Entry)) problems.Add($"{f.Name}: a pack file needs an entry name");
                else if (f.Entry.Contains('/') || f.Entry.Contains('\\') || f.Entry.Contains('.')) problems.Add($"{f.Name}: entry {f.Entry} must be a bare name");
            }
            if (f.Resource != null)
            {
                if (Path.IsPathRooted(f.Resource) || f.Resource.Split('/').Contains("..")) problems.Add($"{f.Name}: resource path {f.Resource} must stay inside the resources folder");
                if (!f.Resource.EndsWith("." + f.Format, StringComparison.Ordinal) && !(f.Format == "jpeg" && f.Resource.EndsWith(".jpg", StringComparison.Ordinal)))
                    problems.Add($"{f.Name}: resource {f.Resource} does not end in its format {f.Format}");
            }
            if (f.Image != null)
            {
                if (Path.IsPathRooted(f.Image) || f.Image.Split('/').Contains("..")) problems.Add($"{f.Name}: image path {f.Image} must stay inside the images folder");
                if (!f.IsImage || !f.Image.EndsWith("." + f.Format, StringComparison.Ordinal)) problems.Add($"{f.Name}: image {f.Image} must be a picture ending in its format {f.Format}");
            }
            if (!locations.Add(f.Location)) problems.Add($"{f.Name}: location {f.Location} is used twice");
            if (Array.IndexOf(KnownFormats, f.Format) < 0) problems.Add($"{f.Name}: unknown format {f.Format}");
            if (f.IsTimed && f.Seconds is not > 0) problems.Add($"{f.Name}: a sound or video needs seconds");
            if (f.IsImage && (f.Width is not > 0 || f.Height is not > 0)) problems.Add($"{f.Name}: a picture needs width and height");
        }
        return problems;
    }

    /// <summary>Container formats the builder writes.</summary>
    public static readonly string[] KnownFormats = ["mp3", "ogg", "wav", "jpeg", "png", "mp4"];
}

/// <summary>One content pack.</summary>
public sealed record PackInfo
{
    /// <summary>File name in assets/content.</summary>
    public required string File { get; init; }

    /// <summary>What it holds.</summary>
    public required string Holds { get; init; }
}

/// <summary>One environment group.</summary>
public sealed record GroupInfo
{
    /// <summary>Identifier used by the screenshot entries.</summary>
    public required string Id { get; init; }

    /// <summary>English title.</summary>
    public required string Title { get; init; }
}

/// <summary>One generated file.</summary>
public sealed record ManifestFile
{
    /// <summary>What it is (narration, music, cue, ambience, screenshot, ...); chooses the generator.</summary>
    public required string Kind { get; init; }

    /// <summary>Unique name of the file in the manifest.</summary>
    public required string Name { get; init; }

    /// <summary>Pack file name (assets/content) when it goes into a pack.</summary>
    public string? Pack { get; init; }

    /// <summary>Entry name inside the pack: no folder, no extension.</summary>
    public string? Entry { get; init; }

    /// <summary>Path under assets/resources, with extension, when it is a built-in resource.</summary>
    public string? Resource { get; init; }

    /// <summary>Path under assets/images, with extension, when it is one of the application's pictures.</summary>
    public string? Image { get; init; }

    /// <summary>Container: mp3, ogg, wav, jpeg, png or mp4.</summary>
    public required string Format { get; init; }

    /// <summary>Exact length in seconds of a sound or video.</summary>
    public double? Seconds { get; init; }

    /// <summary>Audio channels.</summary>
    public int? Channels { get; init; }

    /// <summary>Audio sample rate.</summary>
    public int? SampleRate { get; init; }

    /// <summary>Picture or video width.</summary>
    public int? Width { get; init; }

    /// <summary>Picture or video height.</summary>
    public int? Height { get; init; }

    /// <summary>The file is made to loop seamlessly.</summary>
    public bool Loop { get; init; }

    /// <summary>Generator parameters; their shape depends on the kind.</summary>
    public JsonElement Params { get; init; }

    /// <summary>Where the file lands: "content/PACK/ENTRY", "resources/PATH" or "images/PATH".</summary>
    [JsonIgnore]
    public string Location => Pack != null ? $"content/{Pack}/{Entry}" : Resource != null ? $"resources/{Resource}" : $"images/{Image}";

    /// <summary>Sounds and videos have a length.</summary>
    [JsonIgnore]
    public bool IsTimed => Format is "mp3" or "ogg" or "wav" or "mp4";

    /// <summary>Pictures have a size.</summary>
    [JsonIgnore]
    public bool IsImage => Format is "jpeg" or "png";

    /// <summary>Reads the generator parameters as a typed record.</summary>
    public T ParamsAs<T>() => Params.ValueKind == JsonValueKind.Undefined
        ? throw new InvalidDataException($"{Name} has no params")
        : Params.Deserialize<T>(ContentManifest.JsonOptions) ?? throw new InvalidDataException($"{Name} has empty params");
}
