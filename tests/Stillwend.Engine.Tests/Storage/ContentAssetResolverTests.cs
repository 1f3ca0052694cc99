/*
 * Checks that ContentAssetResolver turns a requested type, a pack name and an entry name into a
 * clip, picture, string or byte array. The constructor writes a resources folder and a content
 * folder holding one good and one unreadable pack, then builds the resolver over both; xUnit
 * creates a new instance for each test case, so no case sees another's cached assets. The log
 * capture is a field, so it is listening before the resolver exists and the warning counts are
 * complete. Cleanup runs the other way round, with the resolver released before its folders are
 * deleted.
 */
using System.IO.Compression;
using System.Text;
using Stillwend.Engine.Audio;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Storage;

namespace Stillwend.Engine.Tests.Storage;

public class ContentAssetResolverTests : IDisposable
{
    // A 1x1 PNG.
    private static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");

    private readonly TempFolder temp = new();
    private readonly LogCapture log = new();
    private readonly ContentAssetResolver resolver;

    public ContentAssetResolverTests()
    {
        string resources = Path.Combine(temp.Path, "resources");
        string content = Path.Combine(temp.Path, "content");
        Directory.CreateDirectory(Path.Combine(resources, "Audio", "Night Sounds"));
        Directory.CreateDirectory(content);
        // The frame counts differ on purpose of checking: 800 here and 1600 in the pack, so a
        // clip's sample count tells which source it came from.
        File.WriteAllBytes(Path.Combine(resources, "Audio", "Night Sounds", "crickets.wav"), Wav(800));
        File.WriteAllText(Path.Combine(resources, "notes.txt"), "still water");
        File.WriteAllBytes(Path.Combine(resources, "moon.png"), Png);

        using (var zip = ZipFile.Open(Path.Combine(content, "music.obb"), ZipArchiveMode.Create))
        {
            // Stored and deflated copies of equal audio let one expected result, 1600 frames,
            // cover both ways of reading an entry.
            Add(zip, "calm_song", Wav(1600), CompressionLevel.NoCompression);
            Add(zip, "packed_song", Wav(1600), CompressionLevel.Optimal);
            Add(zip, "pictures/poster.png", Png, CompressionLevel.Optimal);
            Add(zip, "readme", Encoding.UTF8.GetBytes("a quiet lake"), CompressionLevel.Optimal);
        }
        // The pack file exists but has no zip end record, so finding it succeeds and opening it
        // fails.
        File.WriteAllText(Path.Combine(content, "broken.obb"), "not a zip archive at all, just text long enough");
        resolver = new ContentAssetResolver(resources, content);
    }

    public void Dispose()
    {
        // The resolver goes first because a pack it still held open could keep the temp folder
        // from being deleted on some systems.
        resolver.Dispose();
        log.Dispose();
        temp.Dispose();
    }

    /// <summary>
    /// The rows pair names with and without extension, for entries and for the pack itself. In both
    /// forms the clip is named after the last path part without its extension, so "Audio/Night
    /// Sounds/crickets.wav" gives "crickets".
    /// </summary>
    [Theory]
    [InlineData("resources", "Audio/Night Sounds/crickets", "crickets", 800)]
    [InlineData("resources", "Audio/Night Sounds/crickets.wav", "crickets", 800)]
    [InlineData("music", "calm_song", "calm_song", 1600)]
    [InlineData("music.obb", "packed_song", "packed_song", 1600)]
    public void ClipsComeFromResourceFilesAndFromStoredOrCompressedPackEntries(string pack, string entry, string name, int frames)
    {
        var clip = Assert.IsType<AudioClip>(resolver.Resolve(typeof(AudioClip), pack, entry));
        Assert.Equal(name, clip.name);
        Assert.Equal(frames, clip.samples);
        // A second request must return the same clip object, so callers share one decoded copy.
        Assert.Same(clip, resolver.Resolve(typeof(AudioClip), pack, entry));
        Assert.Empty(log.At(LogLevel.Warning));
    }

    /// <summary>
    /// The poster lies under "pictures/" in the pack, yet the bare name "poster" has to find it.
    /// </summary>
    [Theory]
    [InlineData("resources", "moon")]
    [InlineData("music", "poster")]
    public void PicturesComeAsTexturesAndSprites(string pack, string entry)
    {
        var texture = Assert.IsType<Texture2D>(resolver.Resolve(typeof(Texture2D), pack, entry));
        Assert.Equal(1, texture.width);
        Assert.IsType<Texture2D>(resolver.Resolve(typeof(Texture), pack, entry));
        var sprite = Assert.IsType<Sprite>(resolver.Resolve(typeof(Sprite), pack, entry));
        Assert.Equal(1f, sprite.NativeSize.X);
    }

    [Fact]
    public void TextAndBytesComeWholeAndBytesAreNeverShared()
    {
        Assert.Equal("still water", resolver.Resolve(typeof(string), "resources", "notes"));
        Assert.Equal("a quiet lake", resolver.Resolve(typeof(string), "music", "readme"));
        var first = Assert.IsType<byte[]>(resolver.Resolve(typeof(byte[]), "music", "readme"));
        // Arrays can be written to, so each request needs its own; otherwise one caller's edit
        // would show up in the next caller's data.
        Assert.NotSame(first, resolver.Resolve(typeof(byte[]), "music", "readme"));
        Assert.Equal(Png, resolver.Resolve(typeof(byte[]), "resources", "moon.png"));
    }

    /// <summary>
    /// An entry that is merely absent expects no warning. A path that leaves the folder, or a pack
    /// that is absent, unreadable or badly named, expects one.
    /// </summary>
    [Theory]
    [InlineData("resources", "Audio/Night Sounds/owls", 0)]
    [InlineData("resources", "Nowhere/crickets", 0)]
    [InlineData("resources", "../content/music.obb", 1)]
    [InlineData("resources", "/etc/passwd", 1)]
    [InlineData("music", "no_such_song", 0)]
    [InlineData("videos", "beach", 1)]
    [InlineData("broken", "anything", 1)]
    [InlineData("../content/music", "calm_song", 1)]
    public void MissingOrRefusedContentIsNullWithAtMostOneWarning(string pack, string entry, int warnings)
    {
        Assert.Null(resolver.Resolve(typeof(AudioClip), pack, entry));
        // Asking for a second, different entry shows whether the warning belongs to the pack or to
        // the entry.
        Assert.Null(resolver.Resolve(typeof(AudioClip), pack, entry + "_again"));
        // A refused path in "resources" may warn once per path, giving 1 or 2 after two requests.
        // For other packs the next line holds the count to exactly one, however many entries are
        // asked for.
        Assert.InRange(log.At(LogLevel.Warning).Count, warnings, warnings * 2);
        if (pack != "resources") Assert.Equal(warnings, log.At(LogLevel.Warning).Count);
    }

    [Fact]
    public void AFolderPackReadsItsFilesAndKeepsEntriesInsideIt()
    {
        string pictures = Path.Combine(temp.Path, "pictures");
        Directory.CreateDirectory(Path.Combine(pictures, "icons"));
        File.WriteAllBytes(Path.Combine(pictures, "icons", "dot.png"), Png);
        int asked = 0;
        // The folder comes from a function, so it can be looked up at request time; the counter
        // records how often that happens.
        resolver.AddFolder("images", () => { asked++; return pictures; });
        var sprite = Assert.IsType<Sprite>(resolver.Resolve(typeof(Sprite), "images", "icons/dot.png"));
        Assert.Same(sprite, resolver.Resolve(typeof(Sprite), "images", "icons/dot.png"));
        Assert.IsType<Texture2D>(resolver.Resolve(typeof(Texture2D), "images", "icons/dot"));
        Assert.Null(resolver.Resolve(typeof(Sprite), "images", "icons/none.png"));
        Assert.Null(resolver.Resolve(typeof(string), "images", "../resources/notes.txt"));
        // Of the two null results above, only one may warn. In the resources folder it is the
        // climbing path that does so, not the absent file.
        Assert.Single(log.At(LogLevel.Warning));
        // Five requests were made but the function ran four times, so one of them was answered
        // without looking up the folder.
        Assert.Equal(4, asked);
        // The name "resources" is already taken by the built-in folder and cannot be registered
        // again.
        Assert.Throws<ArgumentException>(() => resolver.AddFolder("resources", () => pictures));
    }

    [Fact]
    public void AFieldThatCannotHoldContentIsAnError()
    {
        var e = Assert.Throws<NotSupportedException>(() => resolver.Resolve(typeof(Material), "resources", "moon"));
        Assert.Contains("Material", e.Message);
    }

    [Fact]
    public void WithoutFoldersItReadsTheCurrentAppPaths()
    {
        // AppPaths.Current is static, so it is put back in the finally block even when an
        // assertion fails, or later tests would read from a deleted folder.
        var before = AppPaths.Current;
        try
        {
            // With the temp folder as assets directory, the parameterless constructor has to find
            // the "resources" and "content" folders the fixture made beneath it.
            AppPaths.Current = new AppPaths(Path.Combine(temp.Path, "data"), assetsDirectory: temp.Path);
            using var fromPaths = new ContentAssetResolver();
            Assert.Equal("still water", fromPaths.Resolve(typeof(string), "resources", "notes.txt"));
            // Reading the length waits for the worker, so the pack is not closed under it.
            var clip = Assert.IsType<AudioClip>(fromPaths.Resolve(typeof(AudioClip), "music", "calm_song"));
            Assert.Equal(1600, clip.samples);
        }
        finally { AppPaths.Current = before; }
    }

    /// <summary>
    /// The entry stream is closed before returning because an archive in create mode allows only
    /// one open entry at a time.
    /// </summary>
    private static void Add(ZipArchive zip, string name, byte[] data, CompressionLevel level)
    {
        using var s = zip.CreateEntry(name, level).Open();
        s.Write(data);
    }

    /// <summary>A mono 16-bit WAV of a soft tone.</summary>
    private static byte[] Wav(int frames, int rate = 8000)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // The RIFF size counts what follows this field: 36 header bytes plus two per frame. For
        // 800 frames that is 1636, in a file of 1644 bytes.
        w.Write(36 + frames * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(frames * 2);
        // At 0.2 radians per frame and 8000 frames a second the tone is about 255 Hz; its peak of
        // 8000 stays well inside the 16-bit range.
        for (int i = 0; i < frames; i++) w.Write((short)(MathF.Sin(i * 0.2f) * 8000));
        w.Flush();
        return ms.ToArray();
    }
}
