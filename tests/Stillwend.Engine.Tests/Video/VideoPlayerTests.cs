/*
 * Playback is checked here frame by frame: a fixture supplies players on a fake decoder, and the
 * tests step time by hand through f.T.Frame(dt). A test calls the player, lets one or more frames
 * pass so that it reacts, then compares its clock, events, texture and log counts. No real time is
 * involved, so the picture due is the player's time multiplied by the frame rate, rounded down.
 * The usual fake video is 8 by 4 pixels with 20 frames at 10 a second, so a frame lasts 0.1 s and
 * the end is at 2.0 s. The last test needs no player and checks only how URLs become paths.
 */
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Video;
using Stillwend.Testing;

namespace Stillwend.Engine.Tests.Video;

public class VideoPlayerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, including each InlineData row,
    /// so no decoder list or log count carries over, and Dispose runs after each case.
    /// </summary>
    private readonly VideoFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Reads the frame index and loop pass back from the texture rather than from p.frame, so a
    /// clock that moves on over a stale picture makes the test fail. The texture must exist by
    /// then.
    /// </summary>
    private static (long Index, int Pass) Shown(VideoPlayer p) => FakeVideoDecoder.Shown(p.texture!);

    [Fact]
    public void EventsComeOnALaterFrameAndTheClockWaitsForTheFirstFrame()
    {
        var p = f.NewPlayer(f.AddVideo("dawn.mp4"));
        // Set before Play because the hook runs when the decoder opens. It holds the decoder at
        // Opening until the test sets Ready itself.
        f.Factory.OnOpen = d => d.Status = VideoDecoderStatus.Opening;
        var events = new List<string>();
        p.prepareCompleted += _ => events.Add("prepared");
        p.started += _ => events.Add("started");

        p.Play();
        Assert.Empty(events);
        Assert.True(p.isPlaying);
        Assert.False(p.isPrepared);
        Assert.Null(p.texture);

        // Three frames pass with the decoder still opening. Time stays at 0, so a slow open does
        // not eat into the start of the video.
        f.T.Frames(3);
        Assert.Empty(events);
        Assert.Equal(0, p.time);

        f.Factory.Last.Status = VideoDecoderStatus.Ready;
        // The frame that first sees Ready raises both events, prepared before started, and shows
        // picture 0 without adding its own duration to the clock.
        f.T.Frame();
        Assert.Equal(["prepared", "started"], events);
        Assert.True(p.isPrepared);
        Assert.Equal((0L, 0), Shown(p));
        Assert.Equal(0, p.time);
        Assert.Equal((8u, 4u, 10f, 20ul, 2.0), (p.width, p.height, p.frameRate, p.frameCount, p.length));

        // 0.25 s at 10 frames a second is 2.5 frames, so picture 2 is on screen.
        f.T.Frame(0.25);
        Assert.Equal(0.25, p.time, 9);
        Assert.Equal((2L, 0), Shown(p));
        Assert.Equal(2, p.frame);
        Assert.Equal(0, f.Errors + f.Warnings);
    }

    /// <summary>
    /// Rows pair video rates with display rates that do not divide evenly. At 25 frames a second
    /// and 0.1 s steps, 2.5 pictures pass per step, so some are skipped; at 24 and 1/90 s the same
    /// picture stays for several steps.
    /// </summary>
    [Theory]
    [InlineData(10, 1, 1.0 / 72, 100)]
    [InlineData(30, 1, 1.0 / 60, 61)]
    [InlineData(30000, 1001, 1.0 / 72, 200)]
    [InlineData(25, 1, 0.1, 8)]
    [InlineData(24, 1, 1.0 / 90, 300)]
    public void TheFrameOnScreenIsTheOneDueAtThePlayersTime(int num, int den, double dt, int frames)
    {
        // 10,000 frames keep the end of the video out of reach, so no loop or stop disturbs the
        // comparison.
        f.Factory.DefaultInfo = FakeVideoDecoderFactory.Info(16, 8, num, den, 10_000);
        var p = f.NewPlayer(f.AddVideo("tide.mp4"));
        p.Play();
        long last = -1;
        for (int i = 0; i < frames; i++)
        {
            f.T.Frame(dt);
            // A frame counts as due from 0.1 ms before its time.
            long expected = (long)Math.Floor((p.time + 1e-4) * num / den);
            // The 0.1 ms margin absorbs rounding in the summed time: a clock a hair under 0.4 s at
            // 25 frames a second still gives picture 10, not 9.
            Assert.Equal(expected, Shown(p).Index);
            Assert.True(expected >= last);
            last = expected;
        }
        // The first frame only starts the clock at 0, so it adds no time and one dt fewer than the
        // frame count has passed.
        Assert.Equal((frames - 1) * dt, p.time, 9);
    }

    [Fact]
    public void LateFramesAreDroppedAndTheClockIsNeverHeldBack()
    {
        var p = f.NewPlayer(f.AddVideo("rain.mp4"));
        p.Play();
        f.T.Frame();
        var shown = new List<long>();

        // At 0.35 s picture 3 is due and already queued, so it shows at once and pictures 1 and 2
        // are dropped.
        f.T.Frame(0.35);
        shown.Add(p.frame);
        // The clock jumps to 1.35 s, where picture 13 is due, but the queue reaches only to 7. The
        // two frames of zero length that follow let the picture catch up while time stands still.
        f.T.Frame(1.0);
        shown.Add(p.frame);
        f.T.Frame(0);
        shown.Add(p.frame);
        f.T.Frame(0);
        shown.Add(p.frame);

        // The queue holds four frames: a long frame shows the newest queued one, then catches up on the next frames.
        Assert.Equal([3, 7, 11, 13], shown);
        Assert.Equal(1.35, p.time, 9);
        // Pictures passed over at each step: 1 and 2, then 4 to 6, then 8 to 10, then 12, which
        // makes 9.
        Assert.Equal(2 + 3 + 3 + 1, p.droppedFrameCount);

        // A decoder that falls behind: what is queued still shows, then the picture holds while the clock runs on.
        f.Factory.Last.Stalled = true;
        // Picture 16, queued before the stall, is the one due at 1.65 s. At 1.85 s picture 18 is
        // due but not decoded, so 16 stays.
        f.T.Frame(0.3);
        Assert.Equal(16, p.frame);
        f.T.Frame(0.2);
        Assert.Equal(16, p.frame);
        Assert.Equal(1.85, p.time, 9);
        f.Factory.Last.Stalled = false;
        // With decoding back, a frame of zero length is enough to reach picture 18, the one due at
        // 1.85 s.
        f.T.Frame(0);
        Assert.Equal(18, p.frame);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheLoopPointIsReachedAtTheEnd(bool looping)
    {
        var p = f.NewPlayer(f.AddVideo("waves.mp4"), looping);
        int loops = 0;
        p.loopPointReached += _ => loops++;
        p.Play();
        f.T.Frame();

        // 15 steps of 0.125 s end at 1.875 s, where picture 18 is due, so the next step lands
        // exactly on the 2.0 s end.
        f.T.Frames(15, 0.125);
        Assert.Equal(0, loops);
        Assert.Equal((18L, 0), Shown(p));

        f.T.Frame(0.125);
        Assert.Equal(1, loops);
        if (looping)
        {
            Assert.True(p.isPlaying);
            Assert.Equal(0, p.time, 9);
            Assert.Equal((0L, 1), Shown(p));
            // 17 steps cover 2.125 s: one more full pass and 0.125 s of the next, hence the second
            // loop event and picture 1 of pass 2.
            f.T.Frames(17, 0.125);
            Assert.Equal(2, loops);
            Assert.Equal((1L, 2), Shown(p));
        }
        else
        {
            // Without looping the player stops by itself, holds the clock at the full length and
            // keeps the last picture, 19. Further frames must not raise the loop event again.
            Assert.False(p.isPlaying);
            Assert.Equal(2.0, p.time);
            Assert.Equal((19L, 0), Shown(p));
            f.T.Frames(10, 0.125);
            Assert.Equal(1, loops);
            Assert.Equal(2.0, p.time);

            // Play after the end starts over by seeking the same decoder to 0, as the last
            // recorded seek shows.
            p.Play();
            f.T.Frame(0.125);
            Assert.True(p.isPlaying);
            Assert.Equal((1L, 0), Shown(p));
            Assert.Equal(0, f.Factory.Last.Seeks[^1]);
        }
    }

    [Fact]
    public void LoopingSwitchedOnAfterTheDecoderReachedTheEndStillLoops()
    {
        var p = f.NewPlayer(f.AddVideo("fog.mp4"));
        p.Play();
        f.T.Frame();
        f.T.Frames(15, 0.125);
        // Decoding runs ahead of the clock: the decoder has already reached its end at 1.875 s,
        // while playback has 0.125 s left. A loop switched on now cannot count on the decoder
        // having carried on by itself.
        Assert.True(f.Factory.Last.EndOfStream);
        p.isLooping = true;
        f.T.Frame(0.125);
        f.T.Frame(0.125);
        // The first step reaches 2.0 s and wraps, the second shows picture 1. The pass is still 0,
        // unlike in a video that looped from the start.
        Assert.Equal((1L, 0), Shown(p));
        Assert.True(p.isPlaying);
    }

    [Theory]
    [InlineData("no factory", "beside")]
    [InlineData("no factory", "poster folder")]
    [InlineData("no factory", "nowhere")]
    [InlineData("unavailable", "beside")]
    [InlineData("unavailable", "nowhere")]
    public void WithoutADecoderTheStillPictureShowsWithOneWarning(string decoder, string posterPlace)
    {
        // The rows cover two ways to have no decoding: no factory is registered at all, or there
        // is one that reports itself unavailable. The warning text must tell them apart.
        if (decoder == "no factory") f.T.World.Service<VideoBackend>().DecoderFactory = null;
        else f.Factory.IsAvailable = false;
        var posters = Path.Combine(f.Folder, "posters");
        // A static setting, so it belongs to no single player. It is set before Play, when the
        // still picture is looked for.
        VideoPaths.PosterFolder = posters;
        // The picture is named after the video with _poster.png added. It can lie beside the video
        // in spots, or directly in the poster folder without the spots part.
        if (posterPlace == "beside") VideoFixture.WritePng(Path.Combine(f.Folder, "spots", "lake_poster.png"), 3, 2, 200, 100, 50);
        if (posterPlace == "poster folder") VideoFixture.WritePng(Path.Combine(posters, "lake_poster.png"), 3, 2, 200, 100, 50);
        var p = f.NewPlayer(f.AddVideo("spots/lake.mp4"));
        var events = 0;
        p.prepareCompleted += _ => events++;
        p.errorReceived += (_, _) => events++;

        p.Play();
        f.T.Frames(3);
        // Stopping and playing again must not repeat the warning; one for the whole case is
        // expected below.
        p.Stop();
        p.Play();
        f.T.Frames(3);

        Assert.Equal(1, f.Warnings);
        Assert.Equal(0, f.Errors);
        Assert.Contains("lake.mp4", f.LogText(LogLevel.Warning));
        Assert.Contains(decoder == "no factory" ? "no video decoder" : "switched decoding off", f.LogText(LogLevel.Warning));
        Assert.Equal(0, events);
        Assert.False(p.isPlaying);
        Assert.False(p.isPrepared);
        // True even when no picture was found and the texture is null, so it tells which mode the
        // player is in, not that there is something to see.
        Assert.True(p.isShowingStillPicture);
        Assert.Empty(f.Factory.Opened);
        if (posterPlace == "nowhere")
        {
            Assert.Null(p.texture);
            Assert.Contains("lake_poster.png", f.LogText(LogLevel.Warning));
        }
        else
        {
            var still = Assert.IsType<Texture2D>(p.texture);
            Assert.Equal((3, 2), (still.width, still.height));
            Assert.Equal(new Color32(200, 100, 50, 255), (Color32)still.GetPixel(1, 1));
        }
    }

    [Theory]
    [InlineData("decoder fails to open", "moov atom not found", true)]
    [InlineData("decoder fails while playing", "Invalid data found when processing input", true)]
    [InlineData("file missing", "was not found", true)]
    [InlineData("leaves the folder", "leaves the folder", false)]
    [InlineData("not a file", "only files can be played", false)]
    public void AVideoThatCannotPlayGivesOneErrorAndItsStillPicture(string fault, string reason, bool posterFound)
    {
        VideoFixture.WritePng(Path.Combine(f.Folder, "cave_poster.png"), 2, 2, 10, 20, 30);
        // Only the two decoder faults create the video file. A missing file still has a usable
        // path, so its poster can be found, whereas the two refused URLs yield no path to look
        // beside.
        string url = fault switch
        {
            "file missing" => "cave.mp4",
            "leaves the folder" => "../cave.mp4",
            "not a file" => "https://example.org/cave.mp4",
            _ => f.AddVideo("cave.mp4"),
        };
        if (fault == "decoder fails to open")
            f.Factory.OnOpen = d => { d.Status = VideoDecoderStatus.Failed; d.ErrorMessage = reason; };
        var p = f.NewPlayer(url);
        var messages = new List<string>();
        p.errorReceived += (_, m) => messages.Add(m);

        p.Play();
        // An error is not raised inside Play, only on a following frame, so a handler added right
        // after Play would still hear it.
        Assert.Empty(messages);
        f.T.Frame();
        if (fault == "decoder fails while playing")
        {
            // Some good playback comes first, so that the failure hits a decoder that is already
            // showing pictures.
            f.T.Frames(5, 0.1);
            Assert.Empty(messages);
            f.Factory.Last.ErrorMessage = reason;
            f.Factory.Last.Status = VideoDecoderStatus.Failed;
            f.T.Frame();
        }
        // Extra frames prove that the error is reported once and not again while the fault lasts.
        f.T.Frames(3);

        Assert.Equal(1, f.Errors);
        Assert.Contains(reason, f.LogText(LogLevel.Error));
        var message = Assert.Single(messages);
        Assert.Contains(reason, message);
        Assert.False(p.isPlaying);
        Assert.True(p.isShowingStillPicture);
        // Passes on an empty list too, which is what the cases that never open a decoder give.
        Assert.All(f.Factory.Opened, d => Assert.True(d.Disposed));
        if (posterFound) Assert.Equal((2, 2), (p.texture!.width, p.texture.height));
        else Assert.Null(p.texture);
    }

    [Fact]
    public void TheOutputTextureIsOneObjectUntilTheFrameSizeChanges()
    {
        f.Factory.InfoByName["big.mp4"] = FakeVideoDecoderFactory.Info(16, 8, 10, 1, 20);
        var p = f.NewPlayer(f.AddVideo("a.mp4"), looping: true);
        p.Play();
        f.T.Frame();
        var first = p.texture!;
        int stamp = first.ChangeStamp;

        // 3.0 s of a 2.0 s looping video goes through the loop point once, which must not replace
        // the texture either.
        f.T.Frames(30, 0.1);
        p.time = 1.0;
        f.T.Frame(0);
        Assert.Same(first, p.texture);
        // Seeking to 1.0 s shows picture 10 and puts the pass back to 0.
        Assert.Equal((10L, 0), Shown(p));
        // The same object with a higher stamp means that new pictures are written into the
        // existing texture. Code that holds a reference to it keeps seeing the current picture.
        Assert.True(first.ChangeStamp > stamp);

        p.Stop();
        Assert.Same(first, p.texture);
        p.Play();
        f.T.Frame();
        // Neither Stop nor a new URL replaces the texture, because a.mp4 and b.mp4 have the same
        // frame size. Only big.mp4, at 16 by 8, forces a new one.
        p.url = f.AddVideo("b.mp4");
        p.Play();
        f.T.Frame();
        Assert.Same(first, p.texture);

        p.url = f.AddVideo("big.mp4");
        p.Play();
        f.T.Frame();
        Assert.NotSame(first, p.texture);
        Assert.Equal((16, 8), (p.texture!.width, p.texture.height));

        // Starts at 1 by 1 to show that the player resizes a target it is given to the video's
        // size, while keeping the caller's object.
        var target = new RenderTexture(1, 1);
        p.targetTexture = target;
        f.T.Frames(3, 0.1);
        Assert.Same(target, p.texture);
        Assert.Equal((16, 8), (target.width, target.height));
        Assert.Equal((3L, 0), FakeVideoDecoder.Shown(target));
    }

    [Fact]
    public void TheVideoGoesOntoTheRenderersMaterialAndFollowsAMaterialSwap()
    {
        var sphere = Primitives.CreateObject(PrimitiveType.Sphere);
        var renderer = sphere.GetComponent<MeshRenderer>()!;
        renderer.sharedMaterial = new Material("Unlit");
        // This player gets no target renderer, so it uses the one on its own object and the main
        // texture. The other player, q, names both renderer and property.
        var p = sphere.AddComponent<VideoPlayer>();
        p.playOnAwake = false;
        p.url = f.AddVideo("sky.mp4");
        var screen = Primitives.CreateObject(PrimitiveType.Quad).GetComponent<MeshRenderer>()!;
        screen.sharedMaterial = new Material("Unlit");
        var q = f.NewPlayer(f.AddVideo("sky.mp4"));
        q.targetMaterialRenderer = screen;
        q.targetMaterialProperty = "_VideoTex";

        p.Play();
        q.Play();
        f.T.Frame();
        Assert.Same(p.texture, renderer.sharedMaterial!.mainTexture);
        Assert.Same(q.texture, screen.sharedMaterial!.GetTexture("_VideoTex"));

        var swapped = new Material("Unlit");
        renderer.sharedMaterial = swapped;
        // The player puts its texture on the new material during the next frame, so it cannot rely
        // on having assigned it once.
        f.T.Frame();
        Assert.Same(p.texture, swapped.mainTexture);
    }

    [Fact]
    public void PauseHoldsPictureAndClockAndSeekingShowsTheFrameThere()
    {
        var p = f.NewPlayer(f.AddVideo("grass.mp4"));
        int starts = 0;
        p.started += _ => starts++;
        p.Play();
        f.T.Frame();
        f.T.Frame(0.25);

        p.Pause();
        // Three seconds pass while paused; neither the clock nor the picture moves.
        f.T.Frames(3, 1.0);
        Assert.Equal(0.25, p.time, 9);
        Assert.Equal(2, p.frame);
        Assert.True(p.isPaused);
        Assert.False(p.isPlaying);

        // A seek works while paused: the picture changes to 15, but the 0.5 s of the frame is not
        // added to the time.
        p.time = 1.55;
        f.T.Frame(0.5);
        Assert.Equal(15, p.frame);
        Assert.Equal(1.55, p.time, 9);

        p.Play();
        f.T.Frame(0.25);
        // Resuming raises started again, so the count is 2, and the clock goes on from the sought
        // time: 1.55 + 0.25 = 1.8 s.
        Assert.Equal(2, starts);
        Assert.Equal(1.8, p.time, 9);
        Assert.Equal(18, p.frame);

        p.frame = 4;
        f.T.Frame(0);
        Assert.Equal((4L, 0), Shown(p));
    }

    [Fact]
    public void StopDisableAndDestroyEndOrHoldTheDecoder()
    {
        var p = f.NewPlayer(f.AddVideo("stars.mp4"));
        int prepared = 0;
        p.prepareCompleted += _ => prepared++;
        p.Play();
        f.T.Frame();
        f.T.Frame(0.5);

        p.Stop();
        // Stop releases the decoder at once and resets the time, but keeps the last texture.
        // Playing again therefore needs a second decoder and raises prepareCompleted a second
        // time.
        Assert.True(f.Factory.Last.Disposed);
        Assert.False(p.isPrepared);
        Assert.Equal(0, p.time);
        Assert.NotNull(p.texture);

        p.Play();
        f.T.Frame();
        Assert.Equal(2, f.Factory.Opened.Count);
        Assert.Equal(2, prepared);

        f.T.Frame(0.3);
        // Deactivating only holds playback, unlike Stop. The 2 s spent inactive do not count, so
        // the time goes from 0.3 to 0.5 s on the same decoder.
        p.gameObject.SetActive(false);
        f.T.Frames(4, 0.5);
        p.gameObject.SetActive(true);
        Assert.True(p.isPlaying);
        f.T.Frame(0.2);
        Assert.Equal(0.5, p.time, 9);
        Assert.False(f.Factory.Last.Disposed);

        EngineObject.Destroy(p.gameObject);
        // The decoder is checked after a frame has passed, since destruction need not be complete
        // when Destroy returns.
        f.T.Frame();
        Assert.True(f.Factory.Last.Disposed);
    }

    [Fact]
    public void PlayOnAwakePlaysAtTheFirstEnableAndACopyHasItsOwnPlayback()
    {
        var template = GameObject.CreateTemplate("Backdrop");
        var original = template.AddComponent<VideoPlayer>();
        original.url = f.AddVideo("meadow.mp4");
        original.isLooping = true;
        int originalStarts = 0;
        original.started += _ => originalStarts++;

        // Nobody calls Play: creating a live copy from the template is what starts it, and the
        // template itself stays idle.
        var first = EngineObject.Instantiate(template).GetComponent<VideoPlayer>()!;
        var second = EngineObject.Instantiate(template).GetComponent<VideoPlayer>()!;
        Assert.True(first.isPlaying);
        f.T.Frame();
        f.T.Frame(0.5);
        second.Pause();
        f.T.Frame(0.5);

        Assert.Equal(2, f.Factory.Opened.Count);
        // The looping setting came along with the copy and was passed on to each copy's decoder.
        Assert.True(f.Factory.Opened.TrueForAll(d => d.Looping));
        Assert.Equal(1.0, first.time, 9);
        Assert.Equal(0.5, second.time, 9);
        Assert.NotSame(first.texture, second.texture);
        // The handler was added to the template's player, so starts of the copies must not reach
        // it.
        Assert.Equal(0, originalStarts);
        Assert.False(original.isPlaying);
    }

    /// <summary>
    /// Relative paths are joined to the data folder, absolute ones are kept, and file URLs have
    /// their percent escapes decoded. A null means refusal: paths that climb out of the folder,
    /// other schemes and blank text. The files are not created here, so resolving must not depend
    /// on their existence.
    /// </summary>
    [Theory]
    [InlineData("clip.mp4", "clip.mp4")]
    [InlineData("spots/clip.mp4", "spots/clip.mp4")]
    [InlineData("/srv/media/clip.mp4", "/srv/media/clip.mp4")]
    [InlineData("file:///srv/media/a%20clip.mp4", "/srv/media/a clip.mp4")]
    [InlineData("../clip.mp4", null)]
    [InlineData("spots/../../clip.mp4", null)]
    [InlineData("https://example.org/clip.mp4", null)]
    [InlineData("  ", null)]
    public void UrlsAreFilesInThePersistentDataFolderOrAbsolute(string url, string? expected)
    {
        var resolved = VideoPaths.Resolve(url, f.Folder, out string error);
        if (expected == null)
        {
            Assert.Null(resolved);
            Assert.NotEmpty(error);
            return;
        }
        string want = expected.StartsWith('/') ? expected : Path.Combine(f.Folder, expected);
        // Full paths are compared so that separators are in the platform's form on both sides.
        Assert.Equal(Path.GetFullPath(want), resolved);
    }
}
