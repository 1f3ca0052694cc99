/*
 * Tests three jobs of the application manager on a root object without a platform: applying stored
 * brightness and contrast, swapping wind materials, and copying a meditation video. Each test
 * starts its own root with StartRoot, prepares preferences, materials or a file, and only then
 * calls the manager through App. Work started as a routine shows its result only after frames have
 * run. The video test also touches the static session, which it clears itself.
 */
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Platform;

public class PictureSettingsTests
{
    /// <summary>The root object with no platform; its state manager is the one the tests call.</summary>
    private static TestHost StartRoot() => PlatformSteps.StartRoot(new HostOptions { WithPlatform = false });

    /// <summary>
    /// Looked up on each use instead of cached, because each test builds a new root object with its
    /// own manager.
    /// </summary>
    private static AppManager App => Overlord.AppManager!;

    /// <summary>
    /// A stored brightness of 0 resets both values, so the last row expects contrast 1 although 1.3
    /// was stored.
    /// </summary>
    [Theory]
    [InlineData(null, null, 1f, 1f)]
    [InlineData(1.4f, null, 1.4f, 1f)]
    [InlineData(0.8f, 1.3f, 0.8f, 1.3f)]
    [InlineData(0f, 1.3f, 1f, 1f)] // a stored brightness of 0 would black the picture out
    public void StoredBrightnessAndContrastReachThePostEffectOnceItExists(float? brightness, float? contrast, float expectedBrightness, float expectedContrast)
    {
        using var t = StartRoot();
        if (brightness is { } b) t.Prefs.SetFloat("Brightness", b);
        if (contrast is { } c) t.Prefs.SetFloat("Contrast", c);
        // The routine starts while no post effect exists and must still be waiting three frames
        // later, when the effect is assigned.
        App.StartRoutine(App.ApplyBrightnessAndContrastSettings());
        t.Frames(3);

        var effect = new GameObject("Camera").AddComponent<PostEffect>();
        // 0.3 matches none of the expected values, so a pass proves that the routine wrote both
        // fields.
        effect.brightness = 0.3f;
        effect.contrast = 0.3f;
        t.Root.postEffect = effect;
        t.Frames(2);

        Assert.Equal(expectedBrightness, effect.brightness, 4);
        Assert.Equal(expectedContrast, effect.contrast, 4);
    }

    [Fact]
    public void WindToggleSwapsMatchingMaterialsInEverySlotAndBack()
    {
        using var t = StartRoot();
        var calmLeaves = new Material { name = "Leaves" };
        var windyLeaves = new Material { name = "LeavesWind" };
        var calmGrass = new Material { name = "Grass" };
        var windyGrass = new Material { name = "GrassWind" };
        // Both lists hold the plants in the same order, leaves at 0 and grass at 1.
        t.Root.noWindMaterials = new List<Material> { calmLeaves, calmGrass };
        t.Root.windMaterials = new List<Material> { windyLeaves, windyGrass };
        var rock = new Material { name = "Rock" };
        var shortName = new Material { name = "Sky" }; // shorter than the instance suffix

        var tree = new GameObject("Tree").AddComponent<MeshRenderer>();
        tree.sharedMaterials = new[] { rock, calmLeaves };
        _ = tree.materials; // the renderer's own copies, named with the instance suffix
        var meadow = new GameObject("Meadow").AddComponent<MeshRenderer>();
        meadow.sharedMaterials = new[] { calmGrass, shortName, calmLeaves };

        t.Root.windToggledOn = true;
        App.ReplaceWindMaterials();
        // Names are compared here because the rock in this renderer is a copy, not the object
        // created above.
        Assert.Equal(new[] { "Rock (Instance)", "LeavesWind" }, tree.sharedMaterials.Select(m => m.name));
        Assert.Equal(new[] { windyGrass, shortName, windyLeaves }, meadow.sharedMaterials);

        t.Root.windToggledOn = false;
        App.ReplaceWindMaterials();
        // Switching back yields the shared calm material itself, not the instance copy that filled
        // the slot before the first swap.
        Assert.Same(calmLeaves, tree.sharedMaterials[1]);
        Assert.Equal(new[] { calmGrass, shortName, calmLeaves }, meadow.sharedMaterials);
    }

    [Fact]
    public void VideoCopyLeavesAVideoThatIsAlreadyThere()
    {
        using var t = StartRoot();
        string folder = Overlord.videosFolderInBuild;
        try
        {
            Directory.CreateDirectory(folder);
            string path = Path.Combine(folder, "lake.mp4");
            // The text marks the file: had the copy replaced it, the content read below would
            // differ.
            File.WriteAllText(path, "kept");
            AppManager.Session.MeditationSettings.Environment = new Environment { VideoFileName = "lake" };

            int before = t.EngineTexts.Count; // the root object's own pack loading speaks of the video pack at creation
            App.StartRoutine(App.LoadAndAssignVideoFromAssetBundle());
            t.Frames(3);

            Assert.Equal("kept", File.ReadAllText(path));
            Assert.DoesNotContain(t.EngineTexts.Skip(before), l => l.Contains("video pack"));
        }
        finally
        {
            // The session is static and outlives the host, so an environment left here would reach
            // later tests.
            AppManager.Session.MeditationSettings.Environment = null;
        }
    }
}
