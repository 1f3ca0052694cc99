using System.Collections;
using System.Numerics;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Routines;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Scenes;
using Stillwend.Engine.Storage;
using Stillwend.Engine.Tweens;
using Stillwend.Engine.Vr;

namespace Stillwend;

// Scene loading: the meditation, front-menu and float-through-scenes loads through the loader scene, the scene-entry
// transition, leaving sleep mode, and the copy of the session environment's video out of the video pack.
public sealed partial class AppManager
{
    /// <summary>Longest wait, in seconds, for a loaded environment's "SceneParent" object.</summary>
    public const float SceneParentWaitLimit = 5f;

    /// <summary>The camera layer of the lens flares; off while a scene loads, the scene-entry transition turns it on.</summary>
    public const int LensFlareLayer = 9;

    /// <summary>Raised by the common loading road when the target scene is in and the per-load flags are reset.</summary>
    public bool loadSceneHelperDone;

    /// <summary>Set while a front-menu load runs.</summary>
    public bool loadingFrontMenu;

    /// <summary>Pausing with the Start button is allowed; cleared for <see cref="pauseMenuDelay"/> after a meditation load.</summary>
    public bool pauseMenuDelayFinished = true;

    /// <summary>Seconds after a fresh meditation start before the Start button may pause.</summary>
    public float pauseMenuDelay = 10f;

    /// <summary>Per-load flags of the sleep-mode panels; cleared after every load.</summary>
    public bool userHasSeenSleepModeInfoPanel, userHasSeenLeavingSleepModePanel;

    private bool _loadInProgress;
    private bool _loadFailed;

    /// <summary>Whether a scene load is running; a second one asked for meanwhile is refused.</summary>
    public bool IsLoadingScene => _loadInProgress;

    /// <summary>Routine: loads an environment scene and starts the current session's meditation in it.</summary>
    public IEnumerator LoadMeditationScene(int levelIndex, Action? finishedSetup)
    {
        if (!ClaimLoad(nameof(LoadMeditationScene), levelIndex)) yield break;
        if (!IsBuilt(levelIndex))
        {
            ReleaseLoad();
            Logger.Write(Enums.LoggingLevel.Error, $"The environment scene with build index {levelIndex} is not built; returning to a menu environment.");
            StartRoutine(StartLoadingFrontMenuScene(false, false));
            yield break;
        }
        ContentPackCache.ClearCache();
        pauseMenuDelayFinished = false;
        loadSceneHelperDone = false;
        _loadFailed = false;
        StartRoutine(HideHandRays());
        StartRoutine(LoadSceneCore(levelIndex, false, false, false));
        while (!loadSceneHelperDone && !_loadFailed) yield return null;
        if (_loadFailed) yield break;

        SetLoadingIcon(false);
        var runner = Overlord.MeditationManager;
        runner?.SetupMeditationNoDownload(finishedSetup, true);
        runner?.StartMeditation();
        LevelRootToPitch();

        Tween.DelayedCall(1f, Recentre);
        Tween.DelayedCall(1f, () => Overlord.Instance?.AudioManager?.LoadAudioSettingsIntoMeditation());
        Tween.DelayedCall(1.5f, () => Overlord.ScreenFader?.Fade(1f, 0f, 3f));
        Tween.DelayedCall(pauseMenuDelay, () => pauseMenuDelayFinished = true);
        AppState.AppState = Enums.AppState.InSpot;
    }

    /// <summary>Routine: loads the float-through-scenes scene and starts the floating session.</summary>
    public IEnumerator LoadFloatingThroughScenes(int floatingThroughScenesIndex, Action? finishedSetup)
    {
        if (!ClaimLoad(nameof(LoadFloatingThroughScenes), floatingThroughScenesIndex)) yield break;
        if (!IsBuilt(floatingThroughScenesIndex))
        {
            ReleaseLoad();
            Logger.Write(Enums.LoggingLevel.Error, $"The float-through-scenes scene with build index {floatingThroughScenesIndex} is not built; returning to a menu environment.");
            StartRoutine(StartLoadingFrontMenuScene(false, false));
            yield break;
        }
        loadSceneHelperDone = false;
        _loadFailed = false;
        StartRoutine(HideHandRays());
        StartRoutine(LoadSceneCore(floatingThroughScenesIndex, false, true, false));
        while (!loadSceneHelperDone && !_loadFailed) yield return null;
        yield return null;
    }

    /// <summary>Routine: returns to the front menu in a randomly drawn, built menu environment.</summary>
    public IEnumerator StartLoadingFrontMenuScene(bool menuMusicPlaying, bool loadingEventScreen)
    {
        var root = Overlord.Instance;
        if (root == null) yield break;
        Overlord.MeditationManager?.StopBreathVisualizer();
        int target = DrawMenuEnvironmentScene(root);
        if (target < 0)
        {
            Logger.Write(Enums.LoggingLevel.Error, "No main-menu environment has a built scene; the front menu cannot be loaded.");
            yield break;
        }
        if (!ClaimLoad(nameof(StartLoadingFrontMenuScene), target)) yield break;
        loadingFrontMenu = true;
        // Whatever road leads back to the menu ends the float mode.
        foreach (var floating in FindAll<FloatingThroughScenesManager>()) Destroy(floating.gameObject);
        var audio = root.AudioManager;
        if (!menuMusicPlaying) audio?.TriggerSound(Enums.SoundCue.MenuMusic, true, null);
        audio?.SwitchToMainMenuSnapshot();
        loadSceneHelperDone = false;
        _loadFailed = false;
        StartRoutine(LoadSceneCore(target, true, false, loadingEventScreen));
        yield return null;
    }

    /// <summary>Routine: the common loading road (fade, loader scene, target scene, scene parent, far clip, toggles).</summary>
    public IEnumerator LoadSceneHelper(int sceneIndex, bool loadingFrontMenu, bool loadingFloatingThroughScenes, bool loadingEventScreen)
    {
        if (!ClaimLoad(nameof(LoadSceneHelper), sceneIndex)) return Empty();
        return LoadSceneCore(sceneIndex, loadingFrontMenu, loadingFloatingThroughScenes, loadingEventScreen);
    }

    private static IEnumerator Empty()
    {
        yield break;
    }

    private IEnumerator LoadSceneCore(int sceneIndex, bool frontMenu, bool floating, bool loadingEventScreen)
    {
        var root = Overlord.Instance;
        if (root == null)
        {
            ReleaseLoad();
            yield break;
        }
        this.loadingFrontMenu = frontMenu;
        Overlord.ScreenFader?.Fade(0f, 1f, 1f);
        yield return new WaitForSeconds(1.1f);

        if (frontMenu)
        {
            Tween.CancelAll();
            RemoveRunningTransition(root);
            LevelRootToPitch();
            if (CameraRootTransform.Alive())
            {
                var forward = Vector3.Transform(Vector3.UnitZ, root.transform.rotation);
                CameraRootTransform!.LookAt(forward * 1000f);
            }
            Recentre();
        }

        SetLoadingIcon(true);
        var eye = CentreEyeCamera;
        if (eye != null) eye.SetLayerVisible(LensFlareLayer, false);
        yield return new WaitForSeconds(0.2f);

        root.currentSceneBuildIndexToLoad = sceneIndex;
        root.lastSceneLoadError = null;
        root.doneLoadingScene = false;
        if (SceneManager.LoadScene(root.sceneLoaderBuildIndex) == null)
        {
            FailLoad($"The loader scene {root.sceneLoaderBuildIndex} could not be loaded; scene {sceneIndex} is not loaded.", frontMenu);
            yield break;
        }
        while (!root.doneLoadingScene) yield return null;
        if (root.lastSceneLoadError != null)
        {
            FailLoad($"Scene {sceneIndex} could not be loaded: {root.lastSceneLoadError}", frontMenu);
            yield break;
        }
        yield return new WaitForSeconds(0.1f);

        userHasSeenLyingDownModeInfoPanel = false;
        userHitAcceptOnLyingDownModePanel = false;
        resumingMotionFromLyingDownPanel = false;
        userHasSeenSleepModeInfoPanel = false;
        userHasSeenLeavingSleepModePanel = false;
        loadSceneHelperDone = true;

        float farClip = 4000f;
        if (frontMenu) ContinueLoadingFrontMenuScene(loadingEventScreen);
        else if (floating) ContinueLoadingFloatingThroughScenes();
        else
        {
            var environment = Session.MeditationSettings.Environment;
            if (environment != null && (root.realtimeDayNightEnvironments.Contains(environment) || ReferenceEquals(environment, root.onboardingEnvironment)))
            {
                ApplyToggleSettings();
                yield return null;
                ReleaseLoad();
                yield break;
            }
            double deadline = Time.time + SceneParentWaitLimit;
            GameObject? parent;
            while ((parent = GameObject.FindWithTag("SceneParent")) == null && Time.time < deadline) yield return null;
            if (parent == null)
            {
                Logger.Write(Enums.LoggingLevel.Error,
                    $"Scene {SceneManager.GetActiveScene().name} ({sceneIndex}) has no object tagged \"SceneParent\"; it is shown as it is.");
                ApplyToggleSettings();
                yield return null;
                ReleaseLoad();
                yield break;
            }
            root.currentSceneParent = parent;
            parent.SetActive(false);
            if (environment != null && ReferenceEquals(environment, root.earthSceneEnvironment)) farClip = 19000f;
        }

        if (eye != null && eye.IsAlive) eye.farClipPlane = farClip;
        ApplyToggleSettings();
        yield return null;
        ReleaseLoad();
    }

    /// <summary>The front-menu load's continuation: the menu, sleep mode left, the fade back in.</summary>
    public void ContinueLoadingFrontMenuScene(bool loadingEventScreen)
    {
        SetLoadingIcon(false);
        // The switch to the front menu ends sleep mode itself, so whether the load came out of it is read first.
        bool leavingSleepMode = Session.SleepModeOn;
        if (!loadingEventScreen) SwitchState(Enums.AppState.FrontMenu, true, false, false);
        if (leavingSleepMode)
        {
            Session.SleepModeOn = false;
            var runner = Overlord.MeditationManager;
            float brightness = runner?.brightnessSettingBeforeSleepMode ?? 1f;
            EngineLog.Info("brightness setting before sleep mode: " + brightness);
            var effect = Overlord.Instance?.postEffect;
            if (effect != null) effect.brightness = brightness;
        }
        loadingFrontMenu = false;
        Tween.DelayedCall(1f, Recentre);
        Tween.DelayedCall(1.5f, () => Overlord.ScreenFader?.Fade(1f, 0f, 3f));
    }

    /// <summary>The float load's continuation: the floating session is set up and started.</summary>
    public void ContinueLoadingFloatingThroughScenes()
    {
        var runner = Overlord.MeditationManager;
        runner?.SetupMeditationFloatingThroughScenes(null, false);
        runner?.StartMeditation();
    }

    /// <summary>Stops the sleep-mode dimming and puts the rig and canvas back before a return to the menu.</summary>
    public void LeaveSleepMode()
    {
        if (Overlord.MeditationManager is { } runner) Tween.Cancel(runner.decreaseBrightnessTweenID);
        if (Overlord.Instance is { } root)
        {
            var own = EulerMath.ToEuler(transform.rotation);
            root.transform.rotation = EulerMath.FromEuler(0f, own.Y, own.Z);
        }
        MoveCanvasToInFrontOfUser();
    }

    /// <summary>Routine: spawns the scene-entry transition once the scene and its scene parent are in.</summary>
    public IEnumerator StartTransitionAnimation()
    {
        var root = Overlord.Instance;
        if (root == null) yield break;
        while (!root.doneLoadingScene) yield return null;
        var environment = Session.MeditationSettings.Environment;
        bool noParent = environment != null && (root.realtimeDayNightEnvironments.Contains(environment) || ReferenceEquals(environment, root.onboardingEnvironment));
        if (!noParent)
        {
            double deadline = Time.time + SceneParentWaitLimit;
            while (!root.currentSceneParent.Alive() && Time.time < deadline) yield return null;
        }
        // The session's start has closed the gate; the transition opens it again when it ends. Without a transition
        // object its timeline still runs, so the place shows and the session can pause and end.
        var template = LoadTransitionTemplate(root);
        var rig = root.OVRCameraRig;
        var marker = root.lyingDownModeMenuForwardTransform;
        if (template != null && (!rig.Alive() || !marker.Alive()))
        {
            Logger.Write(Enums.LoggingLevel.Error, "AppManager", nameof(StartTransitionAnimation),
                $"The scene-entry transition has no {(rig.Alive() ? "forward marker (lyingDownModeMenuForwardTransform)" : "camera rig (OVRCameraRig)")} to be placed by; it is not spawned.");
            template = null;
        }
        if (template != null)
        {
            root.transitionAnimationFinished = false;
            var transition = Instantiate(template, rig!.transform);
            marker!.position = root.transform.position;
            float p = EulerMath.ToEuler(root.transform.rotation).X;
            marker.localRotation = EulerMath.FromEuler(-p, 0f, 0f);
            transition.transform.position = marker.position + marker.forward * 0.0001f;
            transition.transform.LookAt(marker.position);
            transition.transform.Rotate(0f, 180f, 0f);
            transition.transform.position -= transition.transform.right * 0.25f;
            _spawnedTransition = transition;
        }
        else RunTransitionTimelineWithoutObject(root);
        yield return null;
    }

    private GameObject? _spawnedTransition;
    private TweenHandle? _bareTransitionEnd;

    // The transition's timeline with nothing to show: the place at 5.1 s, the lens flares and the start at 10.1 s.
    private void RunTransitionTimelineWithoutObject(Overlord root)
    {
        StartRoutine(HoldTimedEndDuringBareTransition(root));
        Tween.DelayedCall(5.1f, () =>
        {
            if (root.currentSceneParent.Alive()) root.currentSceneParent!.SetActive(true);
            ApplyToggleSettings();
        });
        _bareTransitionEnd = Tween.DelayedCall(10.1f, () =>
        {
            _bareTransitionEnd = null;
            var eye = CentreEyeCamera;
            if (eye != null && eye.IsAlive) eye.SetLayerVisible(LensFlareLayer, true);
            EngineLog.Info("Destroying transition animation");
            root.transitionAnimationFinished = true;
            AchievementHelper.MeditationStarted();
        });
    }

    // As the transition does each frame it exists: a timer's time left is not used up before the place is in.
    private IEnumerator HoldTimedEndDuringBareTransition(Overlord root)
    {
        double end = Time.timeAsDouble + 10.1;
        while (Time.timeAsDouble < end && !root.transitionAnimationFinished)
        {
            var settings = Session.MeditationSettings;
            if (settings.MeditationLength > 0 && settings.EndTime < DateTime.MaxValue.AddSeconds(-1)) settings.EndTime = settings.EndTime.AddSeconds(Time.deltaTime);
            yield return null;
        }
    }

    // A return to the menu removes a transition still in front of the user; its cancelled timeline would leave it there.
    // Every transition object goes (its end runs as when it destroys itself), not only the one spawned here.
    private void RemoveRunningTransition(Overlord root)
    {
        TransitionAnimation.RemoveRunning();
        _spawnedTransition = null;
        _bareTransitionEnd = null;
        root.transitionAnimationFinished = true;
    }

    /// <summary>The transition's template; null after one Error naming it (the template library names a file it cannot build).</summary>
    private static GameObject? LoadTransitionTemplate(Overlord root)
    {
        var reference = root.SelectedConfig?.MenuElements.TransitionAnimation;
        if (reference is not { IsSet: true })
        {
            Logger.Write(Enums.LoggingLevel.Error, "AppManager", nameof(StartTransitionAnimation),
                "No TransitionAnimation template is named in the menu elements; the scene-entry transition is not spawned.");
            return null;
        }
        return reference.Load();
    }

    private bool ClaimLoad(string loader, int sceneIndex)
    {
        if (_loadInProgress)
        {
            Logger.Write(Enums.LoggingLevel.Warning, $"{loader}({sceneIndex}) was asked for while another scene load runs; it is ignored.");
            return false;
        }
        _loadInProgress = true;
        return true;
    }

    private void ReleaseLoad() => _loadInProgress = false;

    /// <summary>Takes the load guard for a load another object runs (the float mode's places); false while a load holds it.</summary>
    public bool TryTakeLoadGuard()
    {
        if (_loadInProgress) return false;
        _loadInProgress = true;
        return true;
    }

    /// <summary>Gives back a guard taken with <see cref="TryTakeLoadGuard"/>.</summary>
    public void ReleaseLoadGuard() => ReleaseLoad();

    private void FailLoad(string why, bool frontMenu)
    {
        Logger.Write(Enums.LoggingLevel.Error, why);
        _loadFailed = true;
        loadingFrontMenu = false;
        ReleaseLoad();
        // A failed menu load is not tried again; a failed environment load goes back to a menu environment.
        if (!frontMenu) StartRoutine(StartLoadingFrontMenuScene(false, false));
    }

    /// <summary>Whether the build list names the scene and its file is there (a listed scene may not be authored yet).</summary>
    internal static bool IsBuilt(int buildIndex)
    {
        var director = SceneManager.Director;
        return director.BuildList.TryGet(buildIndex, out var entry) && director.AssetsFolder != null
               && File.Exists(System.IO.Path.Combine(director.AssetsFolder, "scenes", entry.Path));
    }

    /// <summary>A menu environment drawn uniformly among those whose scene is built; -1 when none is.</summary>
    private static int DrawMenuEnvironmentScene(Overlord root)
    {
        var built = new List<int>(root.mainMenuEnvironments.Count);
        foreach (var environment in root.mainMenuEnvironments)
        {
            int index = environment.SceneBuildIndex();
            if (IsBuilt(index)) built.Add(index);
            else Logger.Write(Enums.LoggingLevel.Warning, $"Main-menu environment {environment.name} names scene {index}, which is not built; it is left out of the draw.");
        }
        return built.Count == 0 ? -1 : built[Rng.Range(0, built.Count)];
    }

    private void LevelRootToPitch()
    {
        if (Overlord.Instance is not { } root) return;
        float pitch = EulerMath.ToEuler(root.transform.rotation).X;
        root.transform.rotation = EulerMath.FromEuler(pitch, 0f, 0f);
    }

    private static void Recentre() => VrRuntime.Instance.Recentre();

    private static void SetLoadingIcon(bool shown)
    {
        var icon = Overlord.Instance?.InGameElements?.LoadingIcon;
        if (icon != null) icon.SetActive(shown);
    }

    private Camera? CentreEyeCamera => CenterEyeAnchor.Alive() ? CenterEyeAnchor!.GetComponent<Camera>() : null;

    /// <summary>Copies the session environment's video out of the video pack into the videos folder, unless it is there already.</summary>
    public IEnumerator LoadAndAssignVideoFromAssetBundle()
    {
        var root = Overlord.Instance;
        string fileName = Session.MeditationSettings.Environment?.VideoFileName ?? "";
        if (root == null || fileName.Length == 0)
        {
            EngineLog.Warning($"No video to copy out of the video pack (environment video '{fileName}').");
            yield break;
        }
        try
        {
            Directory.CreateDirectory(Overlord.videosFolderInBuild);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Error($"Cannot create the videos folder {Overlord.videosFolderInBuild}: {e.Message}");
            yield break;
        }
        // A file name from the catalogue never leaves the videos folder.
        if (!PlainFileName.TryResolve(Overlord.videosFolderInBuild, fileName + ".mp4", out var path, out var error))
        {
            EngineLog.Error($"Video {fileName} cannot be copied: {error}");
            yield break;
        }
        if (File.Exists(path)) yield break;
        if (root.loadedVideoAssetBundle is not { } pack)
        {
            EngineLog.Warning($"The video pack is not open; video {fileName} is not copied.");
            yield break;
        }
        var request = pack.Request(fileName);
        yield return request;
        if (request.bytes is not { } bytes)
        {
            EngineLog.Warning($"Video {fileName} is not in the video pack; it is not copied.");
            yield break;
        }
        try
        {
            SafeFileWriter.WriteAllBytes(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Cannot write video {path}: {e.Message}");
        }
    }
}
