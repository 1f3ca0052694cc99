/*
 * Checks the hosts that the other boot tests stand on: the services they register, the static
 * paths and preferences they install, and how they create a root object. Hosts replace
 * process-wide statics such as AppPaths.Current, so disposing one has to put the previous values
 * back. A root object whose creation logs an error fails the test that asked for it.
 */
using Stillwend.Engine.Objects;
using Stillwend.Engine.Scenes;
using Stillwend.Engine.Storage;
using Stillwend.Engine.Video;

namespace Stillwend.Tests.Boot;

public class ApplicationHostTests
{
    [Fact]
    public void TheTestHostRunsOnTheDesktopsWiringWithAFixedBuildBudget()
    {
        using var host = new TestHost();
        var director = host.World.Service<SceneDirector>();

        Assert.IsType<FfmpegVideoDecoderFactory>(host.World.Service<VideoBackend>().DecoderFactory);
        Assert.Equal(host.Paths.Downloads, VideoPaths.PersistentDataFolder); // the players read the copies where they are written
        Assert.IsType<ContentAssetResolver>(director.AssetResolver);
        Assert.False(director.ParseOnLoadingThread);
        // With the time budget off, a frame builds a fixed number of units, so scene loads take
        // the same number of frames on a slow machine as on a fast one.
        Assert.False(director.AsyncBuildTimeBudget);
        Assert.Equal(TestHost.BuildUnitsPerFrame, director.AsyncUnitsPerFrame);
        Assert.Same(host.Paths, AppPaths.Current);
        Assert.Same(host.Prefs, Preferences.Current);
    }

    [Fact]
    public void AReturningUsersSeedIsStoredAndTheFoldersAreGivenBackAtTheEnd()
    {
        // Both folders are remembered before the host starts, to be compared once it is disposed.
        var before = AppPaths.Current;
        string videosBefore = VideoPaths.PersistentDataFolder;
        string data = Directory.CreateTempSubdirectory("stillwend-app-host-").FullName;
        try
        {
            // The inner block disposes the host before the checks below, which concern what it
            // leaves behind.
            using (var app = new ApplicationHost(new ApplicationHostOptions { Paths = new AppPaths(data), Onboarded = true }))
            {
                Assert.True(app.Preferences.IsPersistent);
                Assert.NotNull(app.Platform);
            }
            Assert.Same(before, AppPaths.Current);
            Assert.Equal(videosBefore, VideoPaths.PersistentDataFolder);

            // Reopens the preference file from disk, so the onboarding flag is proved stored and
            // not merely held in memory.
            using var again = Preferences.Open(new AppPaths(data).PreferencesFile);
            Assert.Equal(1, again.GetInt(Overlord.userHasCompletedOnboardingKey, 0));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void ARootObjectIsCreatedOverItsConfigurationAndOneWhoseCreationLoggedAnErrorFailsTheTest()
    {
        using var host = new TestHost(new HostOptions { WithPlatform = false });
        var config = Fixtures.Config();

        // Without its configuration the root object stops early with an Error: the test that asked for it fails, and the
        // half-built object is gone, so it cannot stand in for the next root.
        var failure = Assert.Throws<Xunit.Sdk.FailException>(() => host.CreateRoot(config, beforeActivation: go => go.GetComponent<Overlord>()!.SelectedConfig = null));
        Assert.Contains("Config is not set.", failure.Message, StringComparison.Ordinal);
        Assert.Null(Overlord.Instance);
        Assert.Null(GameObject.Find("Overlord"));

        // Uses the same configuration again in the same host, which works only if the failed
        // attempt left no instance behind.
        var root = host.CreateRoot(config);
        Assert.Same(root, Overlord.Instance);
        Assert.Same(config, root.SelectedConfig);
        Assert.NotNull(Overlord.AppManager); // the creation order ran on past the configuration check
    }
}
