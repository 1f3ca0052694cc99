using Stillwend.Engine.Audio;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Scenes;
using Stillwend.Engine.Storage;

namespace Stillwend;

/// <summary>
/// A scene script that plays one clip of the first meditation-audio pack through the first audio source of the
/// loaded scenes; no flow of the application reaches it. It opens the pack itself and closes it with its object.
/// </summary>
public sealed class LoadAssetBundles : Behaviour
{
    /// <summary>The pack this script opened; closed when its object is destroyed.</summary>
    public ContentPack? myLoadedAssetBundle;

    /// <summary>Authored, not read.</summary>
    public string bundlePath = "";

    /// <summary>Name of the clip to play (the entry name, its extension optional).</summary>
    public string assetName = "";

    private AudioSource? player;
    private AudioClip? playedClip;

    /// <summary>Opens the pack, logs whether it opened and plays the clip.</summary>
    protected override void Start()
    {
        if (Overlord.Instance is not { } root)
        {
            Logger.Write(Enums.LoggingLevel.Warning, "LoadAssetBundles: there is no root object, so no meditation-audio pack to play from.");
            return;
        }
        string path = root.meditationAudioAssetBundlePath;
        myLoadedAssetBundle = path.Length > 0 ? ContentPack.Open(path) : null;
        EngineLog.Info((myLoadedAssetBundle == null ? "Failed to load asset from bundle path " : "Asset successfully loaded from bundle path ") + path);
        if (myLoadedAssetBundle == null || AudioManager.ClipFromPack(myLoadedAssetBundle, assetName) is not { } clip) return;

        player = FirstSourceInLoadedScenes();
        if (player == null)
        {
            Logger.Write(Enums.LoggingLevel.Warning, $"LoadAssetBundles: the loaded scenes hold no audio source to play '{assetName}' through.");
            return;
        }
        player.clip = playedClip = clip;
        player.Play();
    }

    /// <summary>Stops the clip it started, so nothing reads from the pack it closes.</summary>
    protected override void OnDestroy()
    {
        if (player.Alive() && playedClip != null && ReferenceEquals(player!.clip, playedClip))
        {
            player.Stop();
            player.clip = null;
        }
        myLoadedAssetBundle?.Dispose();
        myLoadedAssetBundle = null;
    }

    // The root object's own sources (music, cues) are kept across loads and are in no scene.
    private static AudioSource? FirstSourceInLoadedScenes()
    {
        for (int i = 0; i < SceneManager.sceneCount; i++)
            foreach (var go in SceneManager.GetSceneAt(i).RootObjects)
                if (go.GetComponentInChildren<AudioSource>() is { } source) return source;
        return null;
    }
}
