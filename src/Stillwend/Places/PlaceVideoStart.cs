using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Video;

namespace Stillwend.Places;

/// <summary>
/// Starts a place's video player, looping, once its file is in the players' folder: at once when the copy made at
/// start is already there, else as soon as it lands. When the copying is over without it, the player stays stopped
/// and the sphere keeps its still picture. The player is authored not to play on awake, so an early scene (the first
/// menu place, loaded before the copy) never reports a missing file.
/// </summary>
public sealed class PlaceVideoStart : Behaviour
{
    private const float CheckEverySeconds = 0.5f;

    private VideoPlayer? player;
    private string? path;
    private float untilCheck;

    protected override void Start()
    {
        player = GetComponent<VideoPlayer>();
        path = player != null ? VideoPaths.Resolve(player.url, VideoPaths.PersistentDataFolder, out _) : null;
        if (player == null || path == null)
        {
            Logger.Write(Enums.LoggingLevel.Warning, $"'{name}' has no video player with a file url to start; its sphere shows its still picture.");
            enabled = false;
            return;
        }
        Check();
    }

    protected override void Update()
    {
        untilCheck -= Time.deltaTime;
        if (untilCheck <= 0f) Check();
    }

    private void Check()
    {
        untilCheck = CheckEverySeconds;
        if (File.Exists(path))
        {
            player!.isLooping = true;
            player.Play();
            enabled = false;
            return;
        }
        if (Overlord.Instance is { doneWritingVideoToVideosFolder: true })
        {
            Logger.Write(Enums.LoggingLevel.Info, $"The video {player!.url} of '{name}' was not copied; its sphere shows its still picture.");
            enabled = false;
        }
    }
}
