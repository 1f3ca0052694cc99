using System.Collections;
using Stillwend.Engine.Audio;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Routines;
using Stillwend.Engine.Scenes;
using Stillwend.Engine.Vr;

namespace Stillwend;

/// <summary>A scene script that shows a range of build scenes one after another, each behind a fade; no flow of the application reaches it.</summary>
public sealed class LoopingThroughScenesManager : Behaviour
{
    /// <summary>The build index being shown.</summary>
    public int indexInSceneList;

    /// <summary>The scene's camera rig, kept across the loads.</summary>
    public CameraRig? ovrCameraRig;

    /// <summary>Shown while a scene loads.</summary>
    public GameObject? loadingIcon;

    /// <summary>Set when the current scene has loaded.</summary>
    public bool doneLoadingScene;

    /// <summary>Seconds spent in each scene.</summary>
    public float secondsToSpendInScene = 10f;

    /// <summary>Background music played through the whole loop.</summary>
    public AudioSource? backgroundMusicAudioSource;

    /// <inheritdoc cref="backgroundMusicAudioSource"/>
    public AudioClip? backgroundMusicAudioClip;

    /// <summary>Whether the background music loops.</summary>
    public bool backgroundMusicShouldLoop = true;

    /// <summary>The first and last build index of the loop.</summary>
    public int minSceneIndex, maxSceneIndex;

    /// <inheritdoc/>
    protected override void Awake()
    {
        ovrCameraRig = FindFirst<CameraRig>();
        if (ovrCameraRig != null) DontDestroyOnLoad(ovrCameraRig.gameObject);
        DontDestroyOnLoad(gameObject);
        if (backgroundMusicAudioSource != null) DontDestroyOnLoad(backgroundMusicAudioSource.gameObject);
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        if (backgroundMusicAudioClip != null && backgroundMusicAudioSource != null)
        {
            backgroundMusicAudioSource.clip = backgroundMusicAudioClip;
            backgroundMusicAudioSource.loop = backgroundMusicShouldLoop;
            backgroundMusicAudioSource.Play();
        }
        StartRoutine(Loop());
    }

    private IEnumerator Loop()
    {
        for (int i = minSceneIndex; i <= maxSceneIndex; i++)
        {
            indexInSceneList = i;
            doneLoadingScene = false;
            StartRoutine(LoadCurrent());
            while (!doneLoadingScene) yield return null;
            yield return new WaitForSeconds(secondsToSpendInScene);
        }
    }

    private IEnumerator LoadCurrent()
    {
        var fade = VrRuntime.Instance.ScreenFade;
        fade.Fade(0f, 1f, 1f);
        yield return new WaitForSeconds(1.1f);
        if (loadingIcon != null) loadingIcon.SetActive(true);
        yield return new WaitForSeconds(0.2f);
        var load = SceneManager.LoadSceneAsync(indexInSceneList);
        load.allowSceneActivation = true;
        while (!load.isDone) yield return new WaitForSecondsRealtime(0.05f);
        doneLoadingScene = true;
        if (loadingIcon != null) loadingIcon.SetActive(false);
        VrRuntime.Instance.Recentre();
        fade.Fade(1f, 0f, 3f);
    }
}
