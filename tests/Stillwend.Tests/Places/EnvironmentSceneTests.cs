using Stillwend.Engine.Audio;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Scenes;
using Stillwend.Engine.Storage;

namespace Stillwend.Tests.Places;

/// <summary>The authored environment scenes load through the real loader with the application's components and shared materials, and hold what the application looks for.</summary>
public class EnvironmentSceneTests : IDisposable
{
    private static readonly string[] Ambiences = ["waves", "wind_environment", "rain", "stream", "crickets", "fire", "birds", "cave", "waterfall"];

    private readonly TestWorld t = new();
    private readonly string root = Path.Combine(Path.GetTempPath(), "stillwend-envs-" + Guid.NewGuid().ToString("N")[..12]);
    private readonly RecordingClips clips;
    private readonly SceneDirector director;

    public EnvironmentSceneTests()
    {
        string repoScenes = Path.Combine(AppPaths.FindAssets(AppContext.BaseDirectory) ?? throw new DirectoryNotFoundException("no assets folder"), "scenes");
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        foreach (var (file, _) in Scenes()) File.Copy(Path.Combine(repoScenes, file), Path.Combine(root, "scenes", file));
        File.WriteAllText(Path.Combine(root, "scenes", "build.json"), """{ "scenes": [] }""");
        director = SceneManager.Initialise(t.World, root, AppContent.SceneTypes);
        clips = new RecordingClips(AppContent.CreateResolver(Path.Combine(PlaceBed.Assets, "resources"), Path.Combine(PlaceBed.Assets, "content"), Path.Combine(PlaceBed.Assets, "materials")));
        director.AssetResolver = clips;
    }

    public void Dispose()
    {
        clips.Content.Dispose();
        t.Dispose();
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }

    private static IEnumerable<(string File, string[] Sounds)> Scenes() =>
    [
        ("forest_dusk.json", ["Forest_Area_Environment_Audio_01", "Forest_Area_Environment_Audio_02"]),
        ("onboarding_meadow.json", ["River_Meadows_Environment_Audio_01", "River_Meadows_Environment_Audio_02"]),
    ];

    public static TheoryData<string> Files => new() { "forest_dusk.json", "onboarding_meadow.json" };

    [Theory]
    [MemberData(nameof(Files))]
    public void AnEnvironmentLoadsCleanlyWithTheObjectsTheApplicationLooksFor(string file)
    {
        var scene = director.LoadSceneFile(file);
        t.Frames(3);

        Assert.NotNull(scene);
        Assert.Empty(t.Log.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
        var parent = Assert.Single(GameObject.FindAllWithTag("SceneParent"));
        foreach (var tag in new[] { "Animals", "Particles" })
        {
            var holder = Assert.Single(GameObject.FindAllWithTag(tag));
            Assert.Equal(tag, holder.name);
            Assert.True(holder.transform.IsChildOf(parent.transform));
        }
        Assert.Single(EngineObject.FindAll<AudioReverbZone>());

        var expected = Scenes().First(s => s.File == file).Sounds;
        var sounds = GameObject.FindAllWithTag("AudioEnvironment");
        Assert.Equal(expected.OrderBy(n => n), sounds.Select(s => s.name).OrderBy(n => n));
        foreach (var sound in sounds)
        {
            var source = sound.GetComponent<AudioSource>()!;
            Assert.NotNull(source.clip);
            Assert.True(source.loop && source.isPlaying, sound.name + " loops from the start");
        }
        Assert.All(clips.Asked, key => Assert.Contains(key, Ambiences.Select(a => "resources/Audio/Ambience/" + a)));

        // The sky and air are the scene's own; the desktop draws with a software rasteriser in CI, so the places stay modest.
        Assert.NotNull(t.World.Service<RenderSettingsState>().skybox);
        int triangles = 0;
        foreach (var filter in EngineObject.FindAll<MeshFilter>()) triangles += (filter.sharedMesh?.triangles.Length ?? 0) / 3;
        Assert.InRange(triangles, 2000, 14000);

        // Every surface comes from an authored material file, one instance for all the objects that name it.
        var byName = new Dictionary<string, Material>();
        foreach (var renderer in EngineObject.FindAll<Renderer>())
        {
            var material = renderer.sharedMaterial;
            Assert.True(material != null, renderer.gameObject.name + " has a material");
            if (byName.TryGetValue(material!.name, out var seen)) Assert.Same(seen, material);
            else byName[material.name] = material;
        }
    }

    [Fact]
    public void UnloadingAnEnvironmentGivesBackTheDefaultSky()
    {
        var scene = director.LoadSceneFile("forest_dusk.json")!;
        Assert.NotNull(t.World.Service<RenderSettingsState>().skybox);
        director.UnloadScene(scene);
        Assert.Null(t.World.Service<RenderSettingsState>().skybox);
    }

    /// <summary>Answers clips with silence and records which it was asked for; everything else is real content.</summary>
    private sealed class RecordingClips(ContentAssetResolver content) : IAssetResolver
    {
        public ContentAssetResolver Content { get; } = content;

        public List<string> Asked { get; } = new();

        public object? Resolve(Type wantedType, string pack, string entry)
        {
            if (wantedType != typeof(AudioClip)) return Content.Resolve(wantedType, pack, entry);
            Asked.Add(pack + "/" + entry);
            return AudioClip.Create(entry, 1, 8000, new float[800]);
        }
    }
}
