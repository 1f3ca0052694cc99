/*
 * Tests how the root object opens the content packs, copies the videos out of them and loads a
 * filter strip as lookup texture. The packs are small zip archives written into the content
 * folder, and they must be there before CreateRoot, which opens them. The outcome is read from the
 * engine's log lines, the root's fields and the files in the video copy folder. Copying and
 * texture loading run as routines, so tests wait for a flag or field before they look at the
 * results. The last methods build a valid PNG by hand for the filter test.
 */
using System.IO.Compression;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Storage;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Core;

public class ContentPackTests : IDisposable
{
    /// <summary>
    /// The order matters: the first test expects the packs' log lines in exactly this sequence.
    /// </summary>
    private static readonly string[] PackNames =
    {
        "audio.obb", "audio2.obb", "audio3.obb", "audio4.obb", "audio5.obb", "audio6.obb",
        "environment_screenshots.obb", "camera_filters_new.obb", "music.obb", "videos.obb",
    };

    private readonly TestHost f = new(new HostOptions { EmptyAssets = true });
    private readonly SmallCatalogue c = new();

    /// <summary>Creates the root object, whose creation order opens the packs made so far and copies out the videos named.</summary>
    private Overlord CreateRoot(params string[] videos) =>
        f.CreateRoot(c.Config, beforeActivation: root => root.GetComponent<Overlord>()!.videoFileNamesWithExtensions = videos);

    /// <summary>
    /// xUnit makes an instance of the class for each test and disposes it afterwards, so no test
    /// sees the packs or log of another through these fields.
    /// </summary>
    public void Dispose() => f.Dispose();

    /// <summary>
    /// Evaluated at each use, so it follows the current paths instead of keeping those of an
    /// earlier test.
    /// </summary>
    private static string ContentFolder => AppPaths.Current.Content;

    /// <summary>
    /// Create mode refuses an existing file, so a test that writes its own version of a pack must
    /// first leave it out through the except list of MakeAllPacks.
    /// </summary>
    private static void MakePack(string fileName, params (string Name, byte[] Data)[] entries)
    {
        using var zip = ZipFile.Open(Path.Combine(ContentFolder, fileName), ZipArchiveMode.Create);
        foreach (var (name, data) in entries)
        {
            // Scoped to the loop body because an archive in create mode allows one open entry at a
            // time.
            using var stream = zip.CreateEntry(name).Open();
            stream.Write(data);
        }
    }

    private static void MakeAllPacks(params string[] except)
    {
        foreach (var name in PackNames)
        {
            if (except.Contains(name)) continue;
            // Entries carry no extension, while the root is given "lake.mp4" and reports the
            // missing one as 'missing'. The tests rely on "lake" coming before "forest".
            if (name == "videos.obb") MakePack(name, ("lake", new byte[] { 1, 2, 3 }), ("forest", new byte[] { 4, 5 }));
            else MakePack(name, ("readme.txt", new byte[] { 65 }));
        }
    }

    /// <summary>
    /// Filters the log down to three kinds of line but keeps their order, so tests can compare
    /// sequences and positions.
    /// </summary>
    private List<string> PackLines() =>
        f.EngineLines.Select(e => e.Message).Where(m => m.StartsWith("Asset successfully loaded", StringComparison.Ordinal)
            || m.StartsWith("Failed to load asset", StringComparison.Ordinal) || m.StartsWith("video assetName: ", StringComparison.Ordinal)).ToList();

    [Fact]
    public void AllTenPacksLoadInOrderAfterTheVideoEntryLines()
    {
        MakeAllPacks();
        CreateRoot();

        // The entry lines come first although the video pack is last in the list, and they appear
        // even when no video is to be copied.
        var expected = new List<string> { "video assetName: lake", "video assetName: forest" };
        expected.AddRange(PackNames.Select(n => "Asset successfully loaded from bundle path " + Path.Combine(ContentFolder, n)));
        Assert.Equal(expected, PackLines());
        Assert.NotNull(f.Root.loadedVideoAssetBundle);
        Assert.NotNull(f.Root.loadedMusicAssetBundle);
    }

    [Fact]
    public void AMissingPackGetsItsFailureLineAndTheOthersLoad()
    {
        MakeAllPacks(except: "audio3.obb");
        CreateRoot();

        var lines = PackLines();
        // Index 4 follows from two video entry lines at 0 and 1, then the first two audio packs at
        // 2 and 3.
        Assert.Equal("Failed to load asset from bundle path " + Path.Combine(ContentFolder, "audio3.obb"), lines[4]);
        Assert.Equal(9, lines.Count(l => l.StartsWith("Asset successfully", StringComparison.Ordinal)));
        Assert.Null(f.Root.loadedMeditationAudioAssetBundle3);
        Assert.NotNull(f.Root.loadedMeditationAudioAssetBundle4);
    }

    [Fact]
    public void TheVideoCopyGoesOnPastAMissingEntryAndASecondStartWritesNothing()
    {
        MakeAllPacks();
        // The missing name stands between two good ones, so the copy of "forest" proves that the
        // routine went on.
        CreateRoot("lake.mp4", "missing.mp4", "forest.mp4");

        Assert.True(f.WaitFor(() => f.Root.doneWritingVideoToVideosFolder));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(Path.Combine(Overlord.videoCopyFolder, "lake.mp4")));
        Assert.Equal(new byte[] { 4, 5 }, File.ReadAllBytes(Path.Combine(Overlord.videoCopyFolder, "forest.mp4")));
        Assert.Equal(1, f.CountLogged("The video pack has no entry 'missing'"));

        File.Delete(Path.Combine(Overlord.videoCopyFolder, "forest.mp4"));
        // Left true from the first run, the flag would let the wait below return at once. The log
        // is cleared for the same reason: old lines would be counted again.
        f.Root.doneWritingVideoToVideosFolder = false;
        f.EngineLines.Clear();
        f.Root.StartRoutine(f.Root.WriteVideosToPersistentData());
        Assert.True(f.WaitFor(() => f.Root.doneWritingVideoToVideosFolder));
        // One copy in total, and the next line shows it is the deleted "forest"; "lake", still in
        // place, was not written again.
        Assert.Equal(1, f.CountLogged("Successfully loaded video from bundle: "));
        Assert.Equal(1, f.CountLogged("Successfully loaded video from bundle: forest"));
    }

    [Fact]
    public void AVideoWhoseContentWasOverwrittenIsNotCopiedAndTheNextIsWithOneErrorNamingPackAndEntry()
    {
        MakeAllPacks(except: "videos.obb");
        string pack = Path.Combine(ContentFolder, "videos.obb");
        // Written here instead of through MakePack because the bytes of the entry have to lie
        // unpacked in the archive to be found and altered.
        using (var zip = ZipFile.Open(pack, ZipArchiveMode.Create))
        {
            foreach (var (name, data) in new[] { ("lake", Enumerable.Repeat((byte)7, 4000).ToArray()), ("forest", new byte[] { 4, 5 }) })
            {
                using var stream = zip.CreateEntry(name, CompressionLevel.NoCompression).Open();
                stream.Write(data);
            }
        }
        // Overwrite the middle of the stored entry "lake", as a bad copy or a failing disk would.
        var bytes = File.ReadAllBytes(pack);
        // The long run of sevens gives away where the data of "lake" starts in the archive.
        int lake = bytes.AsSpan().IndexOf(Enumerable.Repeat((byte)7, 4000).ToArray());
        // Bytes 1000 to 1099 of the entry become 0. Lengths and the zip directory stay as they
        // were, so the pack still opens, but the content no longer matches its stored CRC-32.
        bytes.AsSpan(lake + 1000, 100).Fill(0);
        File.WriteAllBytes(pack, bytes);
        CreateRoot("lake.mp4", "forest.mp4");

        Assert.True(f.WaitFor(() => f.Root.doneWritingVideoToVideosFolder));
        // A failed copy must leave no file behind, since a later start takes an existing one as
        // done.
        Assert.False(File.Exists(Path.Combine(Overlord.videoCopyFolder, "lake.mp4")));
        Assert.Equal(new byte[] { 4, 5 }, File.ReadAllBytes(Path.Combine(Overlord.videoCopyFolder, "forest.mp4")));
        // Single also limits the log to one error that names this pack.
        var error = Assert.Single(f.Errors(), e => e.Contains(pack, StringComparison.Ordinal));
        Assert.Contains(pack, error);
        Assert.Contains("'lake'", error);
        Assert.Equal(0, f.CountLogged("Successfully loaded video from bundle: lake"));
    }

    [Fact]
    public void AVideoThatCannotBeWrittenGivesItsWarningAndTheNextIsCopied()
    {
        MakeAllPacks();
        // A folder where the copy should go: the write (on its loading thread) fails, the routine goes on.
        Directory.CreateDirectory(Path.Combine(Overlord.videoCopyFolder, "lake.mp4"));
        CreateRoot("lake.mp4", "forest.mp4");

        // The flag is set at the end of the run even though one copy failed; it means finished,
        // not that every video was written.
        Assert.True(f.WaitFor(() => f.Root.doneWritingVideoToVideosFolder));
        Assert.Equal(1, f.CountLogged("Could not write the video " + Path.Combine(Overlord.videoCopyFolder, "lake.mp4")));
        Assert.Equal(new byte[] { 4, 5 }, File.ReadAllBytes(Path.Combine(Overlord.videoCopyFolder, "forest.mp4")));
    }

    [Fact]
    public void WithoutTheVideoPackNothingIsCopied()
    {
        MakeAllPacks(except: "videos.obb");
        CreateRoot("lake.mp4");
        // Here the flag stays false and cannot be waited for, so the log line shows that the
        // routine gave up.
        Assert.Equal(1, f.CountLogged("is not open; no environment video is copied"));

        Assert.False(f.Root.doneWritingVideoToVideosFolder);
        Assert.False(File.Exists(Path.Combine(Overlord.videoCopyFolder, "lake.mp4")));
    }

    [Fact]
    public void AFilterStripFromTheFilterPackBecomesTheLookupTexture()
    {
        // Serves as a marker: the second half puts it in place and checks that an unknown filter
        // leaves that same object there.
        var strip = new Texture2D(256, 16);
        MakeAllPacks(except: "camera_filters_new.obb");
        // The entry has an extension, but the routine is asked for "warm" without it.
        MakePack("camera_filters_new.obb", ("warm.png", Png(256, 16)));
        CreateRoot();
        var camera = new GameObject("Camera");
        f.Root.postEffect = camera.AddComponent<PostEffect>();

        f.Root.StartRoutine(f.Root.LoadAndAssignLUTTexture("warm"));
        Assert.True(f.WaitFor(() => f.Root.postEffect.lookupTexture != null));
        Assert.Equal((256, 16), (f.Root.postEffect.lookupTexture!.width, f.Root.postEffect.lookupTexture.height));

        f.Root.postEffect.lookupTexture = strip;
        f.Root.StartRoutine(f.Root.LoadAndAssignLUTTexture("no_such_filter"));
        Assert.Same(strip, f.Root.postEffect.lookupTexture);
    }

    // A minimal uncompressed-deflate PNG of opaque grey pixels.
    internal static byte[] Png(int width, int height)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Each row starts with filter type 0, meaning unfiltered bytes. A 256 by 16 image has
            // rows of 1 + 256 * 4 = 1025 bytes, 16400 in all.
            raw.WriteByte(0);
            for (int x = 0; x < width; x++) raw.Write(new byte[] { 128, 128, 128, 255 });
        }
        var idat = new MemoryStream();
        // The compressor writes its last block and checksum when disposed, so this must end before
        // idat is read; leaveOpen keeps the memory stream usable afterwards.
        using (var z = new ZLibStream(idat, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw.ToArray());
        var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // 8 bits per channel and colour type 6, RGBA, matching the four bytes written per pixel.
        // The three bytes left at 0 select the standard compression and filtering and no
        // interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", idat.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>
    /// Writes length, type, data and checksum. The length covers the data alone, while the CRC
    /// covers type and data, so the empty IEND chunk has length 0 but a CRC over four bytes.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] data)
    {
        var length = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        png.Write(length);
        var body = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(body);
        var crc = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(body));
        png.Write(crc);
    }

    /// <summary>
    /// The CRC-32 that PNG requires, computed bit by bit from the low end with the reflected
    /// polynomial and inverted at start and finish. The four bytes "IEND" give 0xAE426082.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc ^ 0xFFFFFFFFu;
    }
}
