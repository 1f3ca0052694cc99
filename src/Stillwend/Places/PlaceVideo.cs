using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Video;

namespace Stillwend.Places;

/// <summary>
/// Starts a place's sky video, looping, once its file is in the video players' folder: at once when the copy made at
/// start is already there, else as soon as it lands. Until then, when the copying is over without it, or when
/// <see cref="StillPicturesOnly"/> is set (picture tools, so a shot depends on no copied video and no decode timing),
/// the sky sphere keeps the still picture its material shows. Sits beside the <see cref="VideoPlayer"/>, which is
/// authored not to play on awake, so an early scene (the first menu place, loaded before the copy) never reports a
/// missing file.
/// </summary>
public sealed class PlaceVideo : Behaviour
{
    private const float CheckEverySeconds = 0.5f;

    /// <summary>True keeps every place on its still sky.</summary>
    public static bool StillPicturesOnly { get; set; }

    private VideoPlayer? player;
    private string? path;
    private float untilCheck;

    /// <summary>True once the video was started.</summary>
    public bool Started { get; private set; }

    protected override void Start()
    {
        player = GetComponent<VideoPlayer>();
        string error = "";
        path = player != null ? VideoPaths.Resolve(player.url, VideoPaths.PersistentDataFolder, out error) : null;
        if (player == null || path == null)
        {
            Logger.Write(Enums.LoggingLevel.Warning, "PlaceVideo", "Start",
                player == null ? $"PlaceVideo on '{gameObject.name}' has no video player beside it; the sky keeps its still picture"
                               : $"'{player.url}' of '{gameObject.name}' is no file url ({error}); the sky keeps its still picture");
            enabled = false;
            return;
        }
        if (StillPicturesOnly)
        {
            enabled = false;
            return;
        }
        if (!Check()) Logger.Write(Enums.LoggingLevel.Info, "PlaceVideo", "Start", $"'{player.url}' is not in the video folder yet; '{gameObject.name}' shows its still picture");
    }

    protected override void Update()
    {
        untilCheck -= Time.deltaTime;
        if (untilCheck <= 0f) Check();
    }

    private bool Check()
    {
        untilCheck = CheckEverySeconds;
        if (File.Exists(path))
        {
            player!.isLooping = true;
            player.Play();
            Started = true;
            enabled = false;
            return true;
        }
        if (Overlord.Instance is { doneWritingVideoToVideosFolder: true })
        {
            Logger.Write(Enums.LoggingLevel.Info, "PlaceVideo", "Check", $"The video {player!.url} of '{gameObject.name}' was not copied; its sphere keeps its still picture.");
            enabled = false;
        }
        return false;
    }
}
