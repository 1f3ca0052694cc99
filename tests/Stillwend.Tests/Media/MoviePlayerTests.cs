/*
 * Runs MoviePlayerSampleCopy together with a MediaPlayer in a test world and checks what reaches
 * the overlay, the surface material and the log. The constructor installs the fake decoder and
 * points the static video folder at a temporary one, and Make then builds the screen and the movie
 * surface. Tests change state, step frames and read the result, since changes are picked up during
 * a frame. xUnit creates a new instance for each case, so worlds and folders are not shared, but
 * the static folder path has to be put back in Dispose.
 */
using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Video;
using Stillwend.Engine.Vr;
using Stillwend.Testing;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Media;

/// <summary>The overlay movie player over a fake decoder on the manual clock.</summary>
public sealed class MoviePlayerTests : IDisposable
{
    private readonly TestWorld t = new();
    private readonly FakeVideoDecoderFactory decoders = new();
    private readonly string folder = Path.Combine(Path.GetTempPath(), "stillwend-movie-" + Guid.NewGuid().ToString("N")[..12]);
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the path as it was before
    /// the constructor replaces it.
    /// </summary>
    private readonly string folderBefore = VideoPaths.PersistentDataFolder;

    public MoviePlayerTests()
    {
        // The tests create game objects without naming a world, so this one is made current before
        // any of them exists.
        t.World.MakeCurrent();
        t.World.Service<VideoBackend>().DecoderFactory = decoders;
        Directory.CreateDirectory(folder);
        // One byte is enough, as the fake decoder supplies the media's properties and frames.
        File.WriteAllBytes(Path.Combine(folder, "aurora_360.mp4"), [0]);
        File.WriteAllBytes(Path.Combine(folder, "dawn_clouds_360.mp4"), [0]);
        VideoPaths.PersistentDataFolder = folder;
    }

    public void Dispose()
    {
        VideoPaths.PersistentDataFolder = folderBefore;
        t.Dispose();
        // A folder that is still in use is left behind and does not fail the test.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// With withMaterial false the returned material is attached to nothing, so only the movie and
    /// player are of use to the caller.
    /// </summary>
    private (MoviePlayerSampleCopy Movie, MediaPlayer Player, Material Surface) Make(VideoShape shape = VideoShape._360, VideoStereo stereo = VideoStereo.Mono,
        bool mono = false, bool loop = true, string movie = "aurora_360.mp4", bool withMaterial = true)
    {
        var screen = new GameObject("Screen");
        var player = screen.AddComponent<MediaPlayer>();
        player.MediaPath = "aurora_360.mp4";
        // With auto start off, playback has to come from the movie component under test.
        player.AutoStart = false;
        var surface = new GameObject("Movie Surface");
        // The surface stays inactive until the movie's fields are set, so the component first
        // becomes active with its final shape, stereo mode and name.
        surface.SetActive(false);
        var material = new Material("Unlit");
        var renderer = surface.AddComponent<MeshRenderer>();
        if (withMaterial) renderer.sharedMaterial = material;
        var m = surface.AddComponent<MoviePlayerSampleCopy>();
        (m.Shape, m.Stereo, m.DisplayMono, m.LoopVideo, m.MovieName) = (shape, stereo, mono, loop, movie);
        surface.SetActive(true);
        return (m, player, material);
    }

    /// <summary>
    /// Rectangles are x, y, width, height with y counted from the bottom, so the left eye of a
    /// top-bottom video starts at y 0.5. A 180 degree video fills the middle half of the full
    /// circle, from 0.25 to 0.75. In the row with mono display, both eyes get the left eye's
    /// rectangle.
    /// </summary>
    public static TheoryData<VideoShape, VideoStereo, bool, OverlayShape, RectF, RectF, RectF> Layouts => new()
    {
        { VideoShape._360, VideoStereo.Mono, false, OverlayShape.Equirect, new(0, 0, 1, 1), new(0, 0, 1, 1), new(0, 0, 1, 1) },
        { VideoShape._180, VideoStereo.LeftRight, false, OverlayShape.Equirect, new(0, 0, 0.5f, 1), new(0.5f, 0, 0.5f, 1), new(0.25f, 0, 0.5f, 1) },
        { VideoShape.Quad, VideoStereo.TopBottom, false, OverlayShape.Quad, new(0, 0.5f, 1, 0.5f), new(0, 0, 1, 0.5f), new(0, 0, 1, 1) },
        { VideoShape._360, VideoStereo.TopBottom, true, OverlayShape.Equirect, new(0, 0.5f, 1, 0.5f), new(0, 0.5f, 1, 0.5f), new(0, 0, 1, 1) },
        { VideoShape._360, VideoStereo.BottomTop, false, OverlayShape.Equirect, new(0, 0, 1, 0.5f), new(0, 0.5f, 1, 0.5f), new(0, 0, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void ShapeAndStereoBecomeTheOverlaysShapeAndRectangles(VideoShape shape, VideoStereo stereo, bool mono, OverlayShape overlayShape, RectF left, RectF right, RectF destination)
    {
        var (m, player, _) = Make(shape, stereo, mono);
        t.Frame();
        var o = m.Overlay!;
        Assert.Equal(overlayShape, o.Shape);
        Assert.True(o.OverrideTextureRectangle);
        Assert.False(o.InvertTextureRects || o.IsExternalSurface);
        Assert.Equal((left, right, destination, destination), (o.SrcRectLeft, o.SrcRectRight, o.DestRectLeft, o.DestRectRight));
        Assert.True(player.Loop);
        Assert.Contains(o, VrRuntime.Instance.Overlays);
    }

    [Fact]
    public void AShapeChangeAppliesOnTheNextFrameOnlyAndFramesReachTheOverlayOrTheMaterial()
    {
        var (m, player, surface) = Make();
        // Playback starts with a delay: it is still off after 3 frames and on by frame 78.
        t.Frames(3);
        Assert.False(m.IsPlaying);
        t.Frames(75);
        Assert.True(m.IsPlaying, string.Join("\n", t.Log.Select(e => e.Message)));
        Assert.True(player.IsPlaying);
        Assert.Contains(t.Log, e => e.Message == "Playing Video: " + VideoPaths.StreamingAssetsFolder + "/aurora_360.mp4");

        var o = m.Overlay!;
        var first = player.CurrentTexture;
        Assert.NotNull(first);
        Assert.Same(first, o.Textures[0]);

        m.Shape = VideoShape._180;
        // This wrong rectangle must be overwritten by the shape change. The odd one set afterwards
        // must survive a frame, which shows that the layout is not rewritten while the shape stays
        // the same.
        o.DestRectLeft = new RectF(0, 0, 1, 1);
        t.Frame();
        Assert.Equal(new RectF(0.25f, 0, 0.5f, 1), o.DestRectLeft);
        o.DestRectLeft = new RectF(0.1f, 0.1f, 0.1f, 0.1f);
        t.Frame();
        Assert.Equal(new RectF(0.1f, 0.1f, 0.1f, 0.1f), o.DestRectLeft);

        // A new texture object (the media changed to another size): handed over, with the layer switched off and on.
        decoders.InfoByName["dawn_clouds_360.mp4"] = FakeVideoDecoderFactory.Info(16, 8, 10, 1, 20);
        Assert.True(player.OpenMedia("dawn_clouds_360.mp4"));
        t.Frames(2);
        Assert.NotSame(first, player.CurrentTexture);
        Assert.Same(player.CurrentTexture, o.Textures[0]);
        // Switching the layer off and on must end with the overlay registered again.
        Assert.Contains(o, VrRuntime.Instance.Overlays);

        // With the layer off, the frames go to the surface's material with the layer's source rectangles.
        m.Stereo = VideoStereo.LeftRight;
        // The stereo change and the disabled layer are handled in the same frame, so the material
        // must already get the new left and right halves.
        o.enabled = false;
        t.Frame();
        Assert.Same(player.CurrentTexture, surface.mainTexture);
        Assert.Equal(new Vector4(0, 0, 0.5f, 1), surface.GetVector("_SrcRectLeft"));
        Assert.Equal(new Vector4(0.5f, 0, 0.5f, 1), surface.GetVector("_SrcRectRight"));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AnApplicationPauseResumesOnlyAMovieThatWasPlaying(bool pausedByHand, bool playsAfter)
    {
        var (m, player, _) = Make();
        // 80 frames go past the start delay, so the movie is playing before any pause.
        t.Frames(80);
        if (pausedByHand) m.Pause();
        t.World.SendApplicationPause(true);
        // A frame runs after each pause message before the state is read.
        t.Frame();
        Assert.False(m.IsPlaying);
        Assert.False(player.IsPlaying);
        t.World.SendApplicationPause(false);
        t.Frame();
        Assert.Equal(playsAfter, m.IsPlaying);
        Assert.Equal(playsAfter, player.IsPlaying);
    }

    [Theory]
    [InlineData("no material", "No material for movie surface")]
    [InlineData("no player", "found no media player")]
    [InlineData("empty path", "No media file name provided")]
    public void WhatCannotPlaySaysWhyAndNothingPlays(string situation, string line)
    {
        if (situation == "no player")
        {
            // No MediaPlayer exists in this world, so the component gets no overlay. The message
            // is matched in part here, while the other two situations compare the whole line.
            var lone = new GameObject("Movie Surface").AddComponent<MoviePlayerSampleCopy>();
            t.Frames(3);
            Assert.Null(lone.Overlay);
            Assert.Single(t.Log, e => e.Message.Contains(line, StringComparison.Ordinal));
            return;
        }
        var (m, player, _) = Make(withMaterial: situation != "no material");
        t.Frames(80);
        if (situation == "empty path")
        {
            // In this situation the movie is already running, so it is stopped first; otherwise
            // the old playback could hide the refused empty name.
            m.Stop();
            m.Play("", "ignored");
        }
        Assert.False(m.IsPlaying);
        Assert.False(player.IsPlaying);
        // Single also proves that the complaint is logged once and not repeated on every frame.
        Assert.Single(t.Log, e => e.Message == line);
        Assert.Equal(0, m.Duration + m.PlaybackPosition);
    }
}
