/*
 * Follows a material from its JSON file to the renderer that shows it. Each test writes material
 * and scene files into the SceneBed's private folder, loads the scene through the director, and
 * reads the result back from the named object's MeshRenderer. The resolver built in the
 * constructor joins the two: it finds files under "materials/" and asks a generator for names
 * under "made/". Between them the tests cover reading of settings, sharing of instances, the
 * fallback for bad files, blending by shader, material lists, cube maps and texture drift.
 */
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
    /// <summary>
    /// Owned by this class rather than by the bed, so it is disposed here.
    /// </summary>
    private readonly ContentAssetResolver resolver;
    /// <summary>
    /// Kept as one instance so that tests can compare by reference what a material ends up holding.
    /// </summary>
    private readonly Texture2D dot = new(2, 2) { name = "Dot" };
    /// <summary>
    /// Read by the generator at each request, so a test can add faces after the resolver has been
    /// built.
    /// </summary>
    private readonly Dictionary<string, Texture2D> faces = new(StringComparer.Ordinal);

    public MaterialFileTests()
    {
        // The three folders lie under the bed's root, so files added with bed.Write are found by
        // the resolver.
        resolver = new ContentAssetResolver(Path.Combine(bed.Root, "resources"), Path.Combine(bed.Root, "content"), Path.Combine(bed.Root, "materials"));
        // Answers only requests whose type can hold a Texture2D. A request for a Cubemap or a
        // Material gets null, so a cube has to be put together from its single faces. Unknown
        // entries give null too.
        resolver.AddGenerated("made", (type, entry) => !type.IsAssignableFrom(typeof(Texture2D)) ? null
            : entry == "Dot" ? dot : faces.GetValueOrDefault(entry));
        // Replaces the resolver that SceneBed installed, and must happen before a test loads a
        // scene.
        bed.Director.AssetResolver = resolver;
    }

    public void Dispose()
    {
        resolver.Dispose();
        bed.Dispose();
    }

    /// <summary>
    /// Builds the JSON of one cube object whose renderer names a material file. The material is
    /// given relative to the materials folder and without ".json", as in "places/Water". Callers
    /// add the list brackets when a scene needs them.
    /// </summary>
    private static string Shape(string name, string material)
        => $$"""{ "name": "{{name}}", "components": [{ "type": "MeshFilter", "primitive": "Cube" }, { "type": "MeshRenderer", "sharedMaterial": { "asset": "materials/{{material}}" } }] }""";

    /// <summary>
    /// Finds the object by name in the loaded scene, so names must differ within a test. It reads
    /// sharedMaterial because materials hands out copies, which would defeat the reference checks.
    /// </summary>
    private Material MaterialOf(string name) => GameObject.Find(name)!.GetComponent<MeshRenderer>()!.sharedMaterial!;

    [Fact]
    public void AMaterialFileSetsEverySettingAMaterialHas()
    {
        // The leading comment and the comma before the closing brace are part of the test: both
        // must be accepted without a warning.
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
        // Checked before the values, so that an unknown field or a missing texture shows up by its
        // message.
        Assert.Empty(bed.T.Log.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
        // The material takes its name from its path below the materials folder, with the subfolder
        // kept and the extension dropped.
        Assert.Equal(("places/Water", "Unlit", BlendMode.Additive, 1002), (m.name, m.shader, m.blendMode, m.renderQueueValue));
        // The hex digits are read as red, green, blue and alpha: 80 at the end is the alpha, 128
        // of 255.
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
        // Neither file gives a renderQueueValue, so the queue has to follow from the blending:
        // 2000 for the opaque Stone and 3000 for the Alpha one.
        bed.Write("materials/Stone.json", """{ "color": [0.2, 0.2, 0.25] }""");
        bed.Write("materials/Glow.json", """{ "shader": "Unlit", "blendMode": "Alpha" }""");
        bed.Write("templates/props/rock.json", Shape("Rock", "Stone"));
        bed.Write("scenes/shore.json", "[" + Shape("Post 1", "Stone") + "," + Shape("Post 2", "Stone") + "," + Shape("Lamp", "Glow") + "]");
        Assert.NotNull(bed.Director.LoadSceneFile("shore.json"));

        var stone = MaterialOf("Post 1");
        Assert.Same(stone, MaterialOf("Post 2"));
        // A template lies in another file and is loaded by another call, yet must get the instance
        // the scene already uses.
        Assert.Same(stone, bed.Director.LoadTemplate("props/rock")!.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.Equal((2000, 3000), (stone.renderQueueValue, MaterialOf("Lamp").renderQueueValue));

        // Loading the same scene again must reuse the material rather than read a second one from
        // the file.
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
        // A null text stands for the case in which the file does not exist.
        if (text != null) bed.Write("materials/Bad.json", text);
        bed.Write("materials/Stone.json", """{ "color": [0.2, 0.2, 0.25] }""");
        // Two objects name the bad material, to show that the error is given once per material and
        // not once per object. Rock shows that a good material in the same scene is unaffected.
        bed.Write("scenes/shore.json", "[" + Shape("Post 1", "Bad") + "," + Shape("Post 2", "Bad") + "," + Shape("Rock", "Stone") + "]");

        // A bad material does not fail the scene, unlike an error in the scene file itself.
        Assert.NotNull(bed.Director.LoadSceneFile("shore.json"));

        var line = Assert.Single(bed.ErrorLines);
        // Only the start is compared, since the JSON reader's column and wording may follow it.
        Assert.StartsWith(error, line);
        Assert.EndsWith("the objects naming material 'Bad' get the default material", line);
        var fallback = MaterialOf("Post 1");
        // Both objects share one fallback instance, just as they would have shared the material
        // they named.
        Assert.Same(fallback, MaterialOf("Post 2"));
        Assert.Equal(("Lit", Color.white, BlendMode.Opaque), (fallback.shader, fallback.color, fallback.blendMode));
        Assert.Equal(new Color(0.2f, 0.2f, 0.25f), MaterialOf("Rock").color);
    }

    [Fact]
    public void ATextureDriftMovesASharedMaterialOnceAFrameAndWrapsRound()
    {
        // Two objects drift the same material, so it must move once per frame and not once per
        // object. Moving it twice would give 0.9 + 0.5 = 1.4, which wraps to 0.4 and falls outside
        // the range checked below.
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

    /// <summary>
    /// The first six rows leave blendMode out and get the default of the shader. The last two state
    /// one, which wins over that default in both directions.
    /// </summary>
    [Theory]
    [InlineData("Waves", null, BlendMode.Alpha)]
    [InlineData("Dissolve", null, BlendMode.Alpha)]
    [InlineData("Streaks", null, BlendMode.Additive)]
    [InlineData("Scattering/Sky", null, BlendMode.Additive)]
    [InlineData("Scattering/Ground", null, BlendMode.Opaque)]
    [InlineData("Reflection", null, BlendMode.Opaque)]
    [InlineData("Streaks", "Alpha", BlendMode.Alpha)]
    [InlineData("Waves", "Opaque", BlendMode.Opaque)]
    public void AMaterialFileWithoutBlendingBlendsAsItsShaderDoes(string shader, string? blendMode, BlendMode expected)
    {
        // The fragment starts with the quote-free comma that joins it to the shader entry, so with
        // no blendMode the object still closes as valid JSON.
        string blend = blendMode == null ? "" : $$""", "blendMode": "{{blendMode}}" """;
        bed.Write("materials/Layer.json", $$"""{ "shader": "{{shader}}"{{blend}} }""");
        bed.Write("scenes/shore.json", "[" + Shape("Layer", "Layer") + "]");
        Assert.NotNull(bed.Director.LoadSceneFile("shore.json"));

        var m = MaterialOf("Layer");
        // The queue follows the blending in effect, not the shader: Waves made Opaque drops to
        // 2000, Streaks stays at 3000 with either blending.
        Assert.Equal((shader, expected, expected == BlendMode.Opaque ? 2000 : 3000), (m.shader, m.blendMode, m.renderQueueValue));
        Assert.DoesNotContain(bed.T.Log, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void ASceneFileGivesARendererItsMaterialsInOrderAndAMissingOneLeavesAnEmptySlot()
    {
        bed.Write("materials/Foam1.json", """{ "shader": "Waves" }""");
        bed.Write("materials/Foam3.json", """{ "shader": "Waves", "color": [1, 1, 1, 0.5] }""");
        // The middle entry has no file and no generated asset, which puts the gap between two good
        // materials, where closing it up would shift Foam3 to index 1.
        bed.Write("scenes/shore.json", """
            [{ "name": "Strip", "components": [{ "type": "MeshFilter", "primitive": "Plane" }, { "type": "MeshRenderer",
               "sharedMaterials": [{ "asset": "materials/Foam1" }, { "asset": "made/NoSuchMaterial" }, { "asset": "materials/Foam3" }] }] }]
            """);
        Assert.NotNull(bed.Director.LoadSceneFile("shore.json"));

        var renderer = GameObject.Find("Strip")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(new[] { "Foam1", null, "Foam3" }, renderer.sharedMaterials.Select(m => m?.name));
        // A missing asset is one warning naming it, and no error.
        Assert.Contains("made/NoSuchMaterial", Assert.Single(bed.T.Log, e => e.Level == LogLevel.Warning).Message);
        // Copies of the list keep the slots, so a material's index names the same layer.
        Assert.Equal(new[] { "Foam1 (Instance)", null, "Foam3 (Instance)" }, renderer.materials.Select(m => m?.name));
        Assert.Empty(bed.ErrorLines);
    }

    [Fact]
    public void ACubeMapIsNamedByTheStemOfItsSixFaces()
    {
        string[] suffixes = ["_px", "_nx", "_py", "_ny", "_pz", "_nz"];
        foreach (var s in suffixes) faces["Night" + s] = new Texture2D(4, 4) { name = "Night" + s };
        // The range leaves out "_nz", so this set has five faces.
        foreach (var s in suffixes[..5]) faces["Half" + s] = new Texture2D(4, 4);
        // Here all six faces exist, but the last is 4 by 2 while the others are 4 by 4.
        foreach (var s in suffixes) faces["Odd" + s] = new Texture2D(4, s == "_nz" ? 2 : 4);
        bed.Write("materials/Mirror.json", """
            { "shader": "Reflection", "textures": { "_FriCubeMap": { "asset": "made/Night" }, "_Half": { "asset": "made/Half" }, "_Odd": { "asset": "made/Odd" } } }
            """);
        bed.Write("scenes/hall.json", "[" + Shape("Mirror", "Mirror") + "]");
        Assert.NotNull(bed.Director.LoadSceneFile("hall.json"));

        var m = MaterialOf("Mirror");
        var cube = Assert.IsType<Cubemap>(m.GetTexture("_FriCubeMap"));
        // The faces must come in the order of the suffixes: plus before minus, for x, y and then
        // z.
        Assert.Equal(suffixes.Select(s => "Night" + s), cube.Faces.Select(f => f.name));
        // Asking the resolver directly gives the cube the material holds, so it is built once and
        // kept.
        Assert.Same(cube, resolver.Resolve(typeof(Cubemap), "made", "Night"));
        // Five faces are no cube, and faces of two sizes are one Warning: both leave the property unset.
        Assert.Null(m.GetTexture("_Half"));
        Assert.Null(m.GetTexture("_Odd"));
        var warnings = bed.T.Log.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        // Only the set with odd sizes is looked for among the warnings, because Contains allows
        // others beside it.
        Assert.Contains(warnings, w => w.StartsWith("Cube map 'made/Odd'", StringComparison.Ordinal));
        Assert.Empty(bed.ErrorLines);
    }
}
