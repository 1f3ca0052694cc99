/*
 * Tests ContentPack against zip files built on the spot: opening, name lookup, whole and streamed
 * reads, checksum failures, and requests finished by the frame loop. MakePack supplies the usual
 * pack, with one stored and one compressed binary entry so that both read paths are covered, and
 * Damage spoils one entry of it on disk before it is opened. Expected bytes come from Pattern, and
 * warnings and errors are read back from the log capture. The request tests also need a TestWorld,
 * since results are handed over only when a frame is stepped.
 */
using System.IO.Compression;
using System.Text;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Storage;

namespace Stillwend.Engine.Tests.Storage;

public class ContentPackTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly LogCapture log = new();
    private readonly byte[] wav = Pattern(300_000, 7);
    private readonly byte[] video = Pattern(200_000, 13);

    public void Dispose()
    {
        log.Dispose();
        temp.Dispose();
    }

    /// <summary>
    /// With an odd seed, i * seed alone would repeat every 256 bytes. Adding i / 1000 shifts the
    /// values every thousand bytes, so data read from a wrong offset is more likely to differ. With
    /// seed 7, index 1000 gives 7001 % 256 = 89 instead of 88.
    /// </summary>
    private static byte[] Pattern(int length, int seed)
    {
        var data = new byte[length];
        for (int i = 0; i < length; i++) data[i] = (byte)((i * seed + i / 1000) % 256);
        return data;
    }

    private string MakePack()
    {
        var path = temp.File("pack.obb");
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        // The text starts with a UTF-8 byte order mark, which LoadText has to drop for the
        // comparisons below to hold.
        Add(zip, "readme.txt", Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("Calm waters, ünïcode")).ToArray(), CompressionLevel.Optimal);
        // A folder entry without content; the listing test expects it to be left out of
        // EntryNames.
        zip.CreateEntry("audio/");
        Add(zip, "audio/forest.wav", wav, CompressionLevel.NoCompression);
        Add(zip, "videos/Beach.mp4", video, CompressionLevel.Optimal);
        return path;
    }

    private static void Add(ZipArchive zip, string name, byte[] data, CompressionLevel level)
    {
        using var s = zip.CreateEntry(name, level).Open();
        s.Write(data);
    }

    public static TheoryData<string> BadPacks => new() { "missing", "not-a-zip", "empty", "truncated" };

    [Theory]
    [MemberData(nameof(BadPacks))]
    public void APackThatCannotBeOpenedGivesNoPackAndOneLineNamingTheFile(string kind)
    {
        // For "missing" the path is only composed and no file is written there.
        var path = kind == "truncated" ? MakePack() : temp.File(kind + ".obb");
        if (kind == "not-a-zip") File.WriteAllText(path, "just some text, long enough to be searched for an end record");
        if (kind == "empty") File.WriteAllBytes(path, []);
        if (kind == "truncated")
        {
            var bytes = File.ReadAllBytes(path);
            // A zip keeps its directory and end record at the end of the file, so cutting off the
            // second half removes what is needed to open it.
            File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
        }

        Assert.False(ContentPack.TryOpen(path, out var pack));
        Assert.Null(pack);
        Assert.Null(ContentPack.Open(path));
        var lines = log.At(LogLevel.Warning);
        // TryOpen and Open each fail once on the same path, and each may log just one line.
        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.Contains(Path.GetFullPath(path), l.Message));
        if (kind == "missing") Assert.Contains("file not found", lines[0].Message);
    }

    [Fact]
    public void EntriesAreListedAndLoadedByNameWithOrWithoutExtension()
    {
        using var pack = ContentPack.Open(MakePack())!;

        // Names keep the archive's order and their original case.
        Assert.Equal(["readme.txt", "audio/forest.wav", "videos/Beach.mp4"], pack.EntryNames);
        Assert.Equal("Calm waters, ünïcode", pack.LoadText("readme.txt"));
        Assert.Equal(wav, pack.LoadBytes("audio/forest.wav"));
        Assert.Equal(wav, pack.LoadBytes("forest"));
        // The lookup ignores case and needs neither folder nor extension: "beach" reaches
        // "videos/Beach.mp4".
        Assert.Equal(video, pack.LoadBytes("beach"));
        Assert.Equal(video, pack.LoadBytes("Beach.mp4"));
        // An extension that is given must match, so "forest.mp3" does not fall back to
        // "forest.wav".
        Assert.Null(pack.LoadBytes("forest.mp3"));
        Assert.False(pack.Contains("missing"));

        Assert.True(pack.TryGetEntry("forest", out var stored));
        Assert.True(stored.IsStored);
        Assert.Equal(wav.Length, stored.Length);
        Assert.True(pack.TryGetEntry("Beach", out var deflated));
        Assert.False(deflated.IsStored);
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void AStoredEntryStreamsAsASeekableViewAndACompressedOneForwardOnly()
    {
        using var pack = ContentPack.Open(MakePack())!;

        using (var stream = pack.OpenStream("forest")!)
        {
            Assert.True(stream.CanSeek);
            Assert.Equal(wav.Length, stream.Length);
            // Position 299,000 of 300,000 leaves 1000 bytes. Asking for 2000 must return only
            // those, or the view would run on into the bytes of the next entry.
            stream.Seek(-1000, SeekOrigin.End);
            var tail = new byte[2000];
            int read = stream.Read(tail);
            Assert.Equal(1000, read);
            Assert.Equal(wav[^1000..], tail[..1000]);
            // Jumping back after reaching the end shows that the position can be set freely in
            // both directions.
            stream.Position = 12345;
            var middle = new byte[100];
            stream.ReadExactly(middle);
            Assert.Equal(wav[12345..12445], middle);
        }
        using var compressed = pack.OpenStream("Beach")!;
        // Inflating works only from the start onwards, so a compressed entry offers no seeking and
        // is checked by copying it through.
        Assert.False(compressed.CanSeek);
        using var copy = new MemoryStream();
        compressed.CopyTo(copy);
        Assert.Equal(video, copy.ToArray());
    }

    /// <summary>
    /// Overwrites part of a stored entry's content in the file, or, for a compressed entry (whose damaged data would
    /// usually fail to inflate first), the CRC its central-directory record holds: either way content and CRC disagree.
    /// </summary>
    internal static void Damage(string path, string entry)
    {
        var bytes = File.ReadAllBytes(path);
        var name = Encoding.UTF8.GetBytes(entry);
        // The first occurrence of the name is in the entry's local header, where it starts 30
        // bytes in. The entry must exist and its name must not occur earlier in the file, or the
        // offsets below point elsewhere.
        int local = bytes.AsSpan().IndexOf(name) - 30;
        // The compression method is at offset 8 of the local header, and 0 means stored.
        ushort method = System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(local + 8));
        if (method == 0)
        {
            // Content begins after the fixed 30 bytes, the name and the extra field, whose length
            // is at offset 28.
            int data = local + 30 + name.Length + System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(local + 28));
            // XOR with a non-zero value changes each of the 64 bytes for certain. The entry has to
            // be at least 1064 bytes long, or the change would spill past it.
            for (int i = 0; i < 64; i++) bytes[data + 1000 + i] ^= 0x5A;
        }
        else
        {
            // The last occurrence of the name is in the central directory, 46 bytes into its
            // record; the record's CRC starts at offset 16.
            int central = bytes.AsSpan().LastIndexOf(name) - 46;
            bytes[central + 16] ^= 0xFF;
        }
        File.WriteAllBytes(path, bytes);
    }

    [Theory]
    [InlineData("audio/forest.wav", false)]
    [InlineData("audio/forest.wav", true)]
    [InlineData("videos/Beach.mp4", false)]
    [InlineData("videos/Beach.mp4", true)]
    public void AnEntryWhoseContentDoesNotMatchItsCrcGivesOneErrorAndCountsAsMissing(string damaged, bool streamedFirst)
    {
        var path = MakePack();
        Damage(path, damaged);
        using var pack = ContentPack.Open(path)!;
        // The damage goes unnoticed at opening, since content is compared with its CRC only when
        // it is read.
        Assert.True(pack.Contains(damaged));

        // Whichever read comes first has to run the check: a stream is refused up front instead of
        // failing halfway through.
        if (streamedFirst) Assert.Null(pack.OpenStream(damaged));
        else Assert.Null(pack.LoadBytes(damaged));

        var error = Assert.Single(log.At(LogLevel.Error));
        Assert.Contains(Path.GetFullPath(path), error.Message);
        Assert.Contains($"'{damaged}'", error.Message);
        Assert.Empty(log.At(LogLevel.Warning));
        // From then on the entry is missing under every name, and says so no more.
        Assert.False(pack.Contains(damaged));
        // The short name must be gone too, so a failed entry cannot be reached by its alias.
        Assert.False(pack.TryGetEntry(Path.GetFileNameWithoutExtension(damaged), out _));
        Assert.Null(pack.LoadBytes(damaged));
        Assert.Null(pack.OpenStream(damaged));
        Assert.Single(log.At(LogLevel.Error));

        // The other entries read whole and streamed, and their checks pass.
        string other = damaged.StartsWith("audio", StringComparison.Ordinal) ? "videos/Beach.mp4" : "audio/forest.wav";
        var expected = other.StartsWith("audio", StringComparison.Ordinal) ? wav : video;
        using (var copy = new MemoryStream())
        {
            using (var stream = pack.OpenStream(other)!) stream.CopyTo(copy);
            Assert.Equal(expected, copy.ToArray());
        }
        Assert.Equal(expected, pack.LoadBytes(other));
        Assert.Equal("Calm waters, ünïcode", pack.LoadText("readme"));
        Assert.Single(log.At(LogLevel.Error));
    }

    [Fact]
    public async Task LoadsFromManyThreadsAtOnceAllReadTheRightBytes()
    {
        using var pack = ContentPack.Open(MakePack())!;
        // Even indexes load the stored entry and odd ones the compressed entry, 24 each, so both
        // read paths overlap on one open pack.
        var loads = Enumerable.Range(0, 48).Select(i => pack.LoadBytesAsync(i % 2 == 0 ? "forest" : "Beach", TestContext.Current.CancellationToken)).ToArray();
        var results = await Task.WhenAll(loads);
        for (int i = 0; i < results.Length; i++) Assert.Equal(i % 2 == 0 ? wav : video, results[i]);
    }

    [Fact]
    public async Task ARequestCompletesOnTheMainThreadInTheNextFrame()
    {
        using var world = new TestWorld();
        using var pack = ContentPack.Open(MakePack())!;
        var request = pack.Request("readme");
        int completions = 0;
        request.completed += r => completions++;

        // The task finishes when the background load does, but the request itself must not change
        // until a frame runs. Waiting on the task first makes the checks below independent of load
        // speed.
        await request.Task.WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);
        Assert.False(request.isDone);
        Assert.True(request.keepWaiting);
        Assert.Equal(0, completions);

        world.Frame();
        Assert.True(request.isDone);
        Assert.Equal("Calm waters, ünïcode", request.text);
        Assert.Equal(1, completions);

        // A missing entry still completes, with null bytes, so a routine waiting on it is not
        // stuck.
        var missing = pack.Request("nothing");
        await missing.Task.WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);
        world.Frame();
        Assert.True(missing.isDone);
        Assert.Null(missing.bytes);
    }

    [Fact]
    public async Task ATextureRequestDecodesOffTheMainThreadAndHandsThePictureOverInTheNextFrame()
    {
        using var world = new TestWorld();
        string png = temp.File("lake.png");
        Video.VideoFixture.WritePng(png, 16, 9, 40, 90, 160);
        var path = temp.File("pictures.obb");
        using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
        {
            Add(zip, "lake.png", File.ReadAllBytes(png), CompressionLevel.NoCompression);
            Add(zip, "notes.txt", Encoding.UTF8.GetBytes("not a picture"), CompressionLevel.Optimal);
        }
        using var pack = ContentPack.Open(path)!;

        var picture = pack.RequestTexture("lake");
        var text = pack.RequestTexture("notes");
        var missing = pack.RequestTexture("nothing");
        // With all three loads finished, a single frame is enough to deliver them.
        foreach (var r in new[] { picture, text, missing }) await r.Task.WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);
        Assert.False(picture.isDone);
        world.Frame();

        Assert.True(picture.isDone && picture.found);
        Assert.Equal((16, 9, "lake"), (picture.texture!.width, picture.texture.height, picture.texture.name));
        // Here found reports that the entry exists and texture that it could be decoded: the text
        // file is found without a texture, while the absent name has neither.
        Assert.True(text.isDone && text.found);
        Assert.Null(text.texture);
        Assert.True(missing.isDone);
        Assert.False(missing.found);
        Assert.Null(missing.texture);
        Assert.Contains(log.At(LogLevel.Warning), l => l.Message.Contains("'notes' could not be decoded", StringComparison.Ordinal));
    }
}
