using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Storage;
using Stillwend.Engine.Video;
using Stillwend.Places;

namespace Stillwend;

/// <summary>
/// Plays a place's video with the engine's video player from the folder the videos are written out to. The file is
/// expected there (the root object writes the shipped videos out at start); until it is, the sky keeps its still
/// picture, and the video starts as soon as it lands.
/// </summary>
public sealed class VideoLoader : Behaviour
{
    private const float CheckEverySeconds = 0.5f;

    /// <summary>Clear the content-pack cache when created; authored.</summary>
    public bool clearCache;

    /// <summary>The video's file name with its four-character extension; authored.</summary>
    public string videoFileNameWithExtension = "";

    /// <summary>The first video player of the loaded scenes, taken when created.</summary>
    public VideoPlayer? videoPlayer { get; private set; }

    /// <summary>No operation uses it.</summary>
    public ContentPack? assetBundle;

    /// <summary>The path handed to the player, once it was.</summary>
    public string? PlayedPath { get; private set; }

    /// <summary>The players' folder as a platform gives it (it may come as a file address); null uses the downloads folder.</summary>
    internal static string? FolderOverride { get; set; }

    private string? path;
    private float untilCheck;

    /// <inheritdoc/>
    protected override void Awake()
    {
        // The player beside the loader first: while two places are loaded, the first one found may be the other place's.
        videoPlayer = GetComponent<VideoPlayer>() ?? FindFirst<VideoPlayer>();
        ContentPackCache.CompressionEnabled = false;
        if (clearCache) ContentPackCache.ClearCache();
        LoadAndPlayVideoFromPersistentData();
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        untilCheck -= Time.deltaTime;
        if (untilCheck <= 0f) TryPlay();
    }

    private void LoadAndPlayVideoFromPersistentData()
    {
        EngineLog.Info("LoadAndPlayVideoFromPersistentData()");
        if (videoPlayer == null)
        {
            Logger.Write(Enums.LoggingLevel.Warning, nameof(VideoLoader), nameof(LoadAndPlayVideoFromPersistentData), $"No video player is loaded for {videoFileNameWithExtension}; the sky keeps its still picture.");
            enabled = false;
            return;
        }
        videoPlayer.source = VideoSource.Url;
        string candidate = Path.Combine(FolderOverride ?? Overlord.videoCopyFolder, videoFileNameWithExtension);
        EngineLog.Info("path 1 [VideoLoader]: " + candidate);
        if (candidate.StartsWith("file://", StringComparison.Ordinal))
        {
            EngineLog.Info("path starts with file://");
            candidate = candidate[7..];
        }
        EngineLog.Info("path 2 [VideoLoader]: " + candidate);
        path = candidate;
        if (PlaceVideo.StillPicturesOnly)
        {
            enabled = false;
            return;
        }
        TryPlay();
    }

    private void TryPlay()
    {
        untilCheck = CheckEverySeconds;
        if (path != null && File.Exists(path))
        {
            videoPlayer!.url = path;
            videoPlayer.Play();
            PlayedPath = path;
            enabled = false;
        }
        else if (Overlord.Instance is { doneWritingVideoToVideosFolder: true })
        {
            Logger.Write(Enums.LoggingLevel.Info, nameof(VideoLoader), "Check", $"The video {videoFileNameWithExtension} was not written out; the sky keeps its still picture.");
            enabled = false;
        }
    }
}
