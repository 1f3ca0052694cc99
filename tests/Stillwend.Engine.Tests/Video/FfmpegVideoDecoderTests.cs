/*
 * Runs real ffmpeg processes on the clips of FfmpegClips and compares what a VideoPlayer shows
 * with the reference frames. The constructor plugs a CapturingFactory into the world's
 * VideoBackend, so opening a video leaves its decoder in factory.Last, where Step waits on it
 * before moving the clock. Tests that use the clips call RequireFfmpeg first and are skipped when
 * the clips could not be made. The remaining tests point the factory at a missing program or check
 * the size and rate arithmetic of FfmpegProbe.
 */
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Video;

namespace Stillwend.Engine.Tests.Video;

/// <summary>
/// The ffmpeg decoder on real files, stepped on the manual clock. Before each step the test waits (bounded) until the
/// decoder has filled its queue, so what is on screen depends on the clock alone, never on how fast ffmpeg ran.
/// </summary>
public class FfmpegVideoDecoderTests : IClassFixture<FfmpegClips>, IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);
    private readonly FfmpegClips clips;
    /// <summary>
    /// Made without the fake decoder, because the constructor plugs in the real one.
    /// </summary>
    private readonly VideoFixture f = new(withDecoder: false);
    private readonly CapturingFactory factory = new(new FfmpegVideoDecoderFactory());

    public FfmpegVideoDecoderTests(FfmpegClips clips)
    {
        this.clips = clips;
        f.T.World.Service<VideoBackend>().DecoderFactory = factory;
    }

    public void Dispose() => f.Dispose();

    private void RequireFfmpeg() => Assert.SkipUnless(clips.Ready, clips.SkipReason);

    /// <summary>Waits until the decoder's queue is full (or it ended or failed), then runs one frame of dt.</summary>
    private void Step(double dt)
    {
        // factory.Last is null until a video has been opened, so Play has to come before the first
        // Step.
        Assert.True(factory.Last!.WaitForFrames(3, Wait), "the decoder delivered nothing in time");
        f.T.Frame(dt);
    }

    private VideoPlayer Start(string file, bool looping = false)
    {
        var p = f.NewPlayer(file, looping);
        p.Play();
        // A step of zero lets the player prepare and show its first frame while its time stays at
        // 0.
        Step(0);
        Assert.True(p.isPrepared, "the video was not prepared");
        return p;
    }

    /// <summary>The frame due at the player's time is the one on screen, pixel for pixel as ffmpeg decodes it.</summary>
    private void AssertShowsFrameDue(VideoPlayer p)
    {
        // At 10 fps the due frame is floor(time * 10). The 1e-3 absorbs rounding: eight steps of
        // 0.1 sum to 0.7999999999999999, which would otherwise give frame 7 instead of 8. The
        // upper limit keeps frame 19 due once the time reaches 2.0.
        long due = Math.Min(FfmpegClips.FrameCount - 1, (long)Math.Floor(p.time * 10 + 1e-3));
        Assert.Equal(due, p.frame);
        Assert.True(p.texture!.Pixels.AsSpan().SequenceEqual(clips.Frames[due]), $"the texture does not show frame {due}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheProbeReadsSizeRateAndLength(bool withFfprobe)
    {
        RequireFfmpeg();
        if (withFfprobe) Assert.SkipWhen(FfmpegVideoDecoderFactory.FindProgram("ffprobe") == null, "ffprobe is not on PATH");
        // With null the facts have to be found without ffprobe, yet both runs expect the same
        // stream info.
        var plain = new FfmpegVideoDecoderFactory { FfprobeProgram = withFfprobe ? "ffprobe" : null };
        using var d = (FfmpegVideoDecoder)plain.Open(clips.Pattern);
        Assert.True(d.WaitForFrames(1, Wait));
        Assert.Equal(VideoDecoderStatus.Ready, d.Status);
        Assert.Equal(new VideoStreamInfo(64, 32, 10, 1, 20, 2.0, 64, 32), d.Info);
        Assert.True(d.TryPeekFrame(0, out var first));
        Assert.Equal(0, first.Index);
        Assert.True(first.Pixels.Span.SequenceEqual(clips.Frames[0]));

        using var wide = (FfmpegVideoDecoder)plain.Open(clips.Wide);
        Assert.True(wide.WaitForFrames(1, Wait));
        // The width limit of 2048 scales 2560x64 by 0.8; the height of 51.2 becomes 51.
        Assert.Equal((2048, 51, 2560, 64), (wide.Info.Width, wide.Info.Height, wide.Info.SourceWidth, wide.Info.SourceHeight));
        Assert.True(wide.TryPeekFrame(0, out var scaled));
        Assert.Equal(2048 * 51 * 4, scaled.Pixels.Length);
    }

    [Fact]
    public void FramesFollowThePlayersClockAndLateOnesAreDropped()
    {
        RequireFfmpeg();
        var p = Start(clips.Pattern);
        Assert.Equal((64u, 32u, 10f, 2.0), (p.width, p.height, p.frameRate, p.length));
        AssertShowsFrameDue(p);
        for (int i = 0; i < 9; i++)
        {
            Step(0.1);
            AssertShowsFrameDue(p);
        }
        // Jumps from 0.9 to 1.25, so frame 12 follows frame 9, and frames 10 and 11 count as
        // dropped.
        Step(0.35);
        Assert.Equal(12, p.frame);
        Assert.Equal(2, p.droppedFrameCount);
        AssertShowsFrameDue(p);
        // Goes on from 1.25 in steps of 0.1 and stops at 1.95, with the last frame, 19, on screen.
        while (p.time < 1.9)
        {
            Step(0.1);
            AssertShowsFrameDue(p);
        }
        int ends = 0;
        p.loopPointReached += _ => ends++;
        // The first step passes the end at 2.0; the second shows that the end is reported once and
        // the last frame stays.
        Step(0.1);
        Step(0.1);
        Assert.Equal(1, ends);
        Assert.False(p.isPlaying);
        Assert.Equal(19, p.frame);
        Assert.Equal(0, f.Errors + f.Warnings);
    }

    [Fact]
    public void ALoopingVideoStartsFfmpegAgainAndGoesOnFromFrameZero()
    {
        RequireFfmpeg();
        var p = Start(clips.Pattern, looping: true);
        int loops = 0;
        p.loopPointReached += _ => loops++;
        // 24 steps of 0.125 make 3.0 s: one full pass of 2 s and 1.0 s of the next. 0.125 is exact
        // in binary, so the steps add no rounding.
        for (int i = 0; i < 24; i++)
        {
            Step(0.125);
            AssertShowsFrameDue(p);
        }
        Assert.Equal(1, loops);
        Assert.Equal(1.0, p.time, 9);
        Assert.True(p.isPlaying);
        Assert.True(factory.Last!.ProcessesStarted >= 2);
    }

    [Fact]
    public void SeekingStartsAgainAtTheFrameDue()
    {
        RequireFfmpeg();
        var p = Start(clips.Pattern);
        // Counted before the seeks, so the difference at the end is one new process for each of
        // the two.
        int runs = factory.Last!.ProcessesStarted;
        p.time = 1.25;
        Step(0);
        AssertShowsFrameDue(p);
        Assert.Equal(12, p.frame);
        // Seeks backwards; 0.5 plus the later step of 0.1 gives 0.6, so frame 6 is due.
        p.time = 0.5;
        Step(0);
        Step(0.1);
        AssertShowsFrameDue(p);
        Assert.Equal(6, p.frame);
        Assert.Equal(runs + 2, factory.Last.ProcessesStarted);
    }

    [Fact]
    public void ANameWithSpacesQuotesAndShellCharactersPlays()
    {
        RequireFfmpeg();
        var p = Start(clips.Quoted);
        AssertShowsFrameDue(p);
        Step(0.1);
        AssertShowsFrameDue(p);
        Assert.Equal(1, p.frame);
        Assert.Equal(0, f.Errors + f.Warnings);
    }

    [Fact]
    public void ATruncatedFileGivesOneErrorAndItsStillPicture()
    {
        RequireFfmpeg();
        var p = f.NewPlayer(clips.Broken);
        var messages = new List<string>();
        p.errorReceived += (_, m) => messages.Add(m);
        p.Play();
        Step(0);
        // Further frames would bring out an error that is repeated on every frame.
        f.T.Frames(5);

        Assert.Equal(1, f.Errors);
        Assert.Contains("broken.mp4", f.LogText(LogLevel.Error));
        Assert.NotEmpty(Assert.Single(messages));
        Assert.True(p.isShowingStillPicture);
        var still = Assert.IsType<Texture2D>(p.texture);
        // 16x8 is the size of broken_poster.jpg, which tells the still picture from a 64x32 video
        // frame.
        Assert.Equal((16, 8), (still.width, still.height));
    }

    [Fact]
    public void FfmpegEndsWithStopAndWithThePlayer()
    {
        RequireFfmpeg();
        Assert.SkipUnless(OperatingSystem.IsLinux(), "the process check reads /proc");
        var p = Start(clips.Pattern, looping: true);
        Step(0.1);
        int first = factory.Last!.LastProcessId;
        // Linux keeps this directory until the process has ended and been reaped, so its absence
        // later proves both.
        Assert.True(Directory.Exists($"/proc/{first}"), "ffmpeg should be running while the video plays");

        p.Stop();
        Assert.False(Directory.Exists($"/proc/{first}"), "ffmpeg is still there after Stop");

        p.Play();
        Step(0);
        Step(0.1);
        int second = factory.Last.LastProcessId;
        Assert.NotEqual(first, second);
        Assert.True(Directory.Exists($"/proc/{second}"));
        // The process may last until the next frame here, whereas Stop has to end it before
        // returning.
        EngineObject.Destroy(p.gameObject);
        f.T.Frame();
        Assert.False(Directory.Exists($"/proc/{second}"), "ffmpeg is still there after the player was destroyed");
    }

    [Fact]
    public void WithoutFfmpegTheStillPictureShowsWithOneWarning()
    {
        // A full path into a folder that does not exist makes the lookup fail even where ffmpeg is
        // installed.
        var missing = new FfmpegVideoDecoderFactory { FfmpegProgram = Path.Combine(f.Folder, "no-such-folder", "ffmpeg") };
        f.T.World.Service<VideoBackend>().DecoderFactory = missing;
        // The picture belongs to spot.mp4 by its name, the video's name plus "_poster".
        VideoFixture.WritePng(Path.Combine(f.Folder, "spot_poster.png"), 4, 2, 1, 2, 3);
        var p = f.NewPlayer(f.AddVideo("spot.mp4"));
        p.Play();
        f.T.Frames(3);

        Assert.False(missing.IsAvailable);
        Assert.Equal(1, f.Warnings);
        Assert.Contains("ffmpeg program was not found", f.LogText(LogLevel.Warning));
        Assert.Equal(0, f.Errors);
        Assert.Equal((4, 2), (p.texture!.width, p.texture.height));
    }

    /// <summary>
    /// The tighter limit sets the scale: 4000x1000 is bound by its width (0.512, giving 2048x512)
    /// and 1000x2000 by its height (0.512, giving 512x1024). Smaller sizes are not enlarged.
    /// </summary>
    [Theory]
    [InlineData(64, 32, 64, 32)]
    [InlineData(2048, 1024, 2048, 1024)]
    [InlineData(4096, 2048, 2048, 1024)]
    [InlineData(4000, 1000, 2048, 512)]
    [InlineData(1000, 2000, 512, 1024)]
    [InlineData(2560, 64, 2048, 51)]
    public void FramesAreScaledDownToFitKeepingTheAspect(int width, int height, int fitWidth, int fitHeight) =>
        Assert.Equal((fitWidth, fitHeight), FfmpegProbe.FitWithin(width, height, 2048, 1024));

    /// <summary>
    /// 29.97 and 23.976 map to the exact broadcast fractions over 1001. 12.5 is expressed in
    /// thousandths and not reduced, and a rate of 0 falls back to 30/1.
    /// </summary>
    [Theory]
    [InlineData(10.0, 10, 1)]
    [InlineData(29.97, 30000, 1001)]
    [InlineData(23.976, 24000, 1001)]
    [InlineData(12.5, 12500, 1000)]
    [InlineData(0.0, 30, 1)]
    public void DecimalFrameRatesBecomeFractions(double fps, int num, int den) =>
        Assert.Equal((num, den), FfmpegProbe.RateOf(fps));

    /// <summary>Passes decoders through and keeps the last one, so the test can wait on it.</summary>
    private sealed class CapturingFactory(FfmpegVideoDecoderFactory inner) : IVideoDecoderFactory
    {
        public FfmpegVideoDecoder? Last { get; private set; }

        public bool IsAvailable => inner.IsAvailable;

        public string UnavailableReason => inner.UnavailableReason;

        public IVideoDecoder Open(string path)
        {
            // The cast exposes members that IVideoDecoder callers do not get here, such as
            // WaitForFrames. A later Open replaces Last, so it follows the newest decoder.
            Last = (FfmpegVideoDecoder)inner.Open(path);
            return Last;
        }
    }
}
