using System.IO.Compression;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Storage;

namespace Stillwend.Engine.Tests.Storage;

public class ContentPackCacheTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly LogCapture log = new();
    private readonly AppPaths previous = AppPaths.Current;
    private readonly AppPaths paths;

    public ContentPackCacheTests()
    {
        paths = new AppPaths(temp.File("data"), temp.File("assets"));
        AppPaths.Current = paths;
    }

    public void Dispose()
    {
        AppPaths.Current = previous;
        log.Dispose();
        temp.Dispose();
    }

    private string CachePack(string name, byte[] content)
    {
        var path = Path.Combine(ContentPackCache.Folder, name);
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        using var entry = zip.CreateEntry("clip", CompressionLevel.NoCompression).Open();
        entry.Write(content);
        return path;
    }

    [Fact]
    public void ClearingEmptiesTheCacheFolderAloneAndAnOpenPackReadsOn()
    {
        CachePack("extra.obb", [1, 2, 3]);
        CachePack("more.obb", [4]);
        Directory.CreateDirectory(Path.Combine(ContentPackCache.Folder, "partial")).CreateSubdirectory("deep");
        File.WriteAllText(Path.Combine(ContentPackCache.Folder, "partial", "more.obb.part"), "half");
        string download = Path.Combine(paths.Downloads, "calm01.mp3");
        string copy = Path.Combine(paths.PersistentData, "favorites.txt");
        File.WriteAllText(download, "kept");
        File.WriteAllText(copy, "kept");
        using var open = ContentPackCache.Open("extra.obb");
        Assert.NotNull(open);

        Assert.True(ContentPackCache.ClearCache());

        Assert.Empty(Directory.EnumerateFileSystemEntries(ContentPackCache.Folder));
        Assert.True(File.Exists(download) && File.Exists(copy));
        Assert.Single(log.At(LogLevel.Info), e => e.Message.Contains("cleared (3 removed)", StringComparison.Ordinal));
        if (OperatingSystem.IsLinux()) Assert.Equal(new byte[] { 1, 2, 3 }, open!.LoadBytes("clip"));
        Assert.Null(ContentPackCache.Open("extra.obb"));
    }

    [Fact]
    public void ClearingAnEmptyOrMissingCacheSaysNothing()
    {
        Assert.True(ContentPackCache.ClearCache());
        Directory.Delete(ContentPackCache.Folder);
        Assert.True(ContentPackCache.ClearCache());
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData("../downloads/calm01.mp3")]
    [InlineData("")]
    public void ANameThatIsNotAPlainFileNameOpensNothing(string name)
    {
        Assert.Null(ContentPackCache.Open(name));
        Assert.Single(log.At(LogLevel.Warning));
    }
}
