/*
 * Runs motion, atmosphere and skybox components from JSON scenes and checks the poses and render
 * settings they produce. Load writes the scene into the bed's folder, has the director load it and
 * returns the first root object; the tests then step frames or read RenderSettingsState from the
 * world. The last test needs no scene and asks ShaderFallback directly which shader a material is
 * drawn with.
 */
using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Tests.Scenes;

namespace Stillwend.Engine.Tests.Rendering;

/// <summary>The motion and atmosphere components, authored the way scene files author them.</summary>
public class AmbientComponentsTests : IDisposable
{
    private readonly SceneBed bed = new();

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// Takes the objects without the array brackets. A scene that loads but logs an error fails
    /// here, so a misspelt type or property shows up before the test's own checks.
    /// </summary>
    private GameObject Load(string objects)
    {
        bed.Write("scenes/place.json", "[" + objects + "]");
        Assert.NotNull(bed.Director.LoadSceneFile("place.json"));
        Assert.Empty(bed.ErrorLines);
        return bed.Director.GetActiveScene().RootObjects[0];
    }

    [Fact]
    public void GentleMotionMovesRoundTheAuthoredPoseAndComesBackAfterAPeriod()
    {
        var go = Load("""
            { "name": "Swan", "transform": { "position": [2, 0, 5] },
              "components": [{ "type": "GentleMotion", "bob": [0, 0.5, 0], "period": 4, "circleRadius": 3, "circlePeriod": 8 }] }
            """);
        // A tiny first step lets the component place the object, so start is a pose on its path
        // and not the authored position at the centre of the circle.
        bed.T.Frame(0.001);
        var start = go.transform.localPosition;
        bed.T.Frames(72, 1.0 / 72.0);
        Assert.InRange(go.transform.localPosition.Y, 0.45f, 0.5f); // a quarter period: the top of the bob
        // Height is left out, as the bob changes it: in the ground plane the object stays 3 from
        // the authored x 2 and z 5.
        Assert.InRange(Vector2.Distance(new Vector2(go.transform.localPosition.X, go.transform.localPosition.Z), new Vector2(2, 5)), 2.99f, 3.01f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // With the 72 frames before, 575 frames have passed since start, one short of 8 s. That is
        // one full circle and two bobs of 4 s. The missing frame leaves a gap of about 0.035
        // (circle 2π·3/8/72 ≈ 0.033, bob ≈ 0.011), which the limit of 0.05 allows.
        bed.T.Frames(7 * 72 - 1, 1.0 / 72.0);
        Assert.InRange(Vector3.Distance(go.transform.localPosition, start), 0f, 0.05f);
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 64 * 1024); // the world's own frame work, not the motion
    }

    [Fact]
    public void AnAtmosphereSetsTheSkyAndAirAndLeavesTheDefaultsWhenItGoes()
    {
        var go = Load("""
            { "name": "Air", "components": [{ "type": "SceneAtmosphere", "skyTop": [0, 0, 0.1], "skyHorizon": [0.5, 0.3, 0.4],
              "ambientLight": [0.3, 0.2, 0.4], "fogColor": [0.2, 0.1, 0.3], "fogDensity": 0.02 }] }
            """);
        var settings = bed.T.World.Service<RenderSettingsState>();
        Assert.Equal("Sky/Gradient", settings.skybox!.shader);
        Assert.Equal(new Color(0.5f, 0.3f, 0.4f), settings.skybox.GetColor(Skybox.HorizonColor));
        Assert.Equal((true, 0.02f, new Color(0.3f, 0.2f, 0.4f)), (settings.fog, settings.fogDensity, settings.ambientLight));

        // No frame runs after this, so the settings have to be put back during the destruction
        // itself.
        EngineObject.DestroyImmediate(go);
        Assert.Null(settings.skybox);
        Assert.False(settings.fog);
    }

    /// <summary>
    /// Both orders of the two components are tried, because the sky must not depend on which of
    /// them is set up first.
    /// </summary>
    [Theory]
    [InlineData("""[{ "type": "SceneAtmosphere" }, { "type": "Skybox", "material": { "asset": "materials/Night" } }]""")]
    [InlineData("""[{ "type": "Skybox", "material": { "asset": "materials/Night" } }, { "type": "SceneAtmosphere" }]""")]
    public void AnAtmosphereDrawsTheSkyboxMaterialOfItsObjectSoTurningThatMaterialTurnsTheSky(string components)
    {
        bed.Write("materials/Night.json", """{ "shader": "Sky/Cubemap" }""");
        using var resolver = new Engine.Storage.ContentAssetResolver(Path.Combine(bed.Root, "resources"), Path.Combine(bed.Root, "content"), Path.Combine(bed.Root, "materials"));
        // The resolver has to be in place before Load, since the scene refers to its material by
        // asset name.
        bed.Director.AssetResolver = resolver;
        var go = Load($$"""{ "name": "Air", "components": {{components}} }""");
        var settings = bed.T.World.Service<RenderSettingsState>();
        var sky = go.GetComponent<Skybox>()!.material!;
        // It has to be the same instance, not an equal copy; otherwise the rotation set below
        // would not reach the drawn sky.
        Assert.Same(sky, settings.skybox);
        sky.SetFloat(Skybox.RotationProperty, 40f);
        Assert.Equal(40f, settings.skybox!.GetFloat(Skybox.RotationProperty));

        EngineObject.DestroyImmediate(go);
        Assert.Null(settings.skybox);
    }

    [Fact]
    public void AnUnknownShaderDrawsUnlitWithOneWarningPerName()
    {
        var fallback = new ShaderFallback();
        // ToList runs the lazy query here, so the warnings exist before the log is read. Glass
        // comes from materials 1, 2 and 5 but is reported once, for material 1.
        var shaders = new[] { "Waves", "Glass", "Glass", "Lit", "Fur", "Glass", "Reflection" }
            .Select((name, i) => fallback.Resolve(new Material(name) { name = "Material " + i })).ToList();

        Assert.Equal(new[] { "Waves", "Unlit", "Unlit", "Lit", "Unlit", "Unlit", "Reflection" }, shaders);
        var warnings = bed.T.Log.Where(e => e.Level == Logging.LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Equal(new[] { "Renderer: unknown shader 'Glass' of material 'Material 1'; drawn unlit", "Renderer: unknown shader 'Fur' of material 'Material 4'; drawn unlit" }, warnings);
    }
}
