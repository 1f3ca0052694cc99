using Stillwend.Engine.Logging;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Video;

namespace Stillwend.Desktop.Video;

/// <summary>Plugs the ffmpeg decoder into the world and tells the players where relative video urls and still pictures are.</summary>
internal static class DesktopVideo
{
    /// <summary>
    /// Call once the world and the paths exist (from the desktop's service set-up, with the folder the application
    /// copies its videos to and, when the content has one, its posters folder).
    /// </summary>
    public static FfmpegVideoDecoderFactory Install(World world, string persistentDataFolder, string? posterFolder = null)
    {
        VideoPaths.PersistentDataFolder = persistentDataFolder;
        if (posterFolder != null) VideoPaths.PosterFolder = posterFolder;
        var factory = new FfmpegVideoDecoderFactory();
        world.Service<VideoBackend>().DecoderFactory = factory;
        if (!factory.IsAvailable)
        {
            // Each video says so once with a Warning when it is played; this line only records the machine's state.
            EngineLog.Info($"Videos will show their still pictures: {factory.UnavailableReason}");
            return factory;
        }
        string probe = factory.FfprobePath != null ? $"probed with {factory.FfprobePath}" : "probed with ffmpeg itself";
        EngineLog.Info($"Videos are decoded with {factory.FfmpegPath}, {probe}");
        return factory;
    }
}
