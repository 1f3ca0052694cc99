using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;

namespace Stillwend.Tests.Platform;

public class PictureSettingsTests
{
    private sealed class AppBed : IDisposable
    {
        public readonly PlatformBed Bed;
        public readonly AppManager App;

        public AppBed()
        {
            Bed = new PlatformBed(withPlatform: false);
            App = Overlord.AppManager!; // the root object's state manager; a second one would destroy itself
        }

        public void Dispose() => Bed.Dispose(); // the state manager goes with the root object
    }

    [Theory]
    [InlineData(null, null, 1f, 1f)]
    [InlineData(1.4f, null, 1.4f, 1f)]
    [InlineData(0.8f, 1.3f, 0.8f, 1.3f)]
    [InlineData(0f, 1.3f, 1f, 1f)] // a stored brightness of 0 would black the picture out
    public void StoredBrightnessAndContrastReachThePostEffectOnceItExists(float? brightness, float? contrast, float expectedBrightness, float expectedContrast)
    {
        using var t = new AppBed();
        if (brightness is { } b) t.Bed.Prefs.SetFloat("Brightness", b);
        if (contrast is { } c) t.Bed.Prefs.SetFloat("Contrast", c);
        t.App.StartRoutine(t.App.ApplyBrightnessAndContrastSettings());
        t.Bed.Frames(3);

        var effect = new GameObject("Camera").AddComponent<PostEffect>();
        effect.brightness = 0.3f;
        effect.contrast = 0.3f;
        t.Bed.Root.postEffect = effect;
        t.Bed.Frames(2);

        Assert.Equal(expectedBrightness, effect.brightness, 4);
        Assert.Equal(expectedContrast, effect.contrast, 4);
    }

    [Fact]
    public void WindToggleSwapsMatchingMaterialsInEverySlotAndBack()
    {
        using var t = new AppBed();
        var calmLeaves = new Material { name = "Leaves" };
        var windyLeaves = new Material { name = "LeavesWind" };
        var calmGrass = new Material { name = "Grass" };
        var windyGrass = new Material { name = "GrassWind" };
        t.Bed.Root.noWindMaterials = new List<Material> { calmLeaves, calmGrass };
        t.Bed.Root.windMaterials = new List<Material> { windyLeaves, windyGrass };
        var rock = new Material { name = "Rock" };
        var shortName = new Material { name = "Sky" }; // shorter than the instance suffix

        var tree = new GameObject("Tree").AddComponent<MeshRenderer>();
        tree.sharedMaterials = new[] { rock, calmLeaves };
        _ = tree.materials; // the renderer's own copies, named with the instance suffix
        var meadow = new GameObject("Meadow").AddComponent<MeshRenderer>();
        meadow.sharedMaterials = new[] { calmGrass, shortName, calmLeaves };

        t.Bed.Root.windToggledOn = true;
        t.App.ReplaceWindMaterials();
        Assert.Equal(new[] { "Rock (Instance)", "LeavesWind" }, tree.sharedMaterials.Select(m => m.name));
        Assert.Equal(new[] { windyGrass, shortName, windyLeaves }, meadow.sharedMaterials);

        t.Bed.Root.windToggledOn = false;
        t.App.ReplaceWindMaterials();
        Assert.Same(calmLeaves, tree.sharedMaterials[1]);
        Assert.Equal(new[] { calmGrass, shortName, calmLeaves }, meadow.sharedMaterials);
    }

    [Fact]
    public void VideoCopyLeavesAVideoThatIsAlreadyThere()
    {
        using var t = new AppBed();
        string root = Path.Combine(Path.GetTempPath(), "stillwend-videos-" + Guid.NewGuid().ToString("N"));
        var previousPaths = Stillwend.Engine.Storage.AppPaths.Current;
        Stillwend.Engine.Storage.AppPaths.Current = new Stillwend.Engine.Storage.AppPaths(root);
        string folder = Overlord.videosFolderInBuild;
        try
        {
            Directory.CreateDirectory(folder);
            string path = Path.Combine(folder, "lake.mp4");
            File.WriteAllText(path, "kept");
            AppManager.Session.MeditationSettings.Environment = new Environment { VideoFileName = "lake" };

            int before = t.Bed.EngineLines.Count; // the root object's own pack loading speaks of the video pack at creation
            t.App.StartRoutine(t.App.LoadAndAssignVideoFromAssetBundle());
            t.Bed.Frames(3);

            Assert.Equal("kept", File.ReadAllText(path));
            Assert.DoesNotContain(t.Bed.EngineLines.Skip(before), l => l.Contains("video pack"));
        }
        finally
        {
            AppManager.Session.MeditationSettings.Environment = null;
            Stillwend.Engine.Storage.AppPaths.Current = previousPaths;
            Directory.Delete(root, recursive: true);
        }
    }
}
