using Stillwend.Engine.Objects;

namespace Stillwend.Tests.Boot;

/// <summary>The environment videos copied out of the video pack at start, and who looks for them where.</summary>
public class VideoCopyFolderTests
{
    [Fact]
    public void VideosAreCopiedToTheDownloadsAndTheMainMenuLoaderFindsThemThere()
    {
        using var host = new TestHost();
        host.Prefs.SetInt(Overlord.userHasCompletedOnboardingKey, 1);
        host.BootToFirstState();
        var root = Overlord.Instance!;
        Assert.True(host.WaitFor(() => root.doneWritingVideoToVideosFolder), host.Tail());
        Assert.NotEmpty(root.videoFileNamesWithExtensions);

        Assert.Equal(host.Paths.Downloads, Overlord.videoCopyFolder);
        foreach (var name in root.videoFileNamesWithExtensions)
        {
            Assert.True(File.Exists(Path.Combine(host.Paths.Downloads, name)), name);
            Assert.False(File.Exists(Path.Combine(host.Paths.PersistentData, name)), name);
        }

        // The loader is asked without being started: its start would load the menu again.
        var holder = new GameObject("Loader");
        holder.SetActive(false);
        var loader = holder.AddComponent<MainMenuLoader>();
        loader.videoFileNamesWithExtensions = root.videoFileNamesWithExtensions;
        Assert.True(loader.VideosAlreadyLoadedToPersistentData());
        File.Delete(Path.Combine(host.Paths.Downloads, root.videoFileNamesWithExtensions[^1]));
        Assert.False(loader.VideosAlreadyLoadedToPersistentData());
        // A name is a file of that folder, never a path out of it.
        File.WriteAllText(Path.Combine(host.Paths.UserData, "elsewhere.mp4"), "");
        loader.videoFileNamesWithExtensions = new[] { "../user/elsewhere.mp4" };
        Assert.False(loader.VideosAlreadyLoadedToPersistentData());
        EngineObject.DestroyImmediate(holder);
    }
}
