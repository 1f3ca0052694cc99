using Stillwend.Engine.Scenes;
using Stillwend.Engine.Storage;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Places;

/// <summary>
/// Scene files a test writes, loaded on the test host without a boot: into the host's own temporary assets folder,
/// with the application's component types and the host's content resolver (its painted and generated packs).
/// </summary>
internal sealed class PlaceBed : IDisposable
{
    public PlaceBed()
    {
        Host = new TestHost(new HostOptions { EmptyAssets = true, WithPlatform = false });
        Director = Host.OpenScenes();
    }

    /// <summary>The shipped assets folder.</summary>
    public static string Assets { get; } = AppPaths.FindAssets(AppContext.BaseDirectory) ?? throw new DirectoryNotFoundException("no assets folder above the tests");

    public TestHost Host { get; }

    public SceneDirector Director { get; }

    /// <summary>The content resolver the host gave scene loading.</summary>
    public IAssetResolver Resolver => Director.AssetResolver ?? throw new InvalidOperationException("the host installed no content resolver");

    /// <summary>Writes a file under the host's assets folder ("scenes/place.json", say).</summary>
    public void Write(string relativePath, string text)
    {
        string path = Path.Combine(Host.AssetsFolder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public List<string> ErrorLines => Host.Errors();

    public void Dispose() => Host.Dispose();
}
