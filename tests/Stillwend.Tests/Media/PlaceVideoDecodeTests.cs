using System.Diagnostics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Video;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Media;

/// <summary>A place's sky plays a video written out of the shipped video pack, decoded by ffmpeg.</summary>
public sealed class PlaceVideoDecodeTests
{
    [Fact]
    public void TheMoonlitLakesSkyDecodesItsWrittenOutVideoAndItsFramesAdvance()
    {
        if (!new FfmpegVideoDecoderFactory().IsAvailable) Assert.Skip("needs ffmpeg to decode the shipped video: " + new FfmpegVideoDecoderFactory().UnavailableReason);
        using var host = new TestHost(new HostOptions { Deeplink = "visit", Destination = "moonlit_lake" });
        host.BootToFirstState();
        Assert.True(host.RunUntil(() => host.State == Enums.AppState.InSpot, 15), host.Tail());
        // The scene-entry transition reveals the place 5.1 s after the start.
        host.RunFor(6);
        Assert.True(host.WaitFor(() => host.Root.doneWritingVideoToVideosFolder), host.Tail());
        var written = Path.Combine(Overlord.videoCopyFolder, "night_sky_360.mp4");
        Assert.Equal(host.Root.loadedVideoAssetBundle!.LoadBytes("night_sky_360")!.Length, new FileInfo(written).Length);

        var manager = Assert.Single(EngineObject.FindAll<VideoManagerBuiltIn>());
        var loader = manager.GetComponent<VideoLoader>()!;
        var player = loader.videoPlayer!;
        Assert.Same(manager.MediaPlayer, player);

        // The decoder works on its own threads while the manual clock stands, so frames pass with real time beside them.
        var frames = new List<long>();
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(60) && (frames.Count == 0 || frames.Distinct().Count() < 4))
        {
            host.Frames(1);
            Thread.Sleep(15);
            if (player.isPlaying && player.texture != null) frames.Add(player.frame);
        }

        Assert.Equal(written, loader.PlayedPath);
        Assert.True(player.isLooping || player.isPlaying, "the sky video plays");
        Assert.True(frames.Distinct().Count() >= 4, $"the video's frames did not advance: {string.Join(", ", frames.Distinct())}; {host.Tail()}");
        Assert.Equal(frames.Order(), frames);
        var sky = player.targetMaterialRenderer!.sharedMaterial!;
        Assert.Same(player.texture, sky.mainTexture);
        Assert.DoesNotContain(host.Errors(), e => e.Contains("video", StringComparison.OrdinalIgnoreCase));
    }
}
