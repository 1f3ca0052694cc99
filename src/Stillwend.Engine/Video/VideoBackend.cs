using Stillwend.Engine.Runtime;

namespace Stillwend.Engine.Video;

/// <summary>
/// The world's video decoding, set by the host: the desktop plugs in its ffmpeg factory, tests a fake one. With no
/// factory every player shows its video's still picture.
/// </summary>
public sealed class VideoBackend
{
    /// <summary>Opens decoders for the world's players; null means there is no decoder on this machine.</summary>
    public IVideoDecoderFactory? DecoderFactory { get; set; }

    /// <summary>The backend of the current world, or null with no world running.</summary>
    public static VideoBackend? Current => World.Current?.Service<VideoBackend>();
}
