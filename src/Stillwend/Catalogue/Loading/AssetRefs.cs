using Stillwend.Engine.Objects;
using Stillwend.Engine.Scenes;

namespace Stillwend;

/// <summary>Where <see cref="AssetRef{T}"/> values find their content; the host registers the resolver.</summary>
public static class AssetRefs
{
    /// <summary>Loads the asset at a path under the assets folder as the wanted type, or returns null.</summary>
    public static Func<Type, string, object?>? Resolver { get; set; }
}

/// <summary>A picture, clip, texture or material named by its path under the assets folder, loaded on first use.</summary>
public sealed class AssetRef<T> : IAuthoredText where T : class
{
    private T? loaded;
    private bool tried;

    /// <summary>An empty reference (nothing authored).</summary>
    public AssetRef() { }

    /// <summary>A reference to the path, for code and tests.</summary>
    public AssetRef(string path) => Text = path;

    /// <inheritdoc/>
    public string Text { get; private set; } = "";

    /// <summary>True when a path was authored.</summary>
    public bool IsSet => Text.Length > 0;

    /// <inheritdoc/>
    public string? Bind(string text, CatalogueLoadContext context)
    {
        Text = text;
        return null;
    }

    /// <summary>The asset, loaded through <see cref="AssetRefs.Resolver"/> on the first call; null when it is not there.</summary>
    public T? Load()
    {
        if (tried) return loaded;
        tried = true;
        if (IsSet && AssetRefs.Resolver?.Invoke(typeof(T), Text) is T value) loaded = value;
        return loaded;
    }

    /// <inheritdoc/>
    public override string ToString() => Text;
}

/// <summary>A template object of <c>assets/templates</c> named by its path, built when first instantiated.</summary>
public sealed class TemplateRef : IAuthoredText
{
    /// <summary>An empty reference (nothing authored).</summary>
    public TemplateRef() { }

    /// <summary>A reference to the template path, for code and tests.</summary>
    public TemplateRef(string path) => Text = path;

    /// <inheritdoc/>
    public string Text { get; private set; } = "";

    /// <summary>True when a template was named.</summary>
    public bool IsSet => Text.Length > 0;

    /// <inheritdoc/>
    public string? Bind(string text, CatalogueLoadContext context)
    {
        Text = text;
        return null;
    }

    /// <summary>The template object, or null when none is named or it cannot be built (the scene loader logs why).</summary>
    public GameObject? Load() => IsSet ? Templates.Load(Text) : null;

    /// <summary>A new instance of the template under the parent, or null when there is no template.</summary>
    public GameObject? Instantiate(Transform? parent = null) => Load() is { } template ? EngineObject.Instantiate(template, parent) : null;

    /// <inheritdoc/>
    public override string ToString() => Text;
}
