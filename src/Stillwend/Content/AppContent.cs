using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Scenes;
using Stillwend.Engine.Storage;
using Stillwend.Places;

namespace Stillwend;

/// <summary>
/// What the application's scene and template files may name: the component types of the engine and of the
/// application, and content through one resolver (resources, materials, content packs and the painted textures).
/// </summary>
public static class AppContent
{
    private static readonly Lazy<SceneTypeRegistry> Types = new(() => SceneTypeRegistry.WithEngine(typeof(AppContent).Assembly));

    /// <summary>The component types of the engine and the application, found once.</summary>
    public static SceneTypeRegistry SceneTypes => Types.Value;

    /// <summary>
    /// A content resolver over the folders of <see cref="AppPaths.Current"/> (or the given ones) that also answers
    /// "painted/&lt;name&gt;" with the painted textures of <see cref="ProceduralTextures"/>, "sheets/&lt;name&gt;" and
    /// "scenery/&lt;name&gt;" with those of <see cref="PaintedSheets"/> and <see cref="SceneryTextures"/>, "gallery/&lt;name&gt;" with the
    /// behaviour gallery's pictures and cube maps (<see cref="GalleryTextures"/>), and "images/&lt;path&gt;" with the authored pictures under the assets' images folder.
    /// </summary>
    public static ContentAssetResolver CreateResolver(string? resourcesFolder = null, string? contentFolder = null, string? materialsFolder = null)
    {
        var resolver = resourcesFolder != null && contentFolder != null
            ? new ContentAssetResolver(resourcesFolder, contentFolder, materialsFolder)
            : new ContentAssetResolver();
        resolver.AddGenerated(ProceduralTextures.Pack, ProceduralTextures.Resolve);
        resolver.AddGenerated(PaintedSheets.Pack, PaintedSheets.Resolve);
        resolver.AddGenerated(SceneryTextures.Pack, SceneryTextures.Resolve);
        resolver.AddGenerated(GalleryTextures.Pack, GalleryTextures.Resolve);
        resolver.AddFolder(ImagesPack, () => Path.Combine(AppPaths.Current.Assets, ImagesPack));
        return resolver;
    }

    /// <summary>The pack of the authored pictures (the catalogue's "images/..." paths, a template's {"asset": "images/..."}).</summary>
    public const string ImagesPack = "images";

    /// <summary>
    /// What <see cref="AssetRefs.Resolver"/> answers for catalogue records: a <see cref="Material"/> named
    /// "materials/NAME" or "materials/NAME.json" through the content resolver (so it is the very instance scene
    /// files naming that material share); a <see cref="Sprite"/> or texture named "images/PATH" from the authored
    /// pictures, shared with the templates naming it; null for anything else, whose readers find it their own way.
    /// </summary>
    public static Func<Type, string, object?> AssetRefResolver(IAssetResolver content) => (type, path) =>
    {
        const string images = ImagesPack + "/";
        if ((type == typeof(Sprite) || type == typeof(Texture) || type == typeof(Texture2D)) && path.StartsWith(images, StringComparison.Ordinal))
            return path.Length > images.Length ? content.Resolve(type, ImagesPack, path[images.Length..]) : null;
        const string prefix = ContentAssetResolver.MaterialsPack + "/";
        if (type != typeof(Material) || !path.StartsWith(prefix, StringComparison.Ordinal)) return null;
        string entry = path[prefix.Length..];
        if (entry.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) entry = entry[..^".json".Length];
        return entry.Length == 0 ? null : content.Resolve(typeof(Material), ContentAssetResolver.MaterialsPack, entry);
    };
}
