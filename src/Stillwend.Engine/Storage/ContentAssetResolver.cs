using Stillwend.Engine.Audio;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Scenes;

namespace Stillwend.Engine.Storage;

/// <summary>
/// Resolves the <c>{"asset": "pack/entry"}</c> values of scene and template files: the pack "resources" names a file
/// under the built-in resources folder (the extension may be left off), the pack "materials" a material file
/// ("&lt;entry&gt;.json" in the materials folder, see <see cref="MaterialFile"/>), a pack added with
/// <see cref="AddGenerated"/> content made by code, a pack added with <see cref="AddFolder"/> the files of a folder,
/// and any other pack a content pack ("&lt;pack&gt;.obb" in the content
/// folder), opened once and kept open. Gives clips, textures, sprites, materials, text or bytes; null when the entry
/// is not there. Everything but bytes is made once and shared: every object naming one material shares one instance.
/// Clips come prepared (<see cref="AudioClip.Prepare"/>): read when first played or measured, and a clip whose data
/// turns out not to be audio gives its Warning then and plays nothing. Pictures are decoded on a worker
/// (<see cref="Texture2D.DecodeInBackground"/>).
/// </summary>
public sealed class ContentAssetResolver : IAssetResolver, IDisposable
{
    /// <summary>The pack name of the built-in resources folder.</summary>
    public const string ResourcesPack = "resources";

    /// <summary>The pack name of the authored materials folder.</summary>
    public const string MaterialsPack = "materials";

    private const string PackExtension = ".obb";

    private readonly string? resourcesFolder;
    private readonly string? contentFolder;
    private readonly string? materialsFolder;
    private readonly Dictionary<string, Func<Type, string, object?>> generated = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<string>> folders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ContentPack?> packs = new(StringComparer.Ordinal);
    private readonly Dictionary<(Type, string, string), object> resolved = new();

    /// <summary>Resolves against the folders of <see cref="AppPaths.Current"/>, read when first needed.</summary>
    public ContentAssetResolver()
    {
    }

    /// <summary>Resolves against explicit folders (tests, tools).</summary>
    public ContentAssetResolver(string resourcesFolder, string contentFolder, string? materialsFolder = null)
    {
        this.resourcesFolder = Path.GetFullPath(resourcesFolder);
        this.contentFolder = Path.GetFullPath(contentFolder);
        if (materialsFolder != null) this.materialsFolder = Path.GetFullPath(materialsFolder);
    }

    private string ResourcesFolder => resourcesFolder ?? AppPaths.Current.Resources;

    private string ContentFolder => contentFolder ?? AppPaths.Current.Content;

    private string MaterialsFolder => materialsFolder ?? Path.Combine(AppPaths.Current.Assets, MaterialsPack);

    /// <summary>
    /// Makes a pack whose entries code makes (painted textures, say): <paramref name="make"/> gets the wanted type and
    /// the entry and answers the content, or null when it has no such entry. What it makes is kept and shared.
    /// </summary>
    public void AddGenerated(string pack, Func<Type, string, object?> make)
    {
        if (pack is ResourcesPack or MaterialsPack) throw new ArgumentException($"the pack name '{pack}' is taken", nameof(pack));
        generated[pack] = make;
    }

    /// <summary>
    /// Makes a pack whose entries are the files under a folder (authored pictures, say), read as the resources folder
    /// is: an entry is a path under the folder and may leave its extension off; a path that leaves the folder is refused.
    /// <paramref name="folder"/> is asked when an entry is first wanted.
    /// </summary>
    public void AddFolder(string pack, Func<string> folder)
    {
        if (pack is ResourcesPack or MaterialsPack) throw new ArgumentException($"the pack name '{pack}' is taken", nameof(pack));
        folders[pack] = folder;
    }

    /// <summary>
    /// The entry as the wanted type: <see cref="AudioClip"/>, <see cref="Texture2D"/> or <see cref="Texture"/>,
    /// <see cref="Sprite"/>, <see cref="Material"/>, <see cref="string"/> or <see cref="byte"/>[]. Null when the pack or
    /// entry is missing or (but for a clip, which is decoded later) cannot be decoded, each logged once by the loaders; a field of another type is an
    /// authoring error and throws. A material file that is missing or wrong is one Error naming the file and the place
    /// in it, and its name gives a default material, so the objects naming it still draw.
    /// </summary>
    public object? Resolve(Type wantedType, string pack, string entry)
    {
        var key = (wantedType, pack, entry);
        if (resolved.TryGetValue(key, out var cached)) return cached;
        using var timing = Runtime.StepTimes.Enabled ? Runtime.StepTimes.Measure("asset " + pack + "/" + entry) : default;
        if (generated.TryGetValue(pack, out var make))
        {
            var made = make(wantedType, entry) ?? CubeOfFaces(wantedType, pack, entry);
            if (made != null) resolved[key] = made;
            return made;
        }
        if (pack == MaterialsPack)
        {
            if (wantedType != typeof(Material)) throw new NotSupportedException($"the pack '{MaterialsPack}' holds materials, not {wantedType.Name}");
            var material = LoadMaterial(entry);
            resolved[key] = material;
            return material;
        }
        if (wantedType == typeof(Cubemap))
        {
            var cube = CubeOfFaces(wantedType, pack, entry);
            if (cube != null) resolved[key] = cube;
            return cube;
        }
        var kind = KindOf(wantedType)
            ?? throw new NotSupportedException($"a field of type {wantedType.Name} cannot hold content (AudioClip, Texture2D, Sprite, Material, string or byte[])");

        var source = pack == ResourcesPack ? FromFolder(ResourcesFolder, entry)
            : folders.TryGetValue(pack, out var folder) ? FromFolder(folder(), entry)
            : FromPack(pack, entry);
        if (source == null)
        {
            var cube = CubeOfFaces(wantedType, pack, entry);
            if (cube != null) resolved[key] = cube;
            return cube;
        }
        object? content = Make(kind, source.Value);
        // Byte arrays are the caller's to change; everything else is shared, as content is.
        if (content != null && kind != Kind.Bytes) resolved[key] = content;
        return content;
    }

    /// <summary>The suffixes of a cube map's faces, in the order +x, −x, +y, −y, +z, −z.</summary>
    public static readonly string[] CubeFaceSuffixes = ["_px", "_nx", "_py", "_ny", "_pz", "_nz"];

    /// <summary>
    /// A cube map for a field that takes one, when the pack has no picture of the entry's name but has its six faces
    /// ("NightSky_px" ... "NightSky_nz"): square and of one size, else a Warning and none.
    /// </summary>
    private Cubemap? CubeOfFaces(Type wantedType, string pack, string entry)
    {
        if (!wantedType.IsAssignableFrom(typeof(Cubemap))) return null;
        // One cube whichever field type asked for it first.
        var key = (typeof(Cubemap), pack, entry);
        if (resolved.TryGetValue(key, out var made)) return (Cubemap)made;
        var faces = new Texture2D[6];
        for (int i = 0; i < 6; i++)
        {
            if (Resolve(typeof(Texture2D), pack, entry + CubeFaceSuffixes[i]) is not Texture2D face) return null;
            faces[i] = face;
        }
        for (int i = 0; i < 6; i++)
        {
            if (faces[i].width == faces[i].height && faces[i].width == faces[0].width) continue;
            EngineLog.Warning($"Cube map '{pack}/{entry}': its faces must be square and of one size, face {entry + CubeFaceSuffixes[i]} is {faces[i].width}x{faces[i].height}; it is left out");
            return null;
        }
        var cube = new Cubemap(faces) { name = entry };
        resolved[key] = cube;
        return cube;
    }

    private Material LoadMaterial(string entry)
    {
        string label = MaterialsPack + "/" + entry + ".json";
        string? error;
        Material? material = null;
        if (!SceneFiles.TryResolve(MaterialsFolder, entry + ".json", out var full, out error)) error = $"{label}: {error}";
        else material = MaterialFile.Read(full, label, entry, this, out error);
        if (material != null) return material;
        EngineLog.Error($"{error}; the objects naming material '{entry}' get the default material");
        return new Material("Lit") { name = entry + " (default)" };
    }

    /// <summary>Closes the opened packs; clips that stream from them stop finding data.</summary>
    public void Dispose()
    {
        foreach (var p in packs.Values) p?.Dispose();
        packs.Clear();
        resolved.Clear();
    }

    private enum Kind { Clip, Texture, Sprite, Text, Bytes }

    /// <summary>Where an entry's data comes from: a file, or a pack entry.</summary>
    private readonly record struct Source(string Name, string? FilePath, ContentPack? Pack, string? Entry, bool Seekable)
    {
        public byte[]? Bytes()
        {
            if (Pack != null) return Pack.LoadBytes(Entry!);
            try { return File.ReadAllBytes(FilePath!); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning($"Resource '{FilePath}' could not be read: {e.Message}");
                return null;
            }
        }
    }

    private static Kind? KindOf(Type t)
    {
        if (t == typeof(AudioClip)) return Kind.Clip;
        if (t == typeof(Texture2D) || t == typeof(Texture)) return Kind.Texture;
        if (t == typeof(Sprite)) return Kind.Sprite;
        if (t == typeof(string)) return Kind.Text;
        if (t == typeof(byte[])) return Kind.Bytes;
        return null;
    }

    private static object? Make(Kind kind, Source source)
    {
        switch (kind)
        {
            case Kind.Clip:
                // Clips are opened and decoded when first played (on a worker thread) or measured.
                if (source.FilePath != null) return AudioClip.PrepareFile(source.FilePath);
                if (source.Seekable)
                {
                    // A stored entry streams straight from the pack file, for as many sources as play it.
                    var pack = source.Pack!;
                    string entry = source.Entry!;
                    return AudioClip.Prepare(source.Name, () => pack.OpenStream(entry) ?? throw new IOException($"entry '{entry}' of {pack.Name} could not be opened"), stream: null);
                }
                return source.Bytes() is { } compressed ? AudioClip.Prepare(source.Name, () => new MemoryStream(compressed, writable: false)) : null;
            // Pictures have their size at once and are decoded on a worker, waited for when their pixels are first read.
            case Kind.Texture:
                return source.Bytes() is { } picture ? Texture2D.DecodeInBackground(picture, source.Name) : null;
            case Kind.Sprite:
                return source.Bytes() is { } image && Texture2D.DecodeInBackground(image, source.Name) is { } texture ? Sprite.Create(texture) : null;
            case Kind.Text:
                return source.Bytes() is { } text ? ContentPack.DecodeText(text) : null;
            default:
                return source.Bytes();
        }
    }

    private static Source? FromFolder(string folder, string entry)
    {
        if (!SceneFiles.TryResolve(folder, entry, out var full, out var error))
        {
            EngineLog.Warning($"Resource '{entry}' refused: {error}");
            return null;
        }
        if (File.Exists(full)) return new Source(Path.GetFileNameWithoutExtension(full), full, null, null, true);

        // The extension may be left off: the first file of that name in the folder, in name order, answers.
        string? dir = Path.GetDirectoryName(full);
        string stem = Path.GetFileName(full);
        if (dir == null || !Directory.Exists(dir)) return null;
        string? found = null;
        foreach (var file in Directory.EnumerateFiles(dir))
        {
            if (!string.Equals(Path.GetFileNameWithoutExtension(file), stem, StringComparison.Ordinal)) continue;
            if (found == null || string.CompareOrdinal(file, found) < 0) found = file;
        }
        return found == null ? null : new Source(stem, found, null, null, true);
    }

    private Source? FromPack(string packName, string entry)
    {
        var pack = Pack(packName);
        if (pack == null || !pack.TryGetEntry(entry, out var info)) return null;
        string name = Path.GetFileNameWithoutExtension(info.Name[(info.Name.LastIndexOf('/') + 1)..]);
        return new Source(name, null, pack, info.Name, info.IsStored);
    }

    private ContentPack? Pack(string name)
    {
        if (packs.TryGetValue(name, out var pack)) return pack;
        string fileName = name.EndsWith(PackExtension, StringComparison.OrdinalIgnoreCase) ? name : name + PackExtension;
        if (PlainFileName.TryResolve(ContentFolder, fileName, out var path, out var error)) pack = ContentPack.Open(path);
        else EngineLog.Warning($"Content pack '{name}' refused: {error}");
        // A pack that failed stays failed for this run, so its Warning is given once.
        packs[name] = pack;
        return pack;
    }
}
