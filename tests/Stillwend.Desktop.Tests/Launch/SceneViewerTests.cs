/*
 * Checks that SceneViewer opens a scene by file name or build index, or else reports one error
 * that names the cause. The constructor points AppPaths.Current at a temporary data folder and the
 * real assets and starts collecting log entries; each test opens a scene in its own world and then
 * reads that log. Dispose undoes the global changes.
 */
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Storage;

namespace Stillwend.Desktop.Tests.Launch;

public sealed class SceneViewerTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the paths from before they
    /// are replaced.
    /// </summary>
    private readonly AppPaths? previous = AppPaths.Current;
    private readonly string data = Directory.CreateTempSubdirectory("scene-viewer-").FullName;
    private readonly List<LogEntry> log = new();
    private readonly IDisposable subscription;
    private readonly World world = new(new ManualClock());

    public SceneViewerTests()
    {
        EngineLog.WriteToConsole = false;
        string assets = AppPaths.FindAssets(AppContext.BaseDirectory) ?? throw new InvalidOperationException("The assets folder was not found.");
        AppPaths.Current = new AppPaths(data, assets);
        // The lock keeps the list whole if entries arrive from more than one thread.
        subscription = EngineLog.Subscribe(e => { lock (log) log.Add(e); });
    }

    public void Dispose()
    {
        // Unsubscribing comes first, so later messages no longer reach this test's list.
        subscription.Dispose();
        if (previous != null) AppPaths.Current = previous;
        Directory.Delete(data, recursive: true);
    }

    /// <summary>
    /// An index missing from the build, such as 99, is blamed on scenes/build.json, because the
    /// user gave no file name.
    /// </summary>
    [Theory]
    [InlineData("no_such_place.json", false, "no_such_place.json")]
    [InlineData("../config/config.json", false, "../config/config.json")]
    [InlineData("99", false, "scenes/build.json")]
    [InlineData("boot/startup.json", true, null)]
    [InlineData("0", true, null)]
    [InlineData("boot/main_menu_loader.json", true, null)]
    public void AScenesFileIsShownOrNamedInOneError(string fileOrIndex, bool shown, string? named)
    {
        Assert.Equal(shown, SceneViewer.Open(world, fileOrIndex));

        var errors = log.Where(e => e.Severity == LogLevel.Error).Select(e => e.Message).ToList();
        if (shown) Assert.Empty(errors);
        else Assert.Contains(named!, Assert.Single(errors));
    }

    [Fact]
    public void APlaceViewedInAWorldOfItsOwnDrawsWithItsSharedMaterials()
    {
        Assert.True(SceneViewer.Open(world, "moonlit_lake.json"));

        var renderers = EngineObject.FindAll<MeshRenderer>();
        // Without this an empty scene would give the checks below nothing to look at.
        Assert.NotEmpty(renderers);
        // Every material file named by the scene is read once, so objects that look alike share one instance.
        var shared = renderers.Select(r => r.sharedMaterial).Where(m => m != null).GroupBy(m => m!).Where(g => g.Count() > 1).ToList();
        Assert.NotEmpty(shared);
        Assert.DoesNotContain(log, e => e.Severity == LogLevel.Error || e.Message.Contains("material", StringComparison.OrdinalIgnoreCase));
    }
}
