/*
 * Loads the authored environment scenes into a TestWorld and checks objects, sounds, materials,
 * paths and mesh budget. The constructor copies the listed scenes and the particle templates to a
 * temporary root, starts the director there and then swaps in RecordingClips, which answers audio
 * with short silence and passes other requests to the real content. The tests load a scene by file
 * name, run a few frames where components need to settle, and search the world. Dispose closes the
 * content and the world before it deletes the copy.
 */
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
    /// <summary>
    /// The ambience entries a scene may ask for. A scene that uses another clip fails the load test
    /// until its name is added here.
    /// </summary>
    private static readonly string[] Ambiences = ["waves", "wind_environment", "rain", "stream", "crickets", "fire", "birds", "cave", "waterfall"];

    private readonly TestWorld t = new();
    /// <summary>
    /// Twelve hex digits of a new GUID keep test instances that run side by side out of each
    /// other's folders.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "stillwend-envs-" + Guid.NewGuid().ToString("N")[..12]);
    private readonly RecordingClips clips;
    private readonly SceneDirector director;

    public EnvironmentSceneTests()
    {
        string repoScenes = Path.Combine(AppPaths.FindAssets(AppContext.BaseDirectory) ?? throw new DirectoryNotFoundException("no assets folder"), "scenes");
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        // Only files listed in Scenes() are copied, so a place missing from that table cannot be
        // loaded here. The subfolder is made first because File.Copy does not create it.
        foreach (var (file, _) in Scenes())
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, "scenes", file))!);
            File.Copy(Path.Combine(repoScenes, file), Path.Combine(root, "scenes", file));
        }
        // The particle effects the places hold are templates.
        string particles = Path.Combine(Path.GetDirectoryName(repoScenes)!, "templates", "particles");
        Directory.CreateDirectory(Path.Combine(root, "templates", "particles"));
        foreach (var template in Directory.GetFiles(particles, "*.json")) File.Copy(template, Path.Combine(root, "templates", "particles", Path.GetFileName(template)));
        // The build list stays empty because the tests name their scene files directly.
        File.WriteAllText(Path.Combine(root, "scenes", "build.json"), """{ "scenes": [] }""");
        director = SceneManager.Initialise(t.World, root, AppContent.SceneTypes);
        clips = new RecordingClips(AppContent.CreateResolver(Path.Combine(PlaceBed.Assets, "resources"), Path.Combine(PlaceBed.Assets, "content"), Path.Combine(PlaceBed.Assets, "materials")));
        // Set before any test loads a scene, so that the scene's clip requests reach the recorder.
        director.AssetResolver = clips;
    }

    public void Dispose()
    {
        clips.Content.Dispose();
        t.Dispose();
        // A file still held open must not fail a test that has otherwise passed, so an IOException
        // leaves the folder behind.
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Pairs each scene file with the names of its objects tagged AudioEnvironment. The names are
    /// those of the objects, not of the clips they play. A new place needs a row here and an entry
    /// in Files: the load test looks its row up with First, which throws when there is none.
    /// </summary>
    private static IEnumerable<(string File, string[] Sounds)> Scenes() =>
    [
        ("forest_dusk.json", ["Forest_Area_Environment_Audio_01", "Forest_Area_Environment_Audio_02"]),
        ("onboarding_meadow.json", ["River_Meadows_Environment_Audio_01", "River_Meadows_Environment_Audio_02"]),
        ("environments/jungle_canopy.json", ["rainforest_ambience", "rainforest_trees", "waterfall_little"]),
        ("environments/zen_garden.json", ["Japan_Environment_Audio_01", "Japan_Environment_Audio_02"]),
        ("environments/mountain_meadow.json", ["Meadows_Sunrise_Environment_Audio_01", "Meadows_Sunrise_Environment_Audio_02"]),
        ("environments/river_bend.json", ["River_Meadows_Environment_Audio_01", "River_Meadows_Environment_Audio_02"]),
        ("environments/waterfall_glen.json", ["Colorado_Waterfalls_Environment_Audio_01", "Colorado_Waterfalls_Environment_Audio_02", "Colorado_Waterfalls_Environment_Audio_03"]),
    ];

    public static TheoryData<string> Files => new()
    {
        "forest_dusk.json", "onboarding_meadow.json", "environments/jungle_canopy.json", "environments/zen_garden.json",
        "environments/mountain_meadow.json", "environments/river_bend.json", "environments/waterfall_glen.json",
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void AnEnvironmentLoadsCleanlyWithTheObjectsTheApplicationLooksFor(string file)
    {
        var scene = director.LoadSceneFile(file);
        t.Frames(3);

        Assert.NotNull(scene);
        // The log is checked as a list of messages, so a failure prints the warnings themselves.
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
        // Both sides are sorted, since the order in which tagged objects are found does not
        // matter; a missing, extra or repeated name still fails.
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
        // Three indices make a triangle, so 6000 indices count as 2000. A filter without a mesh
        // adds nothing, and a mesh used by several filters counts once for each.
        foreach (var filter in EngineObject.FindAll<MeshFilter>()) triangles += (filter.sharedMesh?.triangles.Length ?? 0) / 3;
        Assert.InRange(triangles, 2000, 14000);

        // Every surface comes from an authored material file, one instance for all the objects that name it.
        var byName = new Dictionary<string, Material>();
        foreach (var renderer in EngineObject.FindAll<Renderer>())
        {
            var material = renderer.sharedMaterial;
            Assert.True(material != null, renderer.gameObject.name + " has a material");
            // The first renderer to use a material name fixes the instance; a later one with the
            // same name must hold that very object, not an equal copy.
            if (byName.TryGetValue(material!.name, out var seen)) Assert.Same(seen, material);
            else byName[material.name] = material;
        }
    }

    /// <summary>
    /// Pairs a scene file with the image name by which its catalogue record is found.
    /// </summary>
    public static TheoryData<string, string> BuiltPlaces => new()
    {
        { "forest_dusk.json", "forest_clearing_dusk" },
        { "environments/jungle_canopy.json", "jungle_canopy" },
        { "environments/zen_garden.json", "zen_garden" },
        { "environments/mountain_meadow.json", "mountain_meadow" },
        { "environments/river_bend.json", "river_bend" },
        { "environments/waterfall_glen.json", "waterfall_glen" },
    };

    /// <summary>
    /// Loaded on first use and then shared by the cases, as the catalogue is only read.
    /// </summary>
    private static readonly Lazy<Stillwend.Catalogue> Shipped = new(() => Stillwend.Catalogue.Load(PlaceBed.Assets));

    [Theory]
    [MemberData(nameof(BuiltPlaces))]
    public void APlaceHoldsItsSkySphereSleepObjectTableVolumesAndOpenFloatPaths(string file, string image)
    {
        Assert.NotNull(director.LoadSceneFile(file));
        t.Frames(3);
        Assert.Empty(t.Log.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));

        // The video sphere: a player that waits for its copied file, on a sphere and a holder with materials of their own.
        var player = Assert.Single(EngineObject.FindAll<Stillwend.Engine.Video.VideoPlayer>());
        // The image name must match exactly one environment record, which then supplies the video
        // name and the path points.
        var environment = Shipped.Value.AllRecords.OfType<Environment>().Single(e => e.ImageFileName == image);
        Assert.Equal(environment.VideoFileName + ".mp4", player.url);
        Assert.True(player.isLooping);
        var sphere = player.GetComponent<MeshRenderer>()!.sharedMaterial!;
        Assert.NotNull(sphere.mainTexture);
        var holders = EngineObject.FindAll<MeshRenderer>().Where(r => r.sharedMaterial!.name.EndsWith("Horizon", StringComparison.Ordinal)).ToList();
        var holder = Assert.Single(holders).sharedMaterial!;
        // Leaves out the sphere and the holder themselves, then compares by reference: another
        // surface sharing either material would change along with it.
        foreach (var renderer in EngineObject.FindAll<Renderer>())
            if (renderer.gameObject != player.gameObject && renderer != holders[0])
                Assert.True(!ReferenceEquals(renderer.sharedMaterial, sphere) && !ReferenceEquals(renderer.sharedMaterial, holder), renderer.gameObject.name + " shares the sphere's or holder's material");
        Assert.NotNull(GameObject.Find("Sleep Mode"));

        // Every ambience plays at its row of the audio manager's table.
        var audio = new GameObject("Audio").AddComponent<AudioManager>();
        audio.SetInitialVolumesForEnvironmentAudioSources();
        foreach (var sound in GameObject.FindAllWithTag("AudioEnvironment"))
            Assert.Equal(audio.initialVolumesForEnvironmentAudioSources[sound.name], sound.GetComponent<AudioSource>()!.volume, 0.0001f);

        // Three straight paths of 20 m or more at standing eye height, above the ground and clear of the plants.
        var points = environment.motionFeaturePointsAandB;
        // Six points make three paths, by pairs: 0 and 1, 2 and 3, 4 and 5.
        Assert.Equal(6, points.Count);
        var grounds = EngineObject.FindAll<Stillwend.Places.Heightfield>();
        // Placements are local to their scatter, so their positions are turned into world space
        // before they are compared with the paths.
        var plants = EngineObject.FindAll<Stillwend.Places.PlantScatter>().SelectMany(p => p.Placements.Select(x => (World: p.transform.TransformPoint(x.Position), x.Size))).ToList();
        for (int path = 0; path < 3; path++)
        {
            var (a, b) = (points[2 * path], points[2 * path + 1]);
            Assert.True(System.Numerics.Vector3.Distance(a, b) >= 20f, $"path {path + 1} is {System.Numerics.Vector3.Distance(a, b):0.0} m");
            Assert.Equal(1.75f, a.Y, 0.01f);
            Assert.Equal(1.75f, b.Y, 0.01f);
            // Takes 41 points, both ends included; on a 20 m path they lie 0.5 m apart.
            for (int k = 0; k <= 40; k++)
            {
                var at = System.Numerics.Vector3.Lerp(a, b, k / 40f);
                foreach (var ground in grounds)
                {
                    var local = ground.transform.InverseTransformPoint(at);
                    // HeightAt works in the ground's own space, so the ground's height in the
                    // world is added back. At eye height 1.75 the ground must stay below 0.75.
                    Assert.True(ground.HeightAt(local.X, local.Z) + ground.transform.position.Y < at.Y - 1f, $"path {path + 1} runs above the ground at {at}");
                }
                foreach (var (world, size) in plants)
                    Assert.True(size < at.Y - 0.5f || System.Numerics.Vector2.Distance(new(world.X, world.Z), new(at.X, at.Z)) > 1.5f + 0.3f * size,
                        $"path {path + 1} passes through a plant at {world}");
            }
        }

        // The renderer's budget: the meshes, the sky sphere included.
        int triangles = 0;
        foreach (var filter in EngineObject.FindAll<MeshFilter>()) triangles += (filter.sharedMesh?.triangles.Length ?? 0) / 3;
        // A place that is also in Files has to meet that test's ceiling of 14000 as well.
        Assert.InRange(triangles, 2000, 16000);
    }

    [Fact]
    public void UnloadingAnEnvironmentGivesBackTheDefaultSky()
    {
        var scene = director.LoadSceneFile("forest_dusk.json")!;
        // Shows that the scene did set a sky, so that the null after unloading means something.
        Assert.NotNull(t.World.Service<RenderSettingsState>().skybox);
        director.UnloadScene(scene);
        Assert.Null(t.World.Service<RenderSettingsState>().skybox);
    }

    /// <summary>Answers clips with silence and records which it was asked for; everything else is real content.</summary>
    private sealed class RecordingClips(ContentAssetResolver content) : IAssetResolver
    {
        /// <summary>
        /// Exposed so that the test class, which passes it in, can dispose it; this class does not.
        /// </summary>
        public ContentAssetResolver Content { get; } = content;

        public List<string> Asked { get; } = new();

        public object? Resolve(Type wantedType, string pack, string entry)
        {
            if (wantedType != typeof(AudioClip)) return Content.Resolve(wantedType, pack, entry);
            // Pack and entry are joined again, so the check does not depend on where the key was
            // split.
            Asked.Add(pack + "/" + entry);
            // 800 samples at 8000 a second are 0.1 s: short, but not empty, so a looping source
            // can play it.
            return AudioClip.Create(entry, 1, 8000, new float[800]);
        }
    }
}
