using System.Collections;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Storage;
using Stillwend.Engine.Video;
using Stillwend.Places;

namespace Stillwend;

/// <summary>
/// Writes one video out of the root object's video pack into the videos folder, copies it from there into the
/// folder the players read, then has the media player open its configured file. Three routines started together,
/// each waiting for the one before; a failed store or copy ends the later ones with one Error naming the video.
/// </summary>
public sealed class VideoLoaderAddOn : Behaviour
{
    /// <summary>Clear the content-pack cache when created; authored.</summary>
    public bool clearCache;

    /// <summary>The video's file name with its four-character extension; authored.</summary>
    public string videoFileNameWithExtension = "";

    /// <summary>The first media player of the loaded scenes, taken when created.</summary>
    public MediaPlayer? videoPlayer { get; private set; }

    /// <summary>No operation uses it.</summary>
    public ContentPack? assetBundle;

    /// <summary>The store step has written the file into the videos folder.</summary>
    public bool doneWritingVideoToVideosFolder { get; private set; }

    /// <summary>The copy step has finished.</summary>
    public bool doneStreamingVideoToPersistentData { get; private set; }

    /// <summary>The store or the copy failed; the later steps have ended.</summary>
    public bool Failed { get; private set; }

    /// <summary>True once the player was asked to open its file.</summary>
    public bool Opened { get; private set; }

    /// <inheritdoc/>
    protected override void Awake()
    {
        // The player beside the loader first: while two places are loaded, the first one found may be the other place's.
        videoPlayer = GetComponent<MediaPlayer>() ?? FindFirst<MediaPlayer>();
        ContentPackCache.CompressionEnabled = false;
        if (clearCache) ContentPackCache.ClearCache();
        doneWritingVideoToVideosFolder = false;
        doneStreamingVideoToPersistentData = false;
        StartRoutine(StoreVideoInVideosFolder(videoFileNameWithExtension));
        StartRoutine(CopyVideoToPersistentDataPath(videoFileNameWithExtension));
        StartRoutine(LoadAndPlayVideoFromPersistentData());
    }

    private IEnumerator StoreVideoInVideosFolder(string fileNameWithExtension)
    {
        EngineLog.Info("StoreVideoInVideosFolder()");
        string folder = Overlord.videosFolderInBuild;
        EngineLog.Info("pathToWriteVideoTo: " + Path.Combine(folder, fileNameWithExtension));
        EngineLog.Info("fileNameWithExtension: " + fileNameWithExtension);
        EngineLog.Info("fileNameWithoutExtension: " + (fileNameWithExtension.Length >= 4 ? fileNameWithExtension[..^4] : ""));
        var write = new VideoWrite();
        yield return VideoWriteOut.FromPack(Overlord.Instance?.loadedVideoAssetBundle, fileNameWithExtension, folder, write);
        if (write.Error != null)
        {
            Fail(write.NameRefused ? Enums.LoggingLevel.Warning : Enums.LoggingLevel.Error, fileNameWithExtension + " could not be written out of the video pack: " + write.Error);
            yield break;
        }
        doneWritingVideoToVideosFolder = true;
        EngineLog.Info("doneWritingVideoToVideosFolder = true");
    }

    private IEnumerator CopyVideoToPersistentDataPath(string fileNameWithExtension)
    {
        EngineLog.Info("CopyVideoToPersistentDataPath()");
        EngineLog.Info("fileNameWithExtension [CopyVideoToPersistentDataPath]: " + fileNameWithExtension);
        while (!doneWritingVideoToVideosFolder)
        {
            if (Failed) yield break;
            yield return null;
        }
        string source = Path.Combine(Overlord.videosFolderInBuild, fileNameWithExtension);
        EngineLog.Info("path [CopyVideoToPersistentDataPath]: " + source);
        string destination = Path.Combine(Overlord.videoCopyFolder, fileNameWithExtension);
        EngineLog.Info("persistentPath [CopyVideoToPersistentDataPath]: " + destination);
        var copy = VideoWriteOut.CopyFile(source, destination);
        if (copy.Error != null)
        {
            Fail(Enums.LoggingLevel.Error, fileNameWithExtension + " Failed To Copy Video. Reason: " + copy.Error);
            yield break;
        }
        EngineLog.Info("Done! Saved to Dir: " + destination);
        EngineLog.Info(fileNameWithExtension + " Successfully Copied Video to " + destination);
        Overlord.Instance?.AudioManager?.TriggerSound(Enums.SoundCue.Select, false);
        doneStreamingVideoToPersistentData = true;
        EngineLog.Info("doneStreamingVideoToPersistentData = true");
    }

    private IEnumerator LoadAndPlayVideoFromPersistentData()
    {
        EngineLog.Info("LoadAndPlayVideoFromPersistentData()");
        while (!doneStreamingVideoToPersistentData)
        {
            if (Failed) yield break;
            yield return null;
        }
        if (videoPlayer == null)
        {
            Logger.Write(Enums.LoggingLevel.Warning, nameof(VideoLoaderAddOn), nameof(LoadAndPlayVideoFromPersistentData), "No media player is loaded to open " + videoFileNameWithExtension + ".");
            yield break;
        }
        if (PlaceVideo.StillPicturesOnly) yield break;
        Opened = videoPlayer.OpenMedia();
    }

    private void Fail(Enums.LoggingLevel level, string line)
    {
        Failed = true;
        Logger.Write(level, nameof(VideoLoaderAddOn), "LoadVideo", line);
    }
}
