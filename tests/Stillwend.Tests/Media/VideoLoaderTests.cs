/*
 * Follows a video from its entry in the pack "videos.obb" into the build's videos folder, then
 * into the players' folder, where the add-on loader opens it. Each test lays out its pack and any
 * files already in place, creates the root, and builds a loader on an inactive object, so that
 * activation starts it with its fields filled. Tests then run frames until a flag such as Opened,
 * Failed or HandedOver is set, and check files, log lines and the Select cue. The built-in
 * loader's path handling and the scene that copies a list of videos are tested on the same host.
 */
using System.IO.Compression;
using Stillwend.Engine.Audio;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Storage;
using Stillwend.Engine.Video;
using Stillwend.Engine.Vr;
using Stillwend.Tests.Boot;
using Stillwend.Tests.Core;

namespace Stillwend.Tests.Media;

/// <summary>The video loaders and the video-copy scene over small packs built in the test's content folder.</summary>
public sealed class VideoLoaderTests : IDisposable
{
    /// <summary>
    /// The three videos differ in length only: each shorter one is a prefix of the longer ones, so
    /// comparing whole arrays also catches a file cut short or left too long.
    /// </summary>
    private static readonly byte[] Lake = LoopbackPattern(5000), Forest = LoopbackPattern(3000), Dunes = LoopbackPattern(2000);

    private readonly TestHost f;
    private readonly SmallCatalogue c = new();

    /// <summary>
    /// xUnit allows a test class one public constructor, so the choice of headset sits in the
    /// private one, which the copy-scene test calls itself.
    /// </summary>
    public VideoLoaderTests() : this(SystemHeadsetType.Quest2) { }

    private VideoLoaderTests(SystemHeadsetType headset) => f = new TestHost(new HostOptions { EmptyAssets = true, Headset = headset });

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Byte i is i * 31 modulo 251, so the values run 0, 31, 62 and so on; i = 9 gives 279 - 251 =
    /// 28. As 251 is prime, the pattern takes 251 different values before it repeats, and shifted
    /// or missing bytes show up in a comparison.
    /// </summary>
    private static byte[] LoopbackPattern(int length) => Enumerable.Range(0, length).Select(i => (byte)(i * 31 % 251)).ToArray();

    /// <summary>
    /// Looked up on each use, so it follows whatever AppPaths.Current holds at that moment.
    /// </summary>
    private static string Content => AppPaths.Current.Content;

    private static string Players => Overlord.videoCopyFolder;

    /// <summary>
    /// Entries carry the video's name without its extension, so "lake.mp4" is stored as "lake".
    /// Create mode refuses a file that already exists, so call this once for a content folder. With
    /// withPack false nothing is written, which is the case of an absent pack.
    /// </summary>
    private static void MakeVideoPack(bool withPack = true)
    {
        if (!withPack) return;
        using var zip = ZipFile.Open(Path.Combine(Content, "videos.obb"), ZipArchiveMode.Create);
        foreach (var (name, data) in new[] { ("lake", Lake), ("forest", Forest), ("dunes", Dunes) })
        {
            // A zip being created can have just one entry open for writing, so the stream must
            // close at the end of each turn of the loop.
            using var stream = zip.CreateEntry(name, CompressionLevel.NoCompression).Open();
            stream.Write(data);
        }
    }

    /// <summary>
    /// Call after the pack is in place. The root gets one frame to settle and then both logs are
    /// emptied, so checks for a single error see only what the test itself causes.
    /// </summary>
    private void CreateRoot()
    {
        // The Overlord's own list of videos is emptied before it wakes, leaving the loader under
        // test as the one that asks for videos.
        f.CreateRoot(c.Config, beforeActivation: root => root.GetComponent<Overlord>()!.videoFileNamesWithExtensions = Array.Empty<string>());
        f.Frames(1);
        f.Lines.Clear();
        lock (f.EngineLines) f.EngineLines.Clear();
    }

    /// <summary>Gives the audio manager a Select cue with a clip of its own, so a test can see whether it played.</summary>
    private AudioSource SelectCue()
    {
        // The small catalogue has no audio set-up: an audio manager that never wakes holds just the cue.
        var holder = new GameObject("Audio Manager");
        holder.SetActive(false);
        // An audio manager the root already has is kept; the holder's is added only when there is
        // none.
        var audio = f.Root.AudioManager ??= holder.AddComponent<AudioManager>();
        var source = new GameObject("Select").AddComponent<AudioSource>();
        // 48000 samples in one channel at 48000 Hz make one second of silence, long enough for
        // isPlaying to be seen after the wait ends.
        source.clip = AudioClip.Create("select", 1, 48000, new float[48000]);
        audio.Select = source;
        return source;
    }

    /// <summary>
    /// Starts the loader but runs no frames, so the caller has to wait for Opened or Failed. The
    /// object stays inactive until both components have their file name; otherwise the loader would
    /// wake without one.
    /// </summary>
    private VideoLoaderAddOn AddOnLoader(string fileName)
    {
        var place = new GameObject("Video");
        place.SetActive(false);
        var player = place.AddComponent<MediaPlayer>();
        // With AutoOpen off, the player opens nothing by itself, so an opened video is the
        // loader's doing.
        player.AutoOpen = false;
        player.MediaPath = fileName;
        var loader = place.AddComponent<VideoLoaderAddOn>();
        loader.videoFileNameWithExtension = fileName;
        place.SetActive(true);
        return loader;
    }

    [Fact]
    public void TheAddOnLoaderStoresCopiesThenOpensAndALongerExistingFileIsReplacedExactly()
    {
        MakeVideoPack();
        CreateRoot();
        Directory.CreateDirectory(Players);
        // The old file has 9000 bytes and the video 5000: a copy that overwrote without shortening
        // would leave 4000 old bytes at the end and fail the comparison below.
        File.WriteAllBytes(Path.Combine(Players, "lake.mp4"), LoopbackPattern(9000));
        var select = SelectCue();

        var loader = AddOnLoader("lake.mp4");
        // Waiting for either outcome ends the wait early on a failure, with the log's tail as the
        // message.
        Assert.True(f.WaitFor(() => loader.Opened || loader.Failed), f.Tail());

        Assert.True(loader.Opened);
        Assert.Equal(Lake, File.ReadAllBytes(Path.Combine(Overlord.videosFolderInBuild, "lake.mp4")));
        Assert.Equal(Lake, File.ReadAllBytes(Path.Combine(Players, "lake.mp4")));
        Assert.Equal(Path.Combine(Players, "lake.mp4"), loader.videoPlayer!.MediaFile);
        var lines = f.EngineTexts;
        // IndexOf gives -1 for a line that is absent, so the check below covers the presence of
        // both lines as well as their order.
        int stored = lines.IndexOf("doneWritingVideoToVideosFolder = true"), copied = lines.IndexOf("doneStreamingVideoToPersistentData = true");
        Assert.True(stored >= 0 && copied > stored, string.Join("\n", lines));
        Assert.Contains("lake.mp4 Successfully Copied Video to " + Path.Combine(Players, "lake.mp4"), lines);
        Assert.Contains("fileNameWithoutExtension: lake", lines);
        Assert.True(select.isPlaying, "the Select cue plays when the copy is done");
    }

    [Theory]
    [InlineData("missing.mp4", "could not be written out of the video pack")]
    [InlineData("nopack", "the video pack is not open")]
    public void AFailedStoreEndsTheCopyAndThePlayWithOneErrorNamingTheVideo(string fileName, string reason)
    {
        // "nopack" is a marker and not a file name: no pack is built and the loader is asked for
        // lake.mp4. With "missing.mp4" the pack is there but has no such entry.
        MakeVideoPack(withPack: fileName != "nopack");
        CreateRoot();
        var loader = AddOnLoader(fileName == "nopack" ? "lake.mp4" : fileName);
        f.Frames(5);

        Assert.True(loader.Failed);
        Assert.False(loader.doneWritingVideoToVideosFolder || loader.doneStreamingVideoToPersistentData || loader.Opened);
        // Assert.Single also fails on a second error, so the store, the copy and the opening may
        // not each report the same failure.
        var error = Assert.Single(f.At(Enums.LoggingLevel.Error));
        Assert.Contains(reason, error);
        Assert.Contains(fileName == "nopack" ? "lake.mp4" : fileName, error);
        Assert.DoesNotContain(f.EngineTexts, l => l.Contains("Successfully Copied", StringComparison.Ordinal));
    }

    [Fact]
    public void AFailedCopyLogsItsReasonPlaysNoCueAndNeverOpens()
    {
        MakeVideoPack();
        CreateRoot();
        // A folder where the copy should go: the write fails, nothing lands under the name.
        Directory.CreateDirectory(Path.Combine(Players, "forest.mp4"));
        var select = SelectCue();
        var loader = AddOnLoader("forest.mp4");
        Assert.True(f.WaitFor(() => loader.Failed), f.Tail());

        // The first step, out of the pack, succeeded; the failure belongs to the second step
        // alone.
        Assert.True(loader.doneWritingVideoToVideosFolder);
        Assert.False(loader.Opened);
        Assert.Contains("forest.mp4 Failed To Copy Video. Reason: ", Assert.Single(f.At(Enums.LoggingLevel.Error)));
        Assert.False(select.isPlaying, "no Select cue for a failed copy");
    }

    [Fact]
    public void ADamagedPackEntryLeavesNoFileUnderTheVideosName()
    {
        using (var zip = ZipFile.Open(Path.Combine(Content, "videos.obb"), ZipArchiveMode.Create))
        using (var stream = zip.CreateEntry("lake", CompressionLevel.NoCompression).Open())
            stream.Write(Lake);
        // The entry is uncompressed, so the video's first 64 bytes can be found in the archive as
        // they are. Zeroing 50 bytes from offset 1000 changes 49 of them (the byte at 1004 = 4 *
        // 251 is already 0). The length stays right, but the data no longer matches the entry's
        // CRC-32.
        var bytes = File.ReadAllBytes(Path.Combine(Content, "videos.obb"));
        int at = bytes.AsSpan().IndexOf(Lake.AsSpan(0, 64));
        bytes.AsSpan(at + 1000, 50).Fill(0);
        File.WriteAllBytes(Path.Combine(Content, "videos.obb"), bytes);
        CreateRoot();

        var loader = AddOnLoader("lake.mp4");
        Assert.True(f.WaitFor(() => loader.Failed), f.Tail());
        // Neither folder may hold the name, since a damaged file left there would look like a
        // finished video.
        Assert.False(File.Exists(Path.Combine(Overlord.videosFolderInBuild, "lake.mp4")));
        Assert.False(File.Exists(Path.Combine(Players, "lake.mp4")));
    }

    [Theory]
    [InlineData("file:///data/videos", "/data/videos/sky.mp4")]
    [InlineData("/data/videos", "/data/videos/sky.mp4")]
    public void TheBuiltInLoaderHandsThePlayerThePathWithoutFileScheme(string folder, string handed)
    {
        CreateRoot();
        var place = new GameObject("Video");
        place.SetActive(false);
        place.AddComponent<VideoPlayer>().playOnAwake = false;
        var loader = place.AddComponent<VideoLoader>();
        loader.videoFileNameWithExtension = "sky.mp4";
        string before = AppPaths.Current.Downloads;
        try
        {
            // The players' folder as the platform may give it, with or without a file address scheme.
            f.EngineLines.Clear();
            // No frame is run afterwards, so the log lines checked below must be written during
            // activation, while the folder override is still in force.
            VideoLoaderPaths(folder, () => place.SetActive(true));
        }
        finally
        {
            Assert.Equal(before, AppPaths.Current.Downloads);
        }
        Assert.Contains("path 2 [VideoLoader]: " + handed, f.EngineTexts);
        // The line about the scheme must appear for the folder that has one and be absent for the
        // other.
        Assert.Equal(folder.StartsWith("file://", StringComparison.Ordinal), f.EngineTexts.Contains("path starts with file://"));
    }

    /// <summary>
    /// FolderOverride is static, so the earlier value is put back even when run throws; otherwise
    /// the folder would carry over into later tests.
    /// </summary>
    private static void VideoLoaderPaths(string folder, Action run)
    {
        var saved = VideoLoader.FolderOverride;
        VideoLoader.FolderOverride = folder;
        try { run(); }
        finally { VideoLoader.FolderOverride = saved; }
    }

    /// <summary>
    /// Each row gives the situation, the headset, whether a pack exists, and the names the scene
    /// should report as written. "three missing" is run on both headsets because only the Quest
    /// case has waits to measure. Without a pack nothing is written, yet the scene must still hand
    /// over.
    /// </summary>
    public static TheoryData<string, SystemHeadsetType, bool, string[]> CopySceneCases => new()
    {
        { "all present", SystemHeadsetType.Quest2, true, [] },
        { "three missing", SystemHeadsetType.Quest, true, ["lake.mp4", "forest.mp4", "dunes.mp4"] },
        { "three missing", SystemHeadsetType.Quest2, true, ["lake.mp4", "forest.mp4", "dunes.mp4"] },
        { "no pack", SystemHeadsetType.Quest2, false, [] },
    };

    [Theory]
    [MemberData(nameof(CopySceneCases))]
    public void TheCopySceneWritesWhatIsMissingAndAlwaysHandsOver(string situation, SystemHeadsetType headset, bool withPack, string[] written)
    {
        // The instance xUnit made has a Quest2 host, so the test builds a second one for the
        // headset of its row and takes root, clock and logs from that.
        using var bed = new VideoLoaderTests(headset);
        MakeVideoPack(withPack);
        bed.CreateRoot();
        Directory.CreateDirectory(Players);
        string[] names = ["lake.mp4", "forest.mp4", "dunes.mp4"];
        // One byte per file is enough: the scene is expected to go by the file being there and not
        // by its content.
        if (situation == "all present")
            foreach (var name in names) File.WriteAllBytes(Path.Combine(Players, name), [9]);

        var loaderObject = new GameObject("MainMenuLoader");
        loaderObject.SetActive(false);
        var menuLoader = loaderObject.AddComponent<MainMenuLoader>();
        menuLoader.videoFileNamesWithExtensions = names;
        bed.f.EngineLines.Clear();
        bed.f.Lines.Clear();
        var sceneObject = new GameObject("Video Loading");
        // Kept inactive until mainMenuLoader is set, because the scene takes its list of names
        // from there.
        sceneObject.SetActive(false);
        var scene = sceneObject.AddComponent<VideoLoadingScene>();
        scene.mainMenuLoader = menuLoader;
        sceneObject.SetActive(true);

        double start = bed.f.World.GameTime;
        Assert.True(bed.f.WaitFor(() => scene.HandedOver), bed.f.Tail());
        Assert.Equal(written, scene.Written);
        foreach (var name in written) Assert.True(File.Exists(Path.Combine(Players, name)), name);
        double took = bed.f.World.GameTime - start;
        // The writes run on a loading thread while frames pass, so only the waits of a first-generation Quest show in game time.
        if (headset == SystemHeadsetType.Quest) Assert.True(took >= 12.0, $"three writes took {took} s of game time, not three waits of 4 s");
        // With nothing to write, the hand-over may take one frame at most; 1e-9 allows for
        // rounding in the summed frame times.
        if (written.Length == 0) Assert.True(took <= TestHost.FrameSeconds + 1e-9, $"the hand-over waited {took} s");
        // A missing pack gives one warning for each of the three names; the other situations give
        // none.
        Assert.Equal(situation == "no pack" ? 3 : 0, bed.f.CountLines(Enums.LoggingLevel.Warning, "was not written"));
        if (situation == "all present") Assert.DoesNotContain(bed.f.EngineTexts, l => l.Contains("bundle", StringComparison.Ordinal));
    }
}
