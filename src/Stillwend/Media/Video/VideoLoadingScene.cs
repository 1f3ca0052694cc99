using System.Collections;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Routines;
using Stillwend.Engine.Storage;
using Stillwend.Engine.Vr;

namespace Stillwend;

/// <summary>
/// The video-copy scene: opens the video pack itself, writes every listed video that is missing from the players'
/// folder (waiting 4 s after each on a first-generation Quest), then hands over to the main-menu loader. A video it
/// cannot write gives one Warning and the next is handled; the hand-over always comes.
/// </summary>
public sealed class VideoLoadingScene : Behaviour
{
    /// <summary>File name of the video pack in the content folder.</summary>
    public const string VideoPackFileName = "videos.obb";

    /// <summary>The main-menu loader handed over to; the first one of the loaded scenes unless authored.</summary>
    public MainMenuLoader? mainMenuLoader;

    /// <summary>The video pack as this scene opened it.</summary>
    public ContentPack? loadedVideoAssetBundle { get; private set; }

    /// <summary>True once the main-menu loader was started.</summary>
    public bool HandedOver { get; private set; }

    /// <summary>Videos written by this scene, in order.</summary>
    public List<string> Written { get; } = new();

    /// <inheritdoc/>
    protected override void Start()
    {
        mainMenuLoader ??= FindFirst<MainMenuLoader>();
        if (mainMenuLoader == null)
        {
            Logger.Write(Enums.LoggingLevel.Error, nameof(VideoLoadingScene), "Start", "The video-copy scene found no main-menu loader; nothing is copied.");
            return;
        }
        StartRoutine(LoadVideosToPersistentData());
    }

    /// <inheritdoc/>
    protected override void OnDestroy() => loadedVideoAssetBundle?.Dispose();

    private void LoadVideoAssetBundle()
    {
        string path = Path.Combine(AppPaths.Current.Content, VideoPackFileName);
        loadedVideoAssetBundle = ContentPack.Open(path);
        if (loadedVideoAssetBundle != null)
            foreach (var name in loadedVideoAssetBundle.EntryNames) EngineLog.Info("video assetName: " + name);
        EngineLog.Info(loadedVideoAssetBundle != null ? "Asset successfully loaded from bundle path " + path : "Failed to load asset from bundle path " + path);
    }

    private IEnumerator LoadVideosToPersistentData()
    {
        var loader = mainMenuLoader!;
        bool opened = false;
        string folder = Overlord.videoCopyFolder;
        foreach (var name in loader.videoFileNamesWithExtensions)
        {
            if (PlainFileName.TryResolve(folder, name, out var target, out _) && File.Exists(target)) continue;
            if (!opened)
            {
                // The pack is opened only when a video is missing.
                opened = true;
                LoadVideoAssetBundle();
            }
            var write = new VideoWrite();
            yield return VideoWriteOut.FromPack(loadedVideoAssetBundle, name, folder, write);
            if (write.Error != null)
            {
                Logger.Write(Enums.LoggingLevel.Warning, nameof(VideoLoadingScene), nameof(LoadVideosToPersistentData), "The video " + name + " was not written: " + write.Error);
                continue;
            }
            Written.Add(name);
            if (VrRuntime.Instance.HeadsetType == SystemHeadsetType.Quest) yield return new WaitForSeconds(4f);
        }
        HandedOver = true;
        loader.StartLoadingMainMenu();
    }
}
