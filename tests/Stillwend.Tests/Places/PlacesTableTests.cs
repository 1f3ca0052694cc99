using System.Numerics;
using System.Text.Json;
using Stillwend.Engine.Audio;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Scenes;
using Stillwend.Engine.Storage;
using Stillwend.Engine.Video;
using Stillwend.Places;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Places;

/// <summary>
/// Every place of the first environment group, loaded from its scene at the desktop's build index with the
/// application's components, holds what the session, toggles, float paths, video and sleep modes look up, within the
/// renderer's budget; both menu lists draw from all of them. The onboarding meadow is checked for loading only.
/// </summary>
public class PlacesTableTests : IDisposable
{
    private const float EyeHeight = 1.75f;
    private const int MinTriangles = 2000;
    private const int MaxTriangles = 16000;
    private const int MaxDrawCalls = 40;

    private static readonly JsonDocumentOptions Json = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Objects of Parts 5.103-5.106 a place must carry, beside what every place holds.</summary>
    private static readonly Dictionary<string, Action<GameObject>> OwnObjects = new()
    {
        ["environment.beach_sunset"] = root => AssertShoreWaves(root),
        ["environment.tropical_lagoon"] = root => AssertShoreWaves(root),
        ["environment.lantern_pier"] = root =>
        {
            Assert.True(EngineObject.FindAll<Light>().Count(l => l.lightType == LightType.Point) >= 4, "each pier lantern has a light of its own");
            Assert.True(Descendants(root).Count(g => g.name.StartsWith("Sky Lantern ", StringComparison.Ordinal)) >= 3, "the floating lanterns are separate objects");
        },
        ["environment.aurora_fjord"] = root =>
        {
            foreach (var name in new[] { "Aurora Glow", "Aurora Planes" })
                Assert.NotNull(Assert.Single(Descendants(root), g => g.name == name).GetComponent<ParticleSystem>());
        },
        ["environment.moonlit_lake"] = root => Assert.Contains(EngineObject.FindAll<Light>(), l => l.lightType == LightType.Point),
    };

    private readonly TestHost host = new(new HostOptions { WithPlatform = false });
    private readonly SceneDirector director;
    private readonly SilentClips clips;

    public PlacesTableTests()
    {
        director = host.OpenScenes();
        clips = new SilentClips(director.AssetResolver!);
        director.AssetResolver = clips;
        // The players find their copied video (in the downloads folder the host points them at) and a decoder, as after the copy at start.
        Directory.CreateDirectory(Overlord.videoCopyFolder);
        foreach (var place in Places()) File.WriteAllBytes(Path.Combine(Overlord.videoCopyFolder, place.Video + ".mp4"), [0]);
        host.World.Service<VideoBackend>().DecoderFactory = new StillDecoders();
    }

    public void Dispose() => host.Dispose();

    /// <summary>The engine's Warning and Error lines so far.</summary>
    private List<string> Troubles()
    {
        lock (host.EngineLines) return host.EngineLines.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).ToList();
    }

    /// <summary>A place of the first group as the catalogue and the build list give it.</summary>
    public sealed record Place(string Id, string Scene, string Video, string ParticleTemplate, Vector3[] Points)
    {
        public override string ToString() => Id;
    }

    /// <summary>The first group's places, each with its scene file (at the desktop's build index) and its spot's effect.</summary>
    public static IReadOnlyList<Place> Places()
    {
        using var places = Read("config/places.json");
        using var build = Read("scenes/build.json");
        var paths = new Dictionary<int, string>();
        foreach (var s in build.RootElement.GetProperty("scenes").EnumerateArray()) paths[s.GetProperty("index").GetInt32()] = s.GetProperty("path").GetString()!;
        var root = places.RootElement;
        var first = root.GetProperty("EnvironmentGroup").EnumerateArray().First().GetProperty("environments").EnumerateArray().Select(e => e.GetString()!).ToList();
        var list = new List<Place>();
        foreach (var id in first)
        {
            var env = root.GetProperty("Environment").EnumerateArray().Single(e => e.GetProperty("id").GetString() == id);
            var spot = root.GetProperty("Spot").EnumerateArray().First(s => s.GetProperty("Environment").GetString() == id);
            var points = env.TryGetProperty("motionFeaturePointsAandB", out var p)
                ? p.EnumerateArray().Select(v => new Vector3(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle())).ToArray()
                : [];
            list.Add(new Place(id, paths.GetValueOrDefault(env.GetProperty("sceneBuildIndexQuest2").GetInt32(), ""), env.GetProperty("VideoFileName").GetString()!,
                spot.GetProperty("ParticleObject").GetString()!, points));
        }
        return list;
    }

    /// <summary>Places built before this list, being brought up to it on another branch; their rows join when that lands.</summary>
    private static readonly HashSet<string> BeingBroughtUp = [];

    private static bool IsBuilt(Place place) => place.Scene.Length > 0 && File.Exists(Path.Combine(PlaceBed.Assets, "scenes", place.Scene));

    /// <summary>The rows of the table: the places whose scene is built so far.</summary>
    public static TheoryData<Place> BuiltPlaces()
    {
        var data = new TheoryData<Place>();
        foreach (var place in Places().Where(p => IsBuilt(p) && !BeingBroughtUp.Contains(p.Id))) data.Add(place);
        return data;
    }

    [Fact]
    public void EveryPlaceOfTheFirstGroupHasASceneAtTheDesktopsBuildIndex()
    {
        var places = Places();
        Assert.Equal(12, places.Count);
        Assert.Empty(places.Where(p => !IsBuilt(p)).Select(p => p.Id));
    }

    [Theory]
    [MemberData(nameof(BuiltPlaces))]
    public void APlaceHoldsWhatTheApplicationLooksForWithinItsBudget(Place place)
    {
        var scene = director.LoadSceneFile(place.Scene);
        host.Frames(3);
        Assert.NotNull(scene);
        Assert.Empty(Troubles());

        // 1. Everything under one parent; the toggles' animals and particles each visibly hold something.
        var parent = Assert.Single(scene!.RootObjects);
        Assert.Equal("SceneParent", parent.tag);
        foreach (var tag in new[] { "Animals", "Particles" })
        {
            var holder = Assert.Single(GameObject.FindAllWithTag(tag));
            Assert.Equal(tag, holder.name);
            Assert.Same(parent.transform, holder.transform.parent);
            Assert.Contains(Descendants(holder), g => g.GetComponent<Renderer>() is { enabled: true });
        }
        var particles = GameObject.FindAllWithTag("Particles")[0];
        Assert.Contains(particles.transform.Children, c => c.gameObject.name == TemplateRootName(place.ParticleTemplate));
        Assert.Contains(Descendants(particles), g => g.GetComponent<ParticleSystem>() is { particleCount: > 0 });

        // 2. One reverb zone with a preset.
        Assert.NotEqual(AudioReverbPreset.Off, Assert.Single(EngineObject.FindAll<AudioReverbZone>()).reverbPreset);

        // 3. Two or three ambience loops under one "Sound" object, named and levelled as the audio table lists them.
        var sounds = GameObject.FindAllWithTag(AudioManager.AudioEnvironmentTag);
        Assert.InRange(sounds.Count, 2, 3);
        var sound = Assert.Single(sounds.Select(s => s.transform.parent!.gameObject).Distinct());
        Assert.Equal("Sound", sound.name);
        var table = AudioManager.EnvironmentSourceVolumeTable.ToDictionary(r => r.Name, r => r.Volume);
        foreach (var s in sounds)
        {
            Assert.True(table.TryGetValue(s.name, out float volume), s.name + " is a row of the ambience table");
            var source = s.GetComponent<AudioSource>()!;
            Assert.Equal(volume, source.volume, 0.0001f);
            Assert.NotNull(source.clip);
            Assert.True(source.loop && source.isPlaying, s.name + " loops from the start");
        }
        // Besides its loops a place may hold one-shot sounds (a far storm's thunder), played by its behaviours.
        Assert.All(clips.Asked.Where(key => !key.StartsWith("resources/Audio/Thunder/", StringComparison.Ordinal)), key =>
        {
            Assert.StartsWith("resources/Audio/Ambience/", key);
            Assert.True(File.Exists(Path.Combine(PlaceBed.Assets, key + ".ogg")), key + " is a loop of the content build");
        });

        // 4. Three straight float paths of 20 m or more at eye height, above the ground and clear of every placed thing.
        Assert.Equal(6, place.Points.Length);
        var grounds = EngineObject.FindAll<Heightfield>();
        var things = EngineObject.FindAll<Scatter>().SelectMany(s => s.Placements).ToList();
        var plants = EngineObject.FindAll<PlantScatter>().SelectMany(p => p.Placements.Select(x => (World: p.transform.TransformPoint(x.Position), x.Size))).ToList();
        for (int i = 0; i < 6; i += 2)
        {
            var a = place.Points[i];
            var b = place.Points[i + 1];
            Assert.True(Vector3.Distance(a, b) >= 20f, $"path {i / 2 + 1} of {place.Id} is {Vector3.Distance(a, b):0.#} m");
            Assert.Equal(EyeHeight, a.Y, 0.01f);
            Assert.Equal(EyeHeight, b.Y, 0.01f);
            int steps = (int)MathF.Ceiling(Vector3.Distance(a, b) / 0.5f);
            for (int k = 0; k <= steps; k++)
            {
                var at = Vector3.Lerp(a, b, k / (float)steps);
                foreach (var ground in grounds)
                {
                    var local = ground.transform.InverseTransformPoint(at);
                    float h = ground.transform.TransformPoint(new Vector3(local.X, ground.HeightAt(local.X, local.Z), local.Z)).Y;
                    Assert.True(at.Y - h >= 1f, $"path {i / 2 + 1} of {place.Id} runs {at.Y - h:0.##} m over the ground at {at}");
                }
                foreach (var thing in things)
                {
                    if (thing.Position.Y + thing.Size < at.Y - 1f) continue; // low enough to pass over
                    float d = Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(thing.Position.X, thing.Position.Z));
                    Assert.True(d > thing.Reach + 0.5f, $"path {i / 2 + 1} of {place.Id} passes {d - thing.Reach:0.##} m from a thing at {thing.Position}");
                }
                foreach (var (world, size) in plants)
                    Assert.True(size < at.Y - 0.5f || Vector2.Distance(new(world.X, world.Z), new(at.X, at.Z)) > 1.5f + 0.3f * size,
                        $"path {i / 2 + 1} of {place.Id} passes through a plant at {world}");
            }
        }

        // 5. A looping video of the environment's own file on an inside-out sphere drawn as the sky (the player's
        //    target, or its own renderer), a holder mesh (the far horizon ring, drawn with a "...Horizon" material),
        //    and a material of its own for each that the rest of the place does not share.
        //    A place played through the media player has it copy its video out of the pack first (the root object's
        //    pack, absent here), so only its set-up is checked.
        MeshRenderer sphere;
        GameObject playerObject;
        if (EngineObject.FindAll<MediaPlayer>() is [var media])
        {
            Assert.Empty(EngineObject.FindAll<VideoPlayer>());
            Assert.Equal(place.Video + ".mp4", media.MediaPath);
            Assert.True(media.Loop && !media.AutoOpen, "the loader opens the looping video once it is copied");
            Assert.Equal(media.MediaPath, media.GetComponent<VideoLoaderAddOn>()?.videoFileNameWithExtension);
            sphere = Assert.IsType<MeshRenderer>(media.TargetRenderer);
            playerObject = media.gameObject;
            Assert.IsType<VideoManagerAddOn>(Assert.Single(EngineObject.FindAll<VideoManagerBase>()));
        }
        else
        {
            var player = Assert.Single(EngineObject.FindAll<VideoPlayer>());
            // The place's video loader plays the copy in the downloads folder; a player without one names the file there.
            string video = place.Video + ".mp4";
            Assert.Contains(player.url, new[] { video, Path.Combine(Overlord.videoCopyFolder, video) });
            Assert.True(player.isLooping && player.isPlaying, "the video starts itself and loops");
            sphere = Assert.IsType<MeshRenderer>(player.targetMaterialRenderer ?? player.GetComponent<MeshRenderer>());
            playerObject = player.gameObject;
        }
        if (playerObject.GetComponent<VideoManagerBase>() is { } manager)
        {
            Assert.Same(sphere, manager._videoSphere);
            Assert.Equal(180f, playerObject.transform.localEulerAngles.Y, 1);
            Assert.NotEmpty(manager.environmentColor!.videoColors);
        }
        var sphereMesh = sphere.GetComponent<MeshFilter>()!.sharedMesh;
        Assert.True(ReferenceEquals(Primitives.Get(PrimitiveType.InsideOutSphere), sphereMesh)
            || (sphereMesh != null && ReferenceEquals(sphere.GetComponent<SkyDome>()?.GeneratedMesh, sphereMesh)), "the sky is an inside-out sphere or dome");
        var renderers = EngineObject.FindAll<Renderer>();
        var holder2 = Assert.Single(renderers, r => r.sharedMaterial?.name.EndsWith("Horizon", StringComparison.Ordinal) == true);
        foreach (var own in new[] { sphere, holder2 })
        {
            var material = own.sharedMaterial!;
            Assert.DoesNotContain(renderers, r => !ReferenceEquals(r, own) && r.sharedMaterials.Contains(material));
            string asset = "\"materials/" + material.name + "\"";
            foreach (var other in Places().Where(p => p.Id != place.Id && IsBuilt(p)))
                Assert.DoesNotContain(asset, File.ReadAllText(Path.Combine(PlaceBed.Assets, "scenes", other.Scene)), StringComparison.Ordinal);
        }
        Assert.True(sphere.sharedMaterial!.renderQueueValue < 2000, "the sphere draws with the sky, behind the place");
        Assert.NotNull(sphere.sharedMaterial.mainTexture); // the still picture, shown while the video cannot play
        Assert.NotNull(host.World.Service<RenderSettingsState>().skybox); // and the gradient sky round it

        // Every surface comes from an authored material file, one instance for all the objects that name it.
        var byName = new Dictionary<string, Material>();
        foreach (var renderer in renderers)
        {
            var material = renderer.sharedMaterial;
            Assert.True(material != null, renderer.gameObject.name + " has a material");
            // A behaviour that animates its material draws with the renderer's own copy, shared with no one.
            if (material!.name.EndsWith(" (Instance)", StringComparison.Ordinal)) continue;
            if (byName.TryGetValue(material!.name, out var seen)) Assert.Same(seen, material);
            else byName[material.name] = material;
        }

        // 6. The sleep mode's object, carrying its particle manager and nothing else until sleep particles come.
        var sleep = Assert.Single(Descendants(parent), g => g.name == "Sleep Mode");
        Assert.Equal(2, sleep.Components.Count);
        Assert.NotNull(sleep.GetComponent<SleepModeManager>());
        Assert.Empty(sleep.transform.Children);

        // 7. The objects the scene behaviours drive.
        if (OwnObjects.TryGetValue(place.Id, out var check)) check(parent);

        // 8. Moving plants draw with a material of the root object's wind pairs.
        var (windy, calm) = WindMaterials();
        Assert.Equal(windy.Count, calm.Count);
        Assert.Contains(renderers, r => r.sharedMaterial != null && windy.Contains(r.sharedMaterial.name));

        // 9. The renderer's budget: triangles and draw calls (instanced opaque objects sharing a mesh draw in one call).
        var (triangles, calls) = Budget();
        Assert.True(triangles >= MinTriangles, $"{place.Id} draws only {triangles} triangles");
        Assert.True(triangles <= MaxTriangles, $"{place.Id} draws {triangles} triangles");
        Assert.True(calls <= MaxDrawCalls, $"{place.Id} makes {calls} draw calls");
    }

    [Fact]
    public void BothMenuListsNameEveryPlaceOfTheFirstGroup()
    {
        var first = Places().Select(p => p.Id).ToList();
        using var config = Read("config/root.json");
        var root = config.RootElement.GetProperty("RootObjectSettings").EnumerateArray().First().GetProperty("mainMenuEnvironments")
            .EnumerateArray().Select(e => e.GetString()!).ToList();
        using var loader = Read("scenes/boot/main_menu_loader.json");
        var component = loader.RootElement[0].GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == "MainMenuLoader");
        var boot = component.GetProperty("mainMenuEnvironments").EnumerateArray().Select(e => e.GetProperty("record").GetString()!).ToList();
        Assert.Equal(first.Order(), root.Order());
        Assert.Equal(root, boot);
    }

    [Fact]
    public void TheOnboardingMeadowLoadsCleanly()
    {
        Assert.NotNull(director.LoadSceneFile("onboarding_meadow.json"));
        host.Frames(3);
        Assert.Empty(Troubles());
        Assert.Single(GameObject.FindAllWithTag("SceneParent"));
    }

    [Fact]
    public void UnloadingAnEnvironmentGivesBackTheDefaultSky()
    {
        var scene = director.LoadSceneFile("forest_dusk.json")!;
        Assert.NotNull(host.World.Service<RenderSettingsState>().skybox);
        director.UnloadScene(scene);
        Assert.Null(host.World.Service<RenderSettingsState>().skybox);
    }

    private static void AssertShoreWaves(GameObject root)
    {
        var waves = Assert.Single(Descendants(root), g => g.name == "Shore Waves");
        var materials = waves.GetComponent<MeshRenderer>()!.sharedMaterials;
        Assert.True(materials.Length >= 2, "one strip with one material per wave layer");
        Assert.Equal(materials.Length, materials.Distinct().Count());
    }

    private (int Triangles, int Calls) Budget()
    {
        int triangles = 0, calls = 0;
        // A skybox material's sky is drawn by the renderer on a coarse sphere of its own (32 x 16), in one call.
        if (host.World.Service<RenderSettingsState>().skybox != null)
        {
            triangles += Primitives.CoarseInsideOutSphere(32, 16).triangles.Length / 3;
            calls++;
        }
        var batched = new HashSet<(Material, Mesh)>();
        foreach (var r in EngineObject.FindAll<MeshRenderer>())
        {
            if (!r.enabled || !r.gameObject.activeInHierarchy || r.GetComponent<MeshFilter>()?.sharedMesh is not { } mesh) continue;
            foreach (var m in r.sharedMaterials)
            {
                triangles += mesh.triangles.Length / 3;
                if (m.enableInstancing && !m.IsTransparent && m.renderQueueValue >= 2000) { if (batched.Add((m, mesh))) calls++; }
                else calls++;
            }
        }
        foreach (var p in EngineObject.FindAll<ParticleSystemRenderer>())
        {
            if (!p.enabled || !p.gameObject.activeInHierarchy) continue;
            calls++;
            triangles += 2 * (p.GetComponent<ParticleSystem>()?.main.maxParticles ?? 0);
        }
        calls += EngineObject.FindAll<LineRenderer>().Count(l => l.enabled && l.gameObject.activeInHierarchy);
        return (triangles, calls);
    }

    private static (HashSet<string> Windy, HashSet<string> Calm) WindMaterials()
    {
        using var config = Read("config/root.json");
        var record = config.RootElement.GetProperty("RootObjectSettings").EnumerateArray().First();
        HashSet<string> Names(string field) => record.TryGetProperty(field, out var list)
            ? list.EnumerateArray().Select(e => e.GetString()!["materials/".Length..]).ToHashSet()
            : [];
        return (Names("windMaterials"), Names("noWindMaterials"));
    }

    private static string TemplateRootName(string template)
    {
        using var file = Read("templates/" + template + ".json");
        return file.RootElement.GetProperty("name").GetString()!;
    }

    private static JsonDocument Read(string relative) => JsonDocument.Parse(File.ReadAllText(Path.Combine(PlaceBed.Assets, relative)), Json);

    private static IEnumerable<GameObject> Descendants(GameObject root)
    {
        foreach (var child in root.transform.Children)
        {
            yield return child.gameObject;
            foreach (var below in Descendants(child.gameObject)) yield return below;
        }
    }

    /// <summary>Answers clips with silence and records which it was asked for; everything else is real content.</summary>
    private sealed class SilentClips(IAssetResolver content) : IAssetResolver
    {
        public IAssetResolver Content { get; } = content;

        public List<string> Asked { get; } = new();

        public object? Resolve(Type wantedType, string pack, string entry)
        {
            if (wantedType != typeof(AudioClip)) return Content.Resolve(wantedType, pack, entry);
            Asked.Add(pack + "/" + entry);
            return AudioClip.Create(entry, 1, 8000, new float[800]);
        }
    }

    /// <summary>Decoders of a still 2 x 2 picture, one frame long, that loops.</summary>
    private sealed class StillDecoders : IVideoDecoderFactory
    {
        public bool IsAvailable => true;

        public string UnavailableReason => "";

        public IVideoDecoder Open(string path) => new Still();

        private sealed class Still : IVideoDecoder
        {
            private readonly byte[] pixels = Enumerable.Repeat((byte)90, 2 * 2 * 4).ToArray();

            public VideoDecoderStatus Status => VideoDecoderStatus.Ready;
            public string ErrorMessage => "";
            public VideoStreamInfo Info { get; } = new(2, 2, 10, 1, 1, 0.1, 2, 2);
            public bool Looping { get; set; }
            public bool EndOfStream => false;
            public int QueuedFrames => 1;

            public bool TryPeekFrame(int offset, out VideoFrame frame)
            {
                frame = new VideoFrame(0, 0, pixels);
                return offset == 0;
            }

            public void ReleaseFrame() { }

            public void Seek(long frameIndex) { }

            public void Dispose() { }
        }
    }
}
