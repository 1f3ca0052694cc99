using Stillwend.Engine.Video;
using Stillwend.Places;

namespace Stillwend.Tests.Places;

/// <summary>A place's sky video starts only once its file has been copied, and never for a still shot.</summary>
public sealed class PlaceVideoTests : IDisposable
{
    private readonly PlaceBed bed = new();

    public void Dispose()
    {
        PlaceVideo.StillPicturesOnly = false;
        bed.Dispose();
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void TheVideoStartsWhenItsFileIsThereUnlessStillsAreWanted(bool copied, bool stillsOnly, bool starts)
    {
        // The host points the players at the downloads folder, where the copy at start writes the videos.
        Directory.CreateDirectory(Overlord.videoCopyFolder);
        if (copied) File.WriteAllBytes(Path.Combine(Overlord.videoCopyFolder, "sky_360.mp4"), new byte[16]);
        PlaceVideo.StillPicturesOnly = stillsOnly;
        bed.Write("scenes/place.json", """
            [{ "name": "Video Sphere", "components": [{ "type": "MeshFilter" }, { "type": "SkyDome" }, { "type": "MeshRenderer" },
               { "type": "VideoPlayer", "url": "sky_360.mp4", "playOnAwake": false }, { "type": "PlaceVideo" }] }]
            """);
        Assert.NotNull(bed.Director.LoadSceneFile("place.json"));
        bed.Host.Frames(2);

        var sphere = bed.Director.GetActiveScene().RootObjects[0];
        Assert.Equal(starts, sphere.GetComponent<PlaceVideo>()!.Started);
        Assert.Equal(starts, sphere.GetComponent<VideoPlayer>()!.isLooping);
        Assert.Equal(24 * 12 * 2, sphere.GetComponent<SkyDome>()!.GeneratedMesh!.triangles.Length / 3);
        if (!copied) Assert.True(bed.Host.Logged("shows its still picture"));
    }
}
