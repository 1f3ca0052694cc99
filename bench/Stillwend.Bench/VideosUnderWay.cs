using System.Diagnostics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Video;

namespace Stillwend.Bench;

/// <summary>
/// The suites run frames far faster than the clock they show, while a video opens and decodes in real time: a place's
/// video that is still opening when a rest window begins shows its first frame inside it, and that frame's picture
/// (megabytes) is counted as the window's allocation. Before such a window the suites run frames until every playing
/// video shows a picture, for at most a few seconds of real time.
/// </summary>
internal static class VideosUnderWay
{
    private const double MostSeconds = 15;

    /// <summary>Runs <paramref name="step"/> until no playing video waits for its first frame; false (nothing said) when time ran out.</summary>
    public static bool Wait(Action step)
    {
        long start = Stopwatch.GetTimestamp();
        while (Opening() is { } name)
        {
            if (Stopwatch.GetElapsedTime(start).TotalSeconds > MostSeconds)
            {
                Console.Error.WriteLine($"bench: the video on '{name}' showed no frame in {MostSeconds:0} s of real time; figures read now may count its first picture");
                return false;
            }
            step();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>The object of a playing video with no picture yet, or null when there is none.</summary>
    private static string? Opening()
    {
        foreach (var video in EngineObject.FindAll<VideoPlayer>())
            if (video.isActiveAndEnabled && video.isPlaying && video.texture == null && !video.isShowingStillPicture) return video.gameObject.name;
        foreach (var media in EngineObject.FindAll<MediaPlayer>())
            if (media.isActiveAndEnabled && media.IsPlaying && media.CurrentTexture == null) return media.gameObject.name;
        return null;
    }
}
