using Stillwend.Engine.Rendering;

namespace Stillwend.Engine.Storage;

/// <summary>
/// Pictures shipped under the built-in resources folder (<see cref="AppPaths.Resources"/>), found by their path with or
/// without the ".png" or ".jpg" extension. Each name is looked up once and kept; a name that matches no file gives null.
/// </summary>
public static class BuiltInPictures
{
    private static readonly string[] Extensions = { ".png", ".jpg", ".jpeg" };
    private static readonly Dictionary<string, Sprite?> Loaded = new(StringComparer.Ordinal);

    /// <summary>The picture at a path under the resources folder ("Pictures/credits_mark"), or null when there is none.</summary>
    public static Sprite? Load(string? name) => LoadUnder(AppPaths.Current.Resources, name);

    /// <summary>The picture at a path under a given folder, or null when there is none or it does not decode.</summary>
    public static Sprite? LoadUnder(string folder, string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        string key = folder + "|" + name;
        lock (Loaded)
            if (Loaded.TryGetValue(key, out var known)) return known;
        Sprite? sprite = null;
        if (Find(folder, name) is { } file && Texture2D.Load(file) is { } texture)
        {
            texture.name = Path.GetFileNameWithoutExtension(file);
            sprite = Sprite.Create(texture);
        }
        lock (Loaded) Loaded[key] = sprite;
        return sprite;
    }

    /// <summary>Forgets the pictures looked up so far (tests that change the resources folder).</summary>
    public static void Clear()
    {
        lock (Loaded) Loaded.Clear();
    }

    private static string? Find(string folder, string name)
    {
        if (Path.IsPathRooted(name)) return null;
        string root = Path.GetFullPath(folder);
        string full = Path.GetFullPath(Path.Combine(root, name));
        // A name from authored data never leaves the folder.
        if (!full.StartsWith(root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        if (File.Exists(full)) return full;
        foreach (var ext in Extensions)
            if (File.Exists(full + ext)) return full + ext;
        return null;
    }
}
