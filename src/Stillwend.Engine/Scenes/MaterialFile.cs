using System.Numerics;
using System.Text.Json;
using Stillwend.Engine.Rendering;

namespace Stillwend.Engine.Scenes;

/// <summary>
/// Reads an authored material: a JSON object whose keys are the material's own settings (<c>shader</c>,
/// <c>color</c>, <c>mainTexture</c>, <c>mainTextureScale</c>, <c>mainTextureOffset</c>, <c>blendMode</c>,
/// <c>renderQueueValue</c>, <c>depthTest</c>, <c>enableInstancing</c>), its named properties (<c>colors</c>,
/// <c>floats</c>, <c>ints</c>, <c>vectors</c>, <c>textures</c>, each an object from property name to value) and its
/// <c>keywords</c>. Values take the forms of scene files; textures are <c>{"asset": "pack/entry"}</c> values (a cube
/// map names its six faces' common stem, see <see cref="Storage.ContentAssetResolver"/>). Without <c>blendMode</c> a
/// material blends as its shader usually does (<see cref="ShaderNames.DefaultBlend"/>).
/// </summary>
public static class MaterialFile
{
    /// <summary>
    /// Reads a material file; <paramref name="label"/> names it in the error, which also gives the place in the
    /// file. Returns null with the error when the file is missing or wrong.
    /// </summary>
    public static Material? Read(string fullPath, string label, string name, IAssetResolver? assets, out string? error)
    {
        var parsed = SceneFiles.Read(fullPath, label);
        if (parsed.Document == null)
        {
            error = parsed.Error;
            return null;
        }
        using var document = parsed.Document;
        return Read(document.RootElement, label, name, assets, out error);
    }

    /// <summary>Reads a material from JSON text (tests, tools).</summary>
    public static Material? Parse(string json, string label, string name, IAssetResolver? assets, out string? error)
    {
        var parsed = SceneFiles.Parse(System.Text.Encoding.UTF8.GetBytes(json), label);
        if (parsed.Document == null)
        {
            error = parsed.Error;
            return null;
        }
        using var document = parsed.Document;
        return Read(document.RootElement, label, name, assets, out error);
    }

    private static Material? Read(JsonElement root, string label, string name, IAssetResolver? assets, out string? error)
    {
        error = null;
        var ctx = new BuildContext(label, new BuildServices(NoTypes, new TemplateLibrary(), assets, null));
        try
        {
            if (root.ValueKind != JsonValueKind.Object) throw ctx.Fail("$", $"expected an object of material settings, found {BuildContext.Describe(root)}");
            var settings = new Settings();
            ValueReader.BindMembers(settings, root, "$", ctx, skipKey: null);
            return settings.Make(name);
        }
        catch (SceneFormatException e)
        {
            error = e.Message;
            return null;
        }
    }

    private static readonly SceneTypeRegistry NoTypes = new([]);

    /// <summary>The keys a material file may hold, with the defaults of a new material.</summary>
    private sealed class Settings
    {
        public string shader { get; set; } = "Lit";
        public Color color { get; set; } = Color.white;
        public Texture? mainTexture { get; set; }
        public Vector2 mainTextureScale { get; set; } = Vector2.One;
        public Vector2 mainTextureOffset { get; set; }
        public BlendMode? blendMode { get; set; }
        public int? renderQueueValue { get; set; }
        public CompareFunction? depthTest { get; set; }
        public bool enableInstancing { get; set; }
        public List<string>? keywords { get; set; }
        public Dictionary<string, Color>? colors { get; set; }
        public Dictionary<string, float>? floats { get; set; }
        public Dictionary<string, int>? ints { get; set; }
        public Dictionary<string, Vector4>? vectors { get; set; }
        public Dictionary<string, Texture?>? textures { get; set; }

        public Material Make(string name)
        {
            var blend = blendMode ?? ShaderNames.DefaultBlend(shader);
            var m = new Material(shader)
            {
                name = name,
                color = color,
                mainTexture = mainTexture,
                mainTextureScale = mainTextureScale,
                mainTextureOffset = mainTextureOffset,
                blendMode = blend,
                enableInstancing = enableInstancing,
            };
            // A blending material draws with the transparent objects unless its queue is given.
            m.renderQueueValue = renderQueueValue ?? (blend != BlendMode.Opaque ? 3000 : 2000);
            if (depthTest is { } test) m.depthTest = test;
            if (keywords != null) foreach (var k in keywords) m.EnableKeyword(k);
            if (colors != null) foreach (var kv in colors) m.SetColor(kv.Key, kv.Value);
            if (floats != null) foreach (var kv in floats) m.SetFloat(kv.Key, kv.Value);
            if (ints != null) foreach (var kv in ints) m.SetInt(kv.Key, kv.Value);
            if (vectors != null) foreach (var kv in vectors) m.SetVector(kv.Key, kv.Value);
            if (textures != null) foreach (var kv in textures) m.SetTexture(kv.Key, kv.Value);
            return m;
        }
    }
}
