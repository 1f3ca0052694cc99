/*
 * Exercises the static ContentPackCache: clearing its folder, opening packs by name, and storing
 * archives with or without compressed entries. The cache works on process-wide state, so the
 * constructor points AppPaths.Current at a temp folder before a test touches it, and Dispose
 * restores the paths and the compression switch. Packs reach the folder either straight from the
 * CachePack helper or through Store, and the tests then compare the files, the opened packs and
 * the captured log lines.
 */
using System.IO.Compression;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Storage;

namespace Stillwend.Engine.Tests.Storage;

public class ContentPackCacheTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly LogCapture log = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the paths from before the
    /// switch.
    /// </summary>
    private readonly AppPaths previous = AppPaths.Current;
    private readonly AppPaths paths;

    public ContentPackCacheTests()
    {
        paths = new AppPaths(temp.File("data"), temp.File("assets"));
        AppPaths.Current = paths;
    }

    public void Dispose()
    {
        ContentPackCache.CompressionEnabled = true;
        AppPaths.Current = previous;
        log.Dispose();
        temp.Dispose();
    }

    /// <summary>
    /// Writes the pack without going through Store. The using variables close in reverse order,
    /// entry before archive, so the zip directory is complete by the time the caller gets the path.
    /// </summary>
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
        // A nested folder and a leftover partial file make sure clearing removes whole trees and
        // not just packs.
        Directory.CreateDirectory(Path.Combine(ContentPackCache.Folder, "partial")).CreateSubdirectory("deep");
        File.WriteAllText(Path.Combine(ContentPackCache.Folder, "partial", "more.obb.part"), "half");
        string download = Path.Combine(paths.Downloads, "calm01.mp3");
        string copy = Path.Combine(paths.PersistentData, "favorites.txt");
        File.WriteAllText(download, "kept");
        File.WriteAllText(copy, "kept");
        // Opened before the clear, so the pack's file is removed while it is still in use.
        using var open = ContentPackCache.Open("extra.obb");
        Assert.NotNull(open);

        Assert.True(ContentPackCache.ClearCache());

        Assert.Empty(Directory.EnumerateFileSystemEntries(ContentPackCache.Folder));
        Assert.True(File.Exists(download) && File.Exists(copy));
        // The count is of top-level items: two packs and the "partial" folder, whose contents are
        // not counted separately.
        Assert.Single(log.At(LogLevel.Info), e => e.Message.Contains("cleared (3 removed)", StringComparison.Ordinal));
        // On Linux a deleted file stays readable through a handle that is already open; the test
        // asks for this only there.
        if (OperatingSystem.IsLinux()) Assert.Equal(new byte[] { 1, 2, 3 }, open!.LoadBytes("clip"));
        Assert.Null(ContentPackCache.Open("extra.obb"));
    }

    [Fact]
    public void ClearingAnEmptyOrMissingCacheSaysNothing()
    {
        Assert.True(ContentPackCache.ClearCache());
        // This non-recursive delete throws unless the folder exists and is empty, so the second
        // clear really meets a missing folder.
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

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheCompressionSwitchDecidesWhetherStoredPacksKeepCompressedEntries(bool compress, bool stored)
    {
        // The 29 characters repeated 400 times make 11,600 bytes, so repetitive that the deflated
        // entry is far smaller.
        var text = string.Concat(Enumerable.Repeat("a quiet lake under the stars ", 400));
        using var source = new MemoryStream();
        // The archive writes its directory on closing, so it must be disposed before the stream is
        // rewound, and leaveOpen keeps that stream usable.
        using (var zip = new ZipArchive(source, ZipArchiveMode.Create, leaveOpen: true))
        using (var writer = new StreamWriter(zip.CreateEntry("videos/lake", CompressionLevel.Optimal).Open()))
            writer.Write(text);
        source.Position = 0;

        ContentPackCache.CompressionEnabled = compress;
        var path = ContentPackCache.Store("videos.obb", source);

        Assert.Equal(Path.Combine(ContentPackCache.Folder, "videos.obb"), path);
        using var pack = ContentPackCache.Open("videos.obb");
        Assert.NotNull(pack);
        Assert.True(pack!.TryGetEntry("lake", out var entry));
        Assert.Equal(stored, entry.IsStored);
        // A stored entry alone takes 11,600 bytes, so the pack must exceed that with compression
        // off and stay below it with compression on.
        Assert.Equal(stored, new FileInfo(path!).Length > text.Length);
        Assert.Equal(text, System.Text.Encoding.UTF8.GetString(pack.LoadBytes("lake")!));
    }

    [Fact]
    public void AStoreThatCannotReadTheArchiveLeavesNothingAndSaysWhy()
    {
        // Four bytes cannot be an archive, and the second call's name climbs out of the folder;
        // each must return null and log one warning.
        Assert.Null(ContentPackCache.Store("broken.obb", new MemoryStream([1, 2, 3, 4])));
        Assert.Null(ContentPackCache.Store("../outside.obb", new MemoryStream()));
        Assert.False(File.Exists(Path.Combine(ContentPackCache.Folder, "broken.obb")));
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("Content-pack cache:", StringComparison.Ordinal)));
    }
}
