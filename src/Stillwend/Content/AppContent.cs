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
    /// "painted/&lt;name&gt;" with the painted textures of <see cref="ProceduralTextures"/>.
    /// </summary>
    public static ContentAssetResolver CreateResolver(string? resourcesFolder = null, string? contentFolder = null, string? materialsFolder = null)
    {
        var resolver = resourcesFolder != null && contentFolder != null
            ? new ContentAssetResolver(resourcesFolder, contentFolder, materialsFolder)
            : new ContentAssetResolver();
        resolver.AddGenerated(ProceduralTextures.Pack, ProceduralTextures.Resolve);
        resolver.AddGenerated(SceneryTextures.Pack, SceneryTextures.Resolve);
        return resolver;
    }

    /// <summary>
    /// What <see cref="AssetRefs.Resolver"/> answers for catalogue records: a <see cref="Material"/> named
    /// "materials/NAME" or "materials/NAME.json" through the content resolver (so it is the very instance scene
    /// files naming that material share); null for anything else, whose readers find it their own way.
    /// </summary>
    public static Func<Type, string, object?> AssetRefResolver(IAssetResolver content) => (type, path) =>
    {
        const string prefix = ContentAssetResolver.MaterialsPack + "/";
        if (type != typeof(Material) || !path.StartsWith(prefix, StringComparison.Ordinal)) return null;
        string entry = path[prefix.Length..];
        if (entry.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) entry = entry[..^".json".Length];
        return entry.Length == 0 ? null : content.Resolve(typeof(Material), ContentAssetResolver.MaterialsPack, entry);
    };
}
