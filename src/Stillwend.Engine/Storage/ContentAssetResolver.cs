using Stillwend.Engine.Audio;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Scenes;

namespace Stillwend.Engine.Storage;

/// <summary>
/// Resolves the <c>{"asset": "pack/entry"}</c> values of scene and template files: the pack "resources" names a file
/// under the built-in resources folder (the extension may be left off), any other pack names a content pack
/// ("&lt;pack&gt;.obb" in the content folder), opened once and kept open. Gives clips, textures, sprites, text or bytes;
/// null when the entry is not there. Clips come prepared (<see cref="AudioClip.Prepare"/>): a clip whose data turns out
/// not to be audio gives its Warning from the worker and plays nothing.
/// </summary>
public sealed class ContentAssetResolver : IAssetResolver, IDisposable
{
    /// <summary>The pack name of the built-in resources folder.</summary>
    public const string ResourcesPack = "resources";

    private const string PackExtension = ".obb";

    private readonly string? resourcesFolder;
    private readonly string? contentFolder;
    private readonly Dictionary<string, ContentPack?> packs = new(StringComparer.Ordinal);
    private readonly Dictionary<(Type, string, string), object> resolved = new();

    /// <summary>Resolves against the folders of <see cref="AppPaths.Current"/>, read when first needed.</summary>
    public ContentAssetResolver()
    {
    }

    /// <summary>Resolves against explicit folders (tests, tools).</summary>
    public ContentAssetResolver(string resourcesFolder, string contentFolder)
    {
        this.resourcesFolder = Path.GetFullPath(resourcesFolder);
        this.contentFolder = Path.GetFullPath(contentFolder);
    }

    private string ResourcesFolder => resourcesFolder ?? AppPaths.Current.Resources;

    private string ContentFolder => contentFolder ?? AppPaths.Current.Content;

    /// <summary>
    /// The entry as the wanted type: <see cref="AudioClip"/>, <see cref="Texture2D"/> or <see cref="Texture"/>,
    /// <see cref="Sprite"/>, <see cref="string"/> or <see cref="byte"/>[]. Null when the pack or entry is missing or
    /// (but for a clip, which is decoded later) cannot be decoded, each logged once by the loaders; a field of another type
    /// is an authoring error and throws.
    /// </summary>
    public object? Resolve(Type wantedType, string pack, string entry)
    {
        var kind = KindOf(wantedType)
            ?? throw new NotSupportedException($"a field of type {wantedType.Name} cannot hold content (AudioClip, Texture2D, Sprite, string or byte[])");
        var key = (wantedType, pack, entry);
        if (resolved.TryGetValue(key, out var cached)) return cached;

        var source = pack == ResourcesPack ? FromResources(entry) : FromPack(pack, entry);
        if (source == null) return null;
        object? made = Make(kind, source.Value);
        // Byte arrays are the caller's to change; everything else is shared, as content is.
        if (made != null && kind != Kind.Bytes) resolved[key] = made;
        return made;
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
                // Clips are opened and decoded on a worker thread and waited for when first played or measured.
                if (source.FilePath != null) return AudioClip.PrepareFile(source.FilePath);
                if (source.Seekable)
                {
                    // A stored entry streams straight from the pack file, for as many sources as play it.
                    var pack = source.Pack!;
                    string entry = source.Entry!;
                    return AudioClip.Prepare(source.Name, () => pack.OpenStream(entry) ?? throw new IOException($"entry '{entry}' of {pack.Name} could not be opened"), stream: null);
                }
                return source.Bytes() is { } compressed ? AudioClip.Prepare(source.Name, () => new MemoryStream(compressed, writable: false)) : null;
            case Kind.Texture:
                return source.Bytes() is { } picture ? Texture2D.Decode(picture, source.Name) : null;
            case Kind.Sprite:
                return source.Bytes() is { } image && Texture2D.Decode(image, source.Name) is { } texture ? Sprite.Create(texture) : null;
            case Kind.Text:
                return source.Bytes() is { } text ? ContentPack.DecodeText(text) : null;
            default:
                return source.Bytes();
        }
    }

    private Source? FromResources(string entry)
    {
        string folder = ResourcesFolder;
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
