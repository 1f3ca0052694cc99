using System.Collections;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Storage;

namespace Stillwend;

public sealed partial class Overlord
{
    /// <summary>File names of the ten content packs, in load order.</summary>
    public const string audioAssetBundleFileName = "audio.obb", audioAssetBundle2FileName = "audio2.obb", audioAssetBundle3FileName = "audio3.obb",
        audioAssetBundle4FileName = "audio4.obb", audioAssetBundle5FileName = "audio5.obb", audioAssetBundle6FileName = "audio6.obb",
        environmentScreenshotsAssetBundleFileName = "environment_screenshots.obb", cameraFiltersAssetBundleFileName = "camera_filters_new.obb",
        musicAssetBundleFileName = "music.obb", videosAssetBundleFileName = "videos.obb";

    /// <summary>Full paths of the ten packs in the content folder; set by <see cref="LoadAssetBundles"/>.</summary>
    public string meditationAudioAssetBundlePath { get; private set; } = "";

    /// <inheritdoc cref="meditationAudioAssetBundlePath"/>
    public string meditationAudioAssetBundle2Path { get; private set; } = "";

    /// <inheritdoc cref="meditationAudioAssetBundlePath"/>
    public string meditationAudioAssetBundle3Path { get; private set; } = "";

    /// <inheritdoc cref="meditationAudioAssetBundlePath"/>
    public string meditationAudioAssetBundle4Path { get; private set; } = "";

    /// <inheritdoc cref="meditationAudioAssetBundlePath"/>
    public string meditationAudioAssetBundle5Path { get; private set; } = "";

    /// <inheritdoc cref="meditationAudioAssetBundlePath"/>
    public string meditationAudioAssetBundle6Path { get; private set; } = "";

    /// <inheritdoc cref="meditationAudioAssetBundlePath"/>
    public string environmentScreenshotsAssetBundlePath { get; private set; } = "";

    /// <inheritdoc cref="meditationAudioAssetBundlePath"/>
    public string cameraFiltersAssetBundlePath { get; private set; } = "";

    /// <inheritdoc cref="meditationAudioAssetBundlePath"/>
    public string musicAssetBundlePath { get; private set; } = "";

    /// <inheritdoc cref="meditationAudioAssetBundlePath"/>
    public string videoAssetBundlePath { get; private set; } = "";

    /// <summary>The open packs, kept for the whole run; null for a pack that did not open.</summary>
    public ContentPack? loadedMeditationAudioAssetBundle { get; internal set; }

    /// <inheritdoc cref="loadedMeditationAudioAssetBundle"/>
    public ContentPack? loadedMeditationAudioAssetBundle2 { get; internal set; }

    /// <inheritdoc cref="loadedMeditationAudioAssetBundle"/>
    public ContentPack? loadedMeditationAudioAssetBundle3 { get; internal set; }

    /// <inheritdoc cref="loadedMeditationAudioAssetBundle"/>
    public ContentPack? loadedMeditationAudioAssetBundle4 { get; internal set; }

    /// <inheritdoc cref="loadedMeditationAudioAssetBundle"/>
    public ContentPack? loadedMeditationAudioAssetBundle5 { get; internal set; }

    /// <inheritdoc cref="loadedMeditationAudioAssetBundle"/>
    public ContentPack? loadedMeditationAudioAssetBundle6 { get; internal set; }

    /// <inheritdoc cref="loadedMeditationAudioAssetBundle"/>
    public ContentPack? loadedEnvironmentScreenshotsAssetBundle { get; internal set; }

    /// <inheritdoc cref="loadedMeditationAudioAssetBundle"/>
    public ContentPack? loadedCameraFiltersAssetBundle { get; internal set; }

    /// <inheritdoc cref="loadedMeditationAudioAssetBundle"/>
    public ContentPack? loadedMusicAssetBundle { get; internal set; }

    /// <inheritdoc cref="loadedMeditationAudioAssetBundle"/>
    public ContentPack? loadedVideoAssetBundle { get; internal set; }

    /// <summary>Set once the video write-out has gone through the whole list.</summary>
    public bool doneWritingVideoToVideosFolder;

    /// <summary>The folder the environment videos are copied to and played from (with the downloads, never the assets).</summary>
    public static string videoCopyFolder => AppPaths.Current.Downloads;

    /// <summary>The folder of single video copies written out of the video pack (the video loaders' staging folder).</summary>
    public static string videosFolderInBuild => Path.Combine(AppPaths.Current.Downloads, "Videos") + Path.DirectorySeparatorChar;

    /// <summary>Opens the ten packs from the content folder, logs each result and starts the video write-out; called once at creation.</summary>
    public void LoadAssetBundles()
    {
        string folder = AppPaths.Current.Content;
        meditationAudioAssetBundlePath = Path.Combine(folder, audioAssetBundleFileName);
        meditationAudioAssetBundle2Path = Path.Combine(folder, audioAssetBundle2FileName);
        meditationAudioAssetBundle3Path = Path.Combine(folder, audioAssetBundle3FileName);
        meditationAudioAssetBundle4Path = Path.Combine(folder, audioAssetBundle4FileName);
        meditationAudioAssetBundle5Path = Path.Combine(folder, audioAssetBundle5FileName);
        meditationAudioAssetBundle6Path = Path.Combine(folder, audioAssetBundle6FileName);
        environmentScreenshotsAssetBundlePath = Path.Combine(folder, environmentScreenshotsAssetBundleFileName);
        cameraFiltersAssetBundlePath = Path.Combine(folder, cameraFiltersAssetBundleFileName);
        musicAssetBundlePath = Path.Combine(folder, musicAssetBundleFileName);
        videoAssetBundlePath = Path.Combine(folder, videosAssetBundleFileName);

        loadedMeditationAudioAssetBundle = ContentPack.Open(meditationAudioAssetBundlePath);
        loadedMeditationAudioAssetBundle2 = ContentPack.Open(meditationAudioAssetBundle2Path);
        loadedMeditationAudioAssetBundle3 = ContentPack.Open(meditationAudioAssetBundle3Path);
        loadedMeditationAudioAssetBundle4 = ContentPack.Open(meditationAudioAssetBundle4Path);
        loadedMeditationAudioAssetBundle5 = ContentPack.Open(meditationAudioAssetBundle5Path);
        loadedMeditationAudioAssetBundle6 = ContentPack.Open(meditationAudioAssetBundle6Path);
        loadedEnvironmentScreenshotsAssetBundle = ContentPack.Open(environmentScreenshotsAssetBundlePath);
        loadedCameraFiltersAssetBundle = ContentPack.Open(cameraFiltersAssetBundlePath);
        loadedMusicAssetBundle = ContentPack.Open(musicAssetBundlePath);
        loadedVideoAssetBundle = ContentPack.Open(videoAssetBundlePath);

        if (loadedVideoAssetBundle != null)
            foreach (var name in loadedVideoAssetBundle.EntryNames) EngineLog.Info("video assetName: " + name);

        LogPackResult(loadedMeditationAudioAssetBundle, meditationAudioAssetBundlePath);
        LogPackResult(loadedMeditationAudioAssetBundle2, meditationAudioAssetBundle2Path);
        LogPackResult(loadedMeditationAudioAssetBundle3, meditationAudioAssetBundle3Path);
        LogPackResult(loadedMeditationAudioAssetBundle4, meditationAudioAssetBundle4Path);
        LogPackResult(loadedMeditationAudioAssetBundle5, meditationAudioAssetBundle5Path);
        LogPackResult(loadedMeditationAudioAssetBundle6, meditationAudioAssetBundle6Path);
        LogPackResult(loadedEnvironmentScreenshotsAssetBundle, environmentScreenshotsAssetBundlePath);
        LogPackResult(loadedCameraFiltersAssetBundle, cameraFiltersAssetBundlePath);
        LogPackResult(loadedMusicAssetBundle, musicAssetBundlePath);
        LogPackResult(loadedVideoAssetBundle, videoAssetBundlePath);

        StartRoutine(WriteVideosToPersistentData());
    }

    /// <summary>
    /// Copies every listed video that is not yet in <see cref="videoCopyFolder"/> out of the video pack, one at a
    /// time; a video the pack lacks or that cannot be written gives a Warning and the next one is handled.
    /// </summary>
    public IEnumerator WriteVideosToPersistentData()
    {
        var pack = loadedVideoAssetBundle;
        if (pack == null)
        {
            Logger.Write(Enums.LoggingLevel.Warning, "The video pack " + videoAssetBundlePath + " is not open; no environment video is copied.");
            yield break;
        }
        string folder = videoCopyFolder;
        foreach (var fileName in videoFileNamesWithExtensions)
        {
            if (PlainFileName.TryResolve(folder, fileName, out var present, out _) && File.Exists(present)) continue;
            // Written through the shared step: on a loading thread, whole or not at all, its size checked.
            var write = new VideoWrite();
            yield return VideoWriteOut.FromPack(pack, fileName, folder, write);
            if (write.Error == null) continue;
            Logger.Write(Enums.LoggingLevel.Warning,
                write.NameRefused ? "The video name '" + fileName + "' is not a file name with a four-character extension; it is skipped."
                : write.MissingEntry ? "The video pack has no entry '" + fileName[..^4] + "'; going on with the next video."
                : "Could not write the video " + write.Target + ": " + write.Error);
        }
        doneWritingVideoToVideosFolder = true;
    }

    private int _lutRequestCount;

    /// <summary>
    /// Makes the colour-filter pack's lookup strip the post effect's lookup texture. Only the latest request assigns: a
    /// slower load that lands after a newer one is dropped. A strip the pack lacks leaves the texture as it is.
    /// </summary>
    public IEnumerator LoadAndAssignLUTTexture(string fileName)
    {
        int ticket = ++_lutRequestCount;
        if (loadedCameraFiltersAssetBundle is not { } pack || !pack.Contains(fileName))
        {
            Logger.Write(Enums.LoggingLevel.Warning, nameof(Overlord), nameof(LoadAndAssignLUTTexture), "The colour-filter pack has no lookup strip '" + fileName + "'; the view keeps its current filter.");
            yield break;
        }
        var request = pack.Request(fileName);
        yield return request;
        if (request.bytes is not { } bytes || Texture2D.Decode(bytes, fileName) is not { } texture)
        {
            Logger.Write(Enums.LoggingLevel.Warning, nameof(Overlord), nameof(LoadAndAssignLUTTexture), "The lookup strip '" + fileName + "' could not be read; the view keeps its current filter.");
            yield break;
        }
        if (ticket != _lutRequestCount) yield break;
        EngineLog.Info("Found texture with filename " + fileName);
        if (postEffect != null) postEffect.lookupTexture = texture;
    }

    private static void LogPackResult(ContentPack? pack, string path) =>
        EngineLog.Info(pack == null ? "Failed to load asset from bundle path " + path : "Asset successfully loaded from bundle path " + path);
}
