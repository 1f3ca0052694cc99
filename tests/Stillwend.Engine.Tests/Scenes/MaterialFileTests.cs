using System.Numerics;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Storage;

namespace Stillwend.Engine.Tests.Scenes;

/// <summary>Scene files name authored materials through the content resolver; one file gives one shared material.</summary>
public class MaterialFileTests : IDisposable
{
    private readonly SceneBed bed = new();
    private readonly ContentAssetResolver resolver;
    private readonly Texture2D dot = new(2, 2) { name = "Dot" };

    public MaterialFileTests()
    {
        resolver = new ContentAssetResolver(Path.Combine(bed.Root, "resources"), Path.Combine(bed.Root, "content"), Path.Combine(bed.Root, "materials"));
        resolver.AddGenerated("made", (type, entry) => entry == "Dot" && type.IsAssignableFrom(typeof(Texture2D)) ? dot : null);
        bed.Director.AssetResolver = resolver;
    }

    public void Dispose()
    {
        resolver.Dispose();
        bed.Dispose();
    }

    private static string Shape(string name, string material)
        => $$"""{ "name": "{{name}}", "components": [{ "type": "MeshFilter", "primitive": "Cube" }, { "type": "MeshRenderer", "sharedMaterial": { "asset": "materials/{{material}}" } }] }""";

    private Material MaterialOf(string name) => GameObject.Find(name)!.GetComponent<MeshRenderer>()!.sharedMaterial!;

    [Fact]
    public void AMaterialFileSetsEverySettingAMaterialHas()
    {
        bed.Write("materials/places/Water.json", """
            // Still water under the moon.
            {
              "shader": "Unlit", "color": "#10204080", "blendMode": "Additive", "renderQueueValue": 1002,
              "mainTexture": { "asset": "made/Dot" }, "mainTextureScale": [70, 60], "mainTextureOffset": [0.25, 0],
              "depthTest": "Always", "enableInstancing": true, "keywords": ["RIPPLES"],
              "colors": { "_TintColor": [1, 0.5, 0.25] }, "floats": { "_Glint": 0.75 }, "ints": { "_Steps": 3 },
              "vectors": { "_Wind": [1, 2, 3, 4] }, "textures": { "_Detail": { "asset": "made/Dot" } },
            }
            """);
        bed.Write("scenes/lake.json", "[" + Shape("Lake", "places/Water") + "]");
        Assert.NotNull(bed.Director.LoadSceneFile("lake.json"));

        var m = MaterialOf("Lake");
        Assert.Empty(bed.T.Log.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
        Assert.Equal(("places/Water", "Unlit", BlendMode.Additive, 1002), (m.name, m.shader, m.blendMode, m.renderQueueValue));
        Assert.Equal(new Color32(0x10, 0x20, 0x40, 0x80), (Color32)m.color);
        Assert.Same(dot, m.mainTexture);
        Assert.Same(dot, m.GetTexture("_Detail"));
        Assert.Equal((new Vector2(70, 60), new Vector2(0.25f, 0)), (m.mainTextureScale, m.mainTextureOffset));
        Assert.Equal((CompareFunction.Always, true, true), (m.depthTest, m.enableInstancing, m.IsKeywordEnabled("RIPPLES")));
        Assert.Equal(new Color(1, 0.5f, 0.25f), m.GetColor(Material.TintColorProperty));
        Assert.Equal((0.75f, 3, new Vector4(1, 2, 3, 4)), (m.GetFloat("_Glint"), m.GetInt("_Steps"), m.GetVector("_Wind")));
    }

    [Fact]
    public void EveryObjectNamingAMaterialSharesOneInstanceAcrossFilesAndLoads()
    {
        bed.Write("materials/Stone.json", """{ "color": [0.2, 0.2, 0.25] }""");
        bed.Write("materials/Glow.json", """{ "shader": "Unlit", "blendMode": "Alpha" }""");
        bed.Write("templates/props/rock.json", Shape("Rock", "Stone"));
        bed.Write("scenes/shore.json", "[" + Shape("Post 1", "Stone") + "," + Shape("Post 2", "Stone") + "," + Shape("Lamp", "Glow") + "]");
        Assert.NotNull(bed.Director.LoadSceneFile("shore.json"));

        var stone = MaterialOf("Post 1");
        Assert.Same(stone, MaterialOf("Post 2"));
        Assert.Same(stone, bed.Director.LoadTemplate("props/rock")!.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.Equal((2000, 3000), (stone.renderQueueValue, MaterialOf("Lamp").renderQueueValue));

        Assert.NotNull(bed.Director.LoadSceneFile("shore.json"));
        Assert.Same(stone, MaterialOf("Post 1"));
        Assert.Empty(bed.ErrorLines);
    }

    [Theory]
    [InlineData(null, "materials/Bad.json: file not found")]
    [InlineData("""{ "color": [1, 1 """, "materials/Bad.json: line 1, column")]
    [InlineData("""{ "colour": [1, 1, 1] }""", "materials/Bad.json: $.colour: unknown field 'colour'")]
    [InlineData("""{ "blendMode": "Soft" }""", "materials/Bad.json: $.blendMode: 'Soft' is not a value of BlendMode")]
    [InlineData("""{ "floats": { "_Glint": "bright" } }""", "materials/Bad.json: $.floats._Glint: expected a number")]
    [InlineData("""[1, 2]""", "materials/Bad.json: $: expected an object of material settings")]
    public void ABadMaterialFileIsOneErrorAndItsObjectsGetTheDefaultMaterial(string? text, string error)
    {
        if (text != null) bed.Write("materials/Bad.json", text);
        bed.Write("materials/Stone.json", """{ "color": [0.2, 0.2, 0.25] }""");
        bed.Write("scenes/shore.json", "[" + Shape("Post 1", "Bad") + "," + Shape("Post 2", "Bad") + "," + Shape("Rock", "Stone") + "]");

        Assert.NotNull(bed.Director.LoadSceneFile("shore.json"));

        var line = Assert.Single(bed.ErrorLines);
        Assert.StartsWith(error, line);
        Assert.EndsWith("the objects naming material 'Bad' get the default material", line);
        var fallback = MaterialOf("Post 1");
        Assert.Same(fallback, MaterialOf("Post 2"));
        Assert.Equal(("Lit", Color.white, BlendMode.Opaque), (fallback.shader, fallback.color, fallback.blendMode));
        Assert.Equal(new Color(0.2f, 0.2f, 0.25f), MaterialOf("Rock").color);
    }

    [Fact]
    public void ATextureDriftMovesASharedMaterialOnceAFrameAndWrapsRound()
    {
        var shared = new Material("Unlit") { mainTextureOffset = new Vector2(0.9f, 0) };
        for (int i = 0; i < 2; i++)
        {
            var go = new GameObject("Water " + i);
            go.AddComponent<MeshRenderer>().sharedMaterial = shared;
            go.AddComponent<TextureDrift>().drift = new Vector2(0.5f, 0);
        }
        bed.T.Frames(36, 1.0 / 72.0); // half a second at 0.5 a second: 0.9 + 0.25 wraps to 0.15
        Assert.InRange(shared.mainTextureOffset.X, 0.14f, 0.16f);
    }
}
