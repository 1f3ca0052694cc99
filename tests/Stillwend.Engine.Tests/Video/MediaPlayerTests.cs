/*
 * Drives MediaPlayer through opening, playing, looping, stopping, closing and failing, with the
 * fake decoder of VideoFixture in place of real video. NewPlayer returns a player on an inactive
 * object and records its events as text; a test sets it up, activates the object and steps the
 * manual clock. Opening is reported on a later frame, so tests run a frame between OpenMedia and
 * their checks of events or texture.
 */
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Video;
using Stillwend.Testing;

namespace Stillwend.Engine.Tests.Video;

public class MediaPlayerTests : IDisposable
{
    private readonly VideoFixture f = new();
    private readonly List<string> events = new();

    public void Dispose() => f.Dispose();

    private MediaPlayer NewPlayer(bool autoOpen = false)
    {
        var go = new GameObject("360 Screen");
        // Inactive until the caller switches it on, so the path, loop flag and target can be set
        // before the player starts.
        go.SetActive(false);
        var player = go.AddComponent<MediaPlayer>();
        player.AutoOpen = autoOpen;
        // An event without a message is stored as its bare kind, otherwise as "kind: message", for
        // example "Error: no video stream".
        player.Events += (_, kind, message) => events.Add(message.Length > 0 ? $"{kind}: {message}" : kind.ToString());
        return player;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OpeningReportsOnTheNextFrameAndPlaysWhenAskedTo(bool autoPlay)
    {
        var m = NewPlayer();
        m.gameObject.SetActive(true);
        Assert.True(m.OpenMedia(f.AddVideo("shore.mp4"), autoPlay));
        // OpenMedia has already returned true, but neither events nor a texture exist until the
        // next frame.
        Assert.Empty(events);
        Assert.False(m.CanPlay);
        Assert.Null(m.CurrentTexture);

        f.T.Frame();
        Assert.True(m.CanPlay);
        Assert.Equal((0L, 0), FakeVideoDecoder.Shown(m.CurrentTexture!));
        Assert.Equal((8, 4, 10.0, 2.0), (m.Width, m.Height, m.FrameRate, m.Duration));
        f.T.Frame(0.5);
        if (autoPlay)
        {
            Assert.Equal(["ReadyToPlay", "FirstFrameReady", "Started"], events);
            Assert.True(m.IsPlaying);
            Assert.Equal(0.5, m.CurrentTime, 9);
        }
        else
        {
            Assert.Equal(["ReadyToPlay", "FirstFrameReady"], events);
            Assert.False(m.IsPlaying);
            // Half a second went by without moving the time, so playback starts from 0 when Play
            // is called.
            Assert.Equal(0, m.CurrentTime);
            m.Play();
            f.T.Frame(0.5);
            Assert.Equal("Started", events[^1]);
            Assert.Equal(0.5, m.CurrentTime, 9);
        }
    }

    [Fact]
    public void TheConfiguredMediaOpensAtStartFromItsFolderWithItsLoopFlag()
    {
        var m = NewPlayer(autoOpen: true);
        m.MediaLocation = MediaLocation.StreamingAssets;
        m.MediaPath = "intro.mp4";
        m.Loop = true;
        // The fixture's streaming folder is the "streaming" subfolder of its video folder, so this
        // name puts the file where the player looks.
        f.AddVideo("streaming/intro.mp4");
        m.gameObject.SetActive(true);
        f.T.Frame();
        f.T.Frame();

        Assert.Equal(Path.Combine(VideoPaths.StreamingAssetsFolder, "intro.mp4"), f.Factory.Last.Path);
        Assert.True(f.Factory.Last.Looping);
        Assert.True(m.IsPlaying);
        // 21 steps of 0.1 pass the end of the 2 s clip; a looping player reports the loop point
        // there and not the finish.
        f.T.Frames(21, 0.1);
        Assert.Contains("LoopPointReached", events);
        Assert.DoesNotContain("FinishedPlaying", events);
    }

    [Fact]
    public void StopEndsTheDecoderAndPlayOpensTheMediaAgainFromTheStart()
    {
        var m = NewPlayer();
        m.gameObject.SetActive(true);
        m.OpenMedia(f.AddVideo("brook.mp4"));
        f.T.Frame();
        f.T.Frames(21, 0.1);
        Assert.Equal("FinishedPlaying", events[^1]);
        Assert.True(m.IsFinished);

        m.Stop();
        Assert.True(f.Factory.Last.Disposed);
        Assert.False(m.CanPlay);
        m.Play();
        f.T.Frame();
        // 0.3 s at 10 fps gives frame 3, which shows that playback began again at 0 and did not
        // resume at the end.
        f.T.Frame(0.3);
        Assert.Equal(2, f.Factory.Opened.Count);
        Assert.Equal(3, FakeVideoDecoder.Shown(m.CurrentTexture!).Index);
        Assert.Equal(2, events.Count(e => e == "ReadyToPlay"));
    }

    [Fact]
    public void CloseMediaLetsGoOfTheTextureAndANewMediaOfAnotherSizeGetsANewOne()
    {
        // Keyed by file name and set before the file is opened; the other clips keep the 8x4
        // default.
        f.Factory.InfoByName["wide.mp4"] = FakeVideoDecoderFactory.Info(32, 16, 10, 1, 20);
        var m = NewPlayer();
        m.gameObject.SetActive(true);
        m.Loop = true;
        m.OpenMedia(f.AddVideo("forest.mp4"));
        f.T.Frame();
        var texture = m.CurrentTexture!;
        // 3 s of playing takes the 2 s clip past its loop point, and the texture object must
        // survive that.
        f.T.Frames(30, 0.1);
        Assert.Same(texture, m.CurrentTexture);

        m.CloseMedia();
        Assert.Null(m.CurrentTexture);
        Assert.False(m.HasMedia);
        Assert.True(f.Factory.Last.Disposed);
        f.T.Frame();
        Assert.Equal("Closed", events[^1]);

        m.OpenMedia(f.AddVideo("forest.mp4"));
        f.T.Frame();
        // The player kept the texture while CurrentTexture was null, and uses it again because the
        // size is the same.
        Assert.Same(texture, m.CurrentTexture);
        m.OpenMedia(f.AddVideo("wide.mp4"));
        // The wide clip's decoder is now the last one opened, so [^2] is the forest decoder it
        // replaced, ended without a call to CloseMedia.
        Assert.True(f.Factory.Opened[^2].Disposed);
        f.T.Frame();
        Assert.NotSame(texture, m.CurrentTexture);
        Assert.Equal(32, m.CurrentTexture!.width);
    }

    [Fact]
    public void FailuresComeAsErrorEvents()
    {
        var m = NewPlayer();
        m.gameObject.SetActive(true);
        // An empty path is refused at once with a logged error but no event, which is why the list
        // below holds only the decoder's failure.
        Assert.False(m.OpenMedia(""));
        Assert.Equal(1, f.Errors);

        // The decoder fails as it is opened, yet OpenMedia still returns true, as the failure is
        // picked up on the next frame.
        f.Factory.OnOpen = d => { d.Status = VideoDecoderStatus.Failed; d.ErrorMessage = "no video stream"; };
        Assert.True(m.OpenMedia(f.AddVideo("dune.mp4")));
        f.T.Frame();
        Assert.Equal(["Error: no video stream"], events);
        Assert.Equal(2, f.Errors);
        Assert.Contains("dune.mp4", f.LogText(LogLevel.Error));
        Assert.False(m.CanPlay);
        Assert.False(m.IsPlaying);
    }

    [Fact]
    public void ATargetRendererShowsEachFrameAndKeepsItsPictureUntilTheFirst()
    {
        var m = NewPlayer();
        var still = new Stillwend.Engine.Rendering.Texture2D(2, 2);
        var sphere = m.gameObject.AddComponent<Stillwend.Engine.Rendering.MeshRenderer>();
        sphere.sharedMaterial = new Stillwend.Engine.Rendering.Material("Unlit") { mainTexture = still };
        m.TargetRenderer = sphere;
        m.gameObject.SetActive(true);
        f.T.Frame();
        Assert.Same(still, sphere.sharedMaterial.mainTexture);

        Assert.True(m.OpenMedia(f.AddVideo("shore.mp4")));
        f.T.Frame();
        // A quarter of a second moves past the first picture, so the last check proves that the
        // frames advance.
        f.T.Frame(0.25);
        Assert.Same(m.CurrentTexture, sphere.sharedMaterial.mainTexture);
        Assert.NotEqual((0L, 0), FakeVideoDecoder.Shown(m.CurrentTexture!));
    }
}
