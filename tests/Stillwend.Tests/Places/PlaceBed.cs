using Stillwend.Engine.Logging;
using Stillwend.Engine.Scenes;
using Stillwend.Engine.Storage;

namespace Stillwend.Tests.Places;

/// <summary>
/// A test world loading scene files from a private assets folder a test writes into, with the application's
/// component types and content resolver (the shipped resources, packs and materials).
/// </summary>
internal sealed class PlaceBed : IDisposable
{
    public PlaceBed()
    {
        Root = Path.Combine(Path.GetTempPath(), "stillwend-places-" + Guid.NewGuid().ToString("N")[..12]);
        Write("scenes/build.json", """{ "scenes": [] }""");
        Director = SceneManager.Initialise(T.World, Root, AppContent.SceneTypes);
        Director.ParseOnLoadingThread = false;
        Resolver = AppContent.CreateResolver(Path.Combine(Assets, "resources"), Path.Combine(Assets, "content"), Path.Combine(Assets, "materials"));
        Director.AssetResolver = Resolver;
    }

    /// <summary>The shipped assets folder.</summary>
    public static string Assets { get; } = AppPaths.FindAssets(AppContext.BaseDirectory) ?? throw new DirectoryNotFoundException("no assets folder above the tests");

    public TestWorld T { get; } = new();

    public string Root { get; }

    public SceneDirector Director { get; }

    public ContentAssetResolver Resolver { get; }

    public void Write(string relativePath, string text)
    {
        string path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public List<string> ErrorLines => T.Log.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();

    public void Dispose()
    {
        Resolver.Dispose();
        T.Dispose();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
