using Stillwend.Engine.Objects;
using Stillwend.Engine.Video;

namespace Stillwend.Places;

/// <summary>
/// Starts a place's sky video once its file is in the video players' folder, looping; until then, or when
/// <see cref="StillPicturesOnly"/> is set (picture tools, so a shot depends on no copied video and no decode timing),
/// the sky sphere keeps the still picture its material shows. Sits beside the <see cref="VideoPlayer"/>, which is
/// authored not to play on its own.
/// </summary>
public sealed class PlaceVideo : Behaviour
{
    /// <summary>True keeps every place on its still sky.</summary>
    public static bool StillPicturesOnly { get; set; }

    /// <summary>True once the video was started.</summary>
    public bool Started { get; private set; }

    protected override void Start()
    {
        var player = GetComponent<VideoPlayer>();
        if (player == null)
        {
            Logger.Write(Enums.LoggingLevel.Warning, "PlaceVideo", "Start", $"PlaceVideo on '{gameObject.name}' has no video player beside it; the sky keeps its still picture");
            return;
        }
        if (StillPicturesOnly) return;
        var path = VideoPaths.Resolve(player.url, VideoPaths.PersistentDataFolder, out string error);
        if (path == null || !File.Exists(path))
        {
            Logger.Write(Enums.LoggingLevel.Info, "PlaceVideo", "Start", $"'{player.url}' is not in the video folder ({(path == null ? error : "not copied yet")}); '{gameObject.name}' shows its still picture");
            return;
        }
        player.isLooping = true;
        player.Play();
        Started = true;
    }
}
