/*
 * Opens scene files through SceneViewer, steps them on a manual clock and checks the objects they
 * leave behind. The constructor points the static AppPaths at the assets and a temporary data
 * folder, sets an in-memory preference store and starts collecting the log. Each test then opens a
 * scene, runs it with Frames, looks objects up by name and reads their state; the log shows
 * whether anything warned on the way. Dispose ends the log subscription and deletes the folder.
 */
using System.Numerics;
using Stillwend.Desktop.Rendering;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Storage;
using Stillwend.Engine.Vr;

namespace Stillwend.Desktop.Tests.Launch;

/// <summary>The behaviour gallery as the scene viewer opens it: through its own cameras, every exhibit running.</summary>
public sealed class BehaviourGalleryTests : IDisposable
{
    private const string Gallery = "tests/behaviour_gallery.json";

    /// <summary>
    /// Field initialisers run before the constructor's body, so this holds the paths from before
    /// the test replaces them.
    /// </summary>
    private readonly AppPaths? previous = AppPaths.Current;
    private readonly string data = Directory.CreateTempSubdirectory("behaviour-gallery-").FullName;
    private readonly List<LogEntry> log = new();
    private readonly IDisposable subscription;
    private readonly ManualClock clock = new();
    private readonly World world;

    public BehaviourGalleryTests()
    {
        EngineLog.WriteToConsole = false;
        string assets = AppPaths.FindAssets(AppContext.BaseDirectory) ?? throw new InvalidOperationException("The assets folder was not found.");
        AppPaths.Current = new AppPaths(data, assets);
        // The viewer's host sets a store up before a scene opens; so does this bed, whatever ran before it.
        Preferences.Current = Preferences.InMemory();
        // Subscribed before a scene is opened, so warnings raised while it loads are kept as well.
        subscription = EngineLog.Subscribe(e => { lock (log) log.Add(e); });
        world = new World(clock);
    }

    public void Dispose()
    {
        subscription.Dispose();
        if (previous != null) AppPaths.Current = previous;
        Directory.Delete(data, recursive: true);
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            clock.Advance(1.0 / 72.0);
            world.Step();
        }
    }

    /// <summary>
    /// Single throws when no object has the name and also when two do, so a lookup doubles as a
    /// check that the name is unique.
    /// </summary>
    private static GameObject Named(string name) => EngineObject.FindAll<Transform>().Single(t => t.gameObject.name == name).gameObject;

    [Theory]
    [InlineData(Gallery, "Orbit Camera")]
    [InlineData("moonlit_lake.json", "Viewer Camera")]
    public void TheWindowShowsTheScenesOwnMainCameraElseTheViewersEye(string scene, string camera)
    {
        Assert.True(SceneViewer.Open(world, scene));
        Frames(1);

        Assert.Equal(camera, SceneCameras.Find(world)?.gameObject.name);
        // Exactly one active main camera: a scene that brings its own must not get the viewer's
        // beside it.
        Assert.Single(EngineObject.FindAll<Camera>(), c => c.isActiveAndEnabled && c.gameObject.CompareTag("MainCamera"));
    }

    [Fact]
    public void EveryExhibitRunsForSecondsWithoutAWarning()
    {
        Assert.True(SceneViewer.Open(world, Gallery));
        var globe = Named("Globe").transform;
        var start = globe.rotation;
        // 400 frames at 72 a second are about 5.6 seconds of scene time.
        Frames(400);

        Assert.Empty(log.Where(e => e.Severity >= LogLevel.Warning).Select(e => e.Message));
        // Both ways of removing on creation: the layout grid is gone, the bench stays.
        Assert.DoesNotContain(EngineObject.FindAll<Transform>(), t => t.gameObject.name == "Layout Grid");
        Assert.NotNull(Named("Bench").GetComponent<DeleteOnAwake>());

        // The dot of two unit quaternions is the cosine of half the angle between them, so 0.99
        // asks for a turn of about 16 degrees.
        Assert.True(Quaternion.Dot(start, globe.rotation) < 0.99f, "the globe turns");
        Assert.True(Vector3.Distance(Named("Moon Follower").transform.position, Named("Moon").transform.position) < 0.5f, "the glow keeps near the moon");
        var sky = Named("Atmosphere").GetComponent<Skybox>()!.material!;
        // This range rests on the 400 frames above; running more or fewer would move the sky's
        // rotation out of it.
        Assert.InRange(sky.GetFloat(Skybox.RotationProperty), 10f, 12f);
        var atmo = Named("Planet").GetComponent<Atmo>()!;
        Assert.Equal(38f, atmo.m_groundMaterial!.GetFloat("fInnerRadius"));
        Assert.Equal(38f * Atmo.m_outerScaleFactor, atmo.m_skyMaterial!.GetFloat("fOuterRadius"), 3);
        var mirror = Named("Mirror").GetComponent<MeshRenderer>()!.sharedMaterial!;
        Assert.IsType<Cubemap>(mirror.GetTexture("_FriCubeMap"));
        Assert.True(mirror.IsKeywordEnabled("_FRI_BUMP") && mirror.IsKeywordEnabled("_FRI_LOCAL"));
        // The veil paints its own copy: the shared picture keeps its colours.
        var veil = Named("Veil").GetComponent<qvPaintWorld>()!;
        Assert.NotSame(Named("Picture").GetComponent<MeshRenderer>()!.sharedMaterial!.mainTexture, veil.tex);
        Assert.Equal(0.8f, veil.tex!.GetPixel(5, 5).a, 2);
        var orbit = Named("Orbit Camera").GetComponent<Camera>()!;
        Assert.Equal([50f, 100f, 150f, 200f], [orbit.CullDistance(13), orbit.CullDistance(14), orbit.CullDistance(15), orbit.CullDistance(16)]);
        // Layer 0 has no distance of its own and falls back to the far clip plane.
        Assert.Equal(orbit.farClipPlane, orbit.CullDistance(0));
        // Each of the four layers must hold at least one renderer, or the distances above would
        // apply to nothing.
        Assert.All(Enumerable.Range(13, 4), layer => Assert.Contains(EngineObject.FindAll<MeshRenderer>(), r => r.gameObject.layer == layer));
    }

    [Fact]
    public void ButtonOneStepsTheExhibitsAndTheFlyOverCameraTakesTheWindowInItsTurn()
    {
        Assert.True(SceneViewer.Open(world, Gallery));
        Frames(2);
        string[] exhibits = ["Moonstone", "Crystal", "Column", "Fly-over Camera"];
        // Taken once from the cycling component's own list, so the references stay at hand and
        // activeSelf can be read while an exhibit is hidden.
        var objects = exhibits.Select(name => EngineObject.FindAll<CycleThroughMRElements>().Single().mrElementsToCycleThrough.Single(e => e!.name == name)!).ToArray();

        // The state is checked before each press, so round 0 sees the opening state. Round 4 wraps
        // to the first exhibit (4 % 4 = 0) and round 5 shows Crystal again.
        for (int press = 0; press <= 5; press++)
        {
            int shown = press % exhibits.Length;
            // Comparing the whole list of active names proves that the expected exhibit is up and
            // the other three are off.
            Assert.Equal([exhibits[shown]], objects.Where(o => o.activeSelf).Select(o => o.name));
            Assert.Equal(shown == 3 ? "Fly-over Camera" : "Orbit Camera", SceneCameras.Find(world)?.gameObject.name);
            Assert.Same(SceneCameras.Find(world), Camera.main);
            // One frame down and then 30 up make a single press, with the button released well
            // before the next round.
            VrInput.SetButton(VrInput.Button.One, true);
            Frames(1);
            VrInput.SetButton(VrInput.Button.One, false);
            Frames(30);
        }
        Assert.Empty(log.Where(e => e.Severity >= LogLevel.Warning).Select(e => e.Message));
    }
}
