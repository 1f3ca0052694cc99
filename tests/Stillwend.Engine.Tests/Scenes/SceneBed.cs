/*
 * Gives scene tests a world, a folder of assets and a director that loads from it. The constructor
 * copies the fixtures, starts the SceneManager on the copy and installs the test resolvers; a test
 * then writes files, loads scenes, runs frames and reads ErrorLines. Dispose must follow, as it
 * ends the world and removes the folder.
 */
using Stillwend.Engine.Scenes;

namespace Stillwend.Engine.Tests.Scenes;

/// <summary>A test world with scene loading over a private copy of the fixture assets, which a test may add files to.</summary>
internal sealed class SceneBed : IDisposable
{
    public SceneBed()
    {
        // The journal is static and would otherwise carry entries over from an earlier test.
        SceneProbe.Journal.Clear();
        Root = Path.Combine(Path.GetTempPath(), "stillwend-scenes-" + Guid.NewGuid().ToString("N"));
        Copy(Path.Combine(AppContext.BaseDirectory, "Scenes", "Fixtures", "assets"), Root);
        // T is set by its initialiser, which runs before this body, so the world already exists
        // here.
        Director = SceneManager.Initialise(T.World, Root);
        // Keeps thread timing out of the number of frames that an asynchronous load needs.
        Director.ParseOnLoadingThread = false;
        Director.AssetResolver = new AssetsForTests();
        Director.RecordResolver = new RecordsForTests();
    }

    public TestWorld T { get; } = new();

    public string Root { get; }

    public SceneDirector Director { get; }

    public void Write(string relativePath, string text)
    {
        string path = Path.Combine(Root, relativePath);
        // Lets a test name a subfolder that the fixtures do not have.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Runs frames until the operation is done, failing the test after a bound.</summary>
    public void RunUntilDone(AsyncOperation op, int maxFrames = 200)
    {
        for (int i = 0; i < maxFrames && !op.isDone; i++) T.Frame();
        Assert.True(op.isDone, $"not done after {maxFrames} frames");
    }

    public List<string> ErrorLines => T.Log.Where(e => e.Level == Logging.LogLevel.Error).Select(e => e.Message).ToList();

    public void Dispose()
    {
        // The world goes first, while its files are still there.
        T.Dispose();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
