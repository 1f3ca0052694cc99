using Stillwend.Engine.Logging;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Video;

namespace Stillwend.Desktop.Video;

/// <summary>Plugs the ffmpeg decoder into the world and points relative video urls at the user's persistent-data folder.</summary>
internal static class DesktopVideo
{
    /// <summary>Name of the persistent-data folder under the data folder, as the engine's storage lays it out.</summary>
    public const string PersistentFolderName = "persistent";

    public static void Install(World world, DesktopOptions options)
    {
        VideoPaths.PersistentDataFolder = Path.Combine(DesktopPaths.DataDirectory(options), PersistentFolderName);
        var factory = new FfmpegVideoDecoderFactory();
        world.Service<VideoBackend>().DecoderFactory = factory;
        if (!factory.IsAvailable)
        {
            // Each video says so once with a Warning when it is played; this line only records the machine's state.
            EngineLog.Info($"Videos will show their still pictures: {factory.UnavailableReason}");
            return;
        }
        string probe = factory.FfprobePath != null ? $", probed with {factory.FfprobePath}" : ", probed with ffmpeg itself";
        EngineLog.Info($"Videos are decoded with {factory.FfmpegPath}{probe}");
    }
}
