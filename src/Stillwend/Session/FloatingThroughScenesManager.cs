using System.Collections;
using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Routines;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Scenes;
using Stillwend.Engine.Tweens;
using Stillwend.Engine.Vr;
using Button = Stillwend.Engine.Vr.VrInput.Button;

namespace Stillwend;

/// <summary>
/// The float-through-scenes mode: the rig glides along a straight path through each place of the session's group,
/// the picture fades near the path's end and the next place of the group is loaded, round and round, until the
/// session is about to end; at the end a place is loaded once more and the completion screen is shown in it.
/// The manager's object comes with the float scene and is kept across the places' loads.
/// </summary>
public sealed class FloatingThroughScenesManager : Behaviour
{
    private const string ClassName = nameof(FloatingThroughScenesManager);

    /// <summary>The places floated through, in order.</summary>
    public List<Environment> scenes = new();

    /// <summary>Authored: places of a group that are left out of the mode.</summary>
    public List<Environment> scenesWithNoMotion = new();

    /// <summary>The candidate paths of each place of <see cref="scenes"/> (start A, end B).</summary>
    public List<List<Vector3[]>> scenesToFloatThrough = new();

    /// <summary>Authored: position of the current place in <see cref="scenes"/>.</summary>
    public int indexInSceneList;

    /// <summary>No fade-out before the first place: the float scene's load left the picture black.</summary>
    public bool loadingFirstScene = true;

    /// <summary>Authored: how near point B, in metres, counts as arrived.</summary>
    public float distanceFromPointBToFadeOutAndSwitchScenes = 1f;

    /// <summary>A place is being loaded.</summary>
    public bool currentlyLoadingScene;

    /// <summary>The current place is loaded and its path chosen (the manager's own flag, not the root object's).</summary>
    public bool doneLoadingScene;

    /// <summary>Authored speeds in metres per second: with the normal-speed toggle on, and off.</summary>
    public float motionSpeedNormal = 0.3f, motionSpeedSlow = 0.1f;

    /// <summary>The speed in use.</summary>
    public float motionSpeed;

    /// <summary>The chosen path's start and end.</summary>
    public Vector3 pointA, pointB;

    /// <summary>Id of the current move tween; -1 until the first move.</summary>
    public int tweenMoveID = -1;

    /// <summary>The mode is paused (pause menu, focus lost, grip panel).</summary>
    public bool isPaused { get; set; }

    /// <summary>A path is chosen and arrival at its end is watched.</summary>
    public bool pointBHasBeenSet;

    /// <summary>Arrived near point B.</summary>
    public bool closeToPointB;

    /// <summary>Set by the music menu when a track is chosen on the float-mode pause road; false when the manager starts.</summary>
    public bool backgroundMusicChanged { get; set; }

    /// <summary>The session has ended.</summary>
    public bool meditationComplete;

    /// <summary>The end scene's load has been started.</summary>
    public bool endMenuSceneLoaded;

    /// <summary>The user asked for the next place.</summary>
    public bool skippingToNextScene;

    /// <summary>Authored: length in seconds of every fade of the mode.</summary>
    public float fadeInAndOutSeconds = 3f;

    /// <summary>The user stopped the motion (button Two).</summary>
    public bool motionPaused;

    /// <summary>The current place's move has started.</summary>
    public bool movementStarted;

    /// <summary>The application lacked focus when a path was to be chosen; <see cref="UnPause"/> chooses it.</summary>
    public bool waitingToChoosePath;

    /// <summary>Authored: seconds left at or below which no further place is loaded.</summary>
    public float meditationAlmostCompleteThreshold = 10f;

    /// <summary>The end scene has not been shown yet.</summary>
    public bool showingCompletionMenuForTheFirstTime = true;

    private bool _holdsLoadGuard;
    private bool _sceneLoadFailed;
    private Vector3? _positionBeforePause;
    private int _failedLoadsInARow;

    private static AppManager? App => Overlord.AppManager;

    private static Session Session => AppManager.Session;

    private static Transform? Rig => Overlord.Instance?.transform;

    /// <inheritdoc/>
    protected override void Awake() => DontDestroyOnLoad(gameObject);

    /// <inheritdoc/>
    protected override void Start()
    {
        isPaused = false;
        backgroundMusicChanged = false;
        motionSpeed = SpeedFromToggle();
        BuildScenes();
        if (scenes.Count == 0)
        {
            Logger.Write(Enums.LoggingLevel.Error, ClassName, nameof(Start),
                $"The group {Session.MeditationSettings.EnvironmentGroup?.name ?? "(none)"} has no place to float through; returning to the front menu.");
            StartLoadingFrontMenuScene(false);
            return;
        }
        if (indexInSceneList < 0 || indexInSceneList >= scenes.Count) indexInSceneList = 0;
        StartRoutine(SceneLoop());
    }

    // The group's places in order, less the excluded ones and those without a whole path, each with its paths.
    private void BuildScenes()
    {
        scenes.Clear();
        scenesToFloatThrough.Clear();
        var group = Session.MeditationSettings.EnvironmentGroup;
        if (group == null) return;
        foreach (var environment in group.environments)
        {
            if (environment == null || scenesWithNoMotion.Contains(environment)) continue;
            var points = environment.motionFeaturePointsAandB;
            var paths = new List<Vector3[]>(3);
            for (int i = 0; i + 1 < points.Count && paths.Count < 3; i += 2) paths.Add(new[] { points[i], points[i + 1] });
            if (paths.Count == 0)
            {
                Logger.Write(Enums.LoggingLevel.Warning, ClassName, nameof(Start),
                    $"The place {environment.name} has no pair of motion points; it is left out of the float.");
                continue;
            }
            scenes.Add(environment);
            scenesToFloatThrough.Add(paths);
        }
    }

    private float SpeedFromToggle() => Overlord.Instance is { motionSpeedNormal: false } ? motionSpeedSlow : motionSpeedNormal;

    // ---- the scene loop -----------------------------------------------------------------------------------------

    private IEnumerator SceneLoop()
    {
        while (true)
        {
            if (meditationComplete || MeditationAlmostComplete()) yield break;
            Session.MeditationSettings.Environment = scenes[indexInSceneList];
            doneLoadingScene = closeToPointB = skippingToNextScene = movementStarted = false;
            _sceneLoadFailed = false;
            StartRoutine(LoadEnvironment(scenes[indexInSceneList], false));
            while (!doneLoadingScene && !_sceneLoadFailed) yield return null;
            if (_sceneLoadFailed)
            {
                if (++_failedLoadsInARow >= scenes.Count)
                {
                    Logger.Write(Enums.LoggingLevel.Error, ClassName, nameof(SceneLoop), "No place of the group could be loaded; returning to the front menu.");
                    StartLoadingFrontMenuScene(false);
                    yield break;
                }
                indexInSceneList = (indexInSceneList + 1) % scenes.Count;
                continue;
            }
            _failedLoadsInARow = 0;
            if (App is { } app)
            {
                app.userHasSeenLyingDownModeInfoPanel = app.userHitAcceptOnLyingDownModePanel = app.resumingMotionFromLyingDownPanel = false;
                app.ApplyToggleSettings();
            }
            StartRoutine(Move());
            while (!closeToPointB && !meditationComplete && !skippingToNextScene) yield return null;
            if (!meditationComplete) indexInSceneList = (indexInSceneList + 1) % scenes.Count;
        }
    }

    /// <summary>
    /// Routine: loads one place through the loader scene and, with focus, chooses its path. A later place fades out
    /// first. When <paramref name="endScene"/> is set the path is not chosen (the end scene puts the rig itself).
    /// </summary>
    private IEnumerator LoadEnvironment(Environment environment, bool endScene)
    {
        var root = Overlord.Instance;
        currentlyLoadingScene = true;
        if (!loadingFirstScene && !endScene)
        {
            Overlord.ScreenFader?.Fade(0f, 1f, fadeInAndOutSeconds);
            yield return new WaitForSeconds(fadeInAndOutSeconds + 0.1f);
            StopTweenMovement();
            yield return new WaitForSeconds(0.2f);
        }
        if (root == null) yield break;

        // The application's loads and this one never overlap: wait for a running one to end, then take the guard.
        while (!TakeLoadGuard()) yield return null;
        int index = environment.SceneBuildIndex();
        if (!AppManager.IsBuilt(index))
        {
            FailEnvironment(environment, $"its scene {index} is not built");
            yield break;
        }
        root.currentSceneBuildIndexToLoad = index;
        root.lastSceneLoadError = null;
        root.doneLoadingScene = false;
        if (SceneManager.LoadScene(root.sceneLoaderBuildIndex) == null)
        {
            FailEnvironment(environment, $"the loader scene {root.sceneLoaderBuildIndex} could not be loaded");
            yield break;
        }
        while (!root.doneLoadingScene) yield return null;
        if (root.lastSceneLoadError != null)
        {
            FailEnvironment(environment, root.lastSceneLoadError);
            yield break;
        }
        yield return WaitForSceneParent(root, environment, index);
        GiveBackLoadGuard();

        if (endScene) yield break;
        yield return new WaitForSeconds(0.5f);
        var vr = VrRuntime.Instance;
        if (vr.HasInputFocus && vr.HasVrFocus) ChoosePathAndStartMovingTowardPointB();
        else waitingToChoosePath = true;
    }

    // A day-and-night place has no scene parent; elsewhere the wait is bounded as the loading road's is.
    private IEnumerator WaitForSceneParent(Overlord root, Environment environment, int index)
    {
        if (root.realtimeDayNightEnvironments.Contains(environment) || ReferenceEquals(environment, root.onboardingEnvironment)) yield break;
        double deadline = Time.time + AppManager.SceneParentWaitLimit;
        GameObject? parent;
        while ((parent = GameObject.FindWithTag("SceneParent")) == null && Time.time < deadline) yield return null;
        if (parent == null)
            Logger.Write(Enums.LoggingLevel.Error, ClassName, nameof(LoadEnvironment),
                $"Scene {SceneManager.GetActiveScene().name} ({index}) has no object tagged \"SceneParent\"; it is shown as it is.");
        else root.currentSceneParent = parent;
    }

    private void FailEnvironment(Environment environment, string why)
    {
        Logger.Write(Enums.LoggingLevel.Error, ClassName, nameof(LoadEnvironment), $"The place {environment.name} could not be loaded: {why}.");
        GiveBackLoadGuard();
        currentlyLoadingScene = false;
        _sceneLoadFailed = true;
    }

    private bool TakeLoadGuard()
    {
        if (_holdsLoadGuard) return true;
        if (App is not { } app) return true;
        _holdsLoadGuard = app.TryTakeLoadGuard();
        return _holdsLoadGuard;
    }

    private void GiveBackLoadGuard()
    {
        if (!_holdsLoadGuard) return;
        _holdsLoadGuard = false;
        App?.ReleaseLoadGuard();
    }

    /// <summary>Chooses one of the current place's paths at random, puts the rig at its start facing its end and fades in.</summary>
    public void ChoosePathAndStartMovingTowardPointB()
    {
        App?.ApplyToggleSettings();
        Overlord.Instance?.AudioManager?.StopMenuMusic();
        currentlyLoadingScene = false;
        loadingFirstScene = false;
        doneLoadingScene = true;
        SetLoadingIcon(false);
        if (scenesToFloatThrough.Count == 0) return;
        var paths = scenesToFloatThrough[Math.Clamp(indexInSceneList, 0, scenesToFloatThrough.Count - 1)];
        var path = paths[Rng.Range(0, paths.Count)];
        pointA = path[0];
        pointB = path[1];
        pointBHasBeenSet = true;
        _positionBeforePause = null;
        if (Rig is { } rig)
        {
            rig.position = pointA;
            float pitch = rig.eulerAngles.X;
            rig.LookAt(pointB);
            var look = rig.eulerAngles;
            rig.rotation = EulerMath.FromEuler(pitch, look.Y, look.Z);
        }
        Overlord.ScreenFader?.Fade(1f, 0f, fadeInAndOutSeconds);
    }

    // The move: every tween of the rig is cancelled and a linear move to B starts, lasting the whole path's length
    // over the speed (also when it starts again part way).
    private IEnumerator Move()
    {
        yield return new WaitForSeconds(0.01f);
        if (Rig is not { } rig) yield break;
        Tween.Cancel(rig.gameObject);
        yield return new WaitForSeconds(0.01f);
        float seconds = Vector3.Distance(pointA, pointB) / Math.Max(motionSpeed, 1e-4f);
        tweenMoveID = Tween.Move(rig.gameObject, pointB, seconds).Id;
        movementStarted = true;
    }

    // ---- per frame ----------------------------------------------------------------------------------------------

    // After every Update: the session runner's own Start step (which opens the pause menu) sees the press first.
    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (meditationComplete && !endMenuSceneLoaded)
        {
            endMenuSceneLoaded = true;
            StartRoutine(EndScene());
        }
        // Focus lost before the session ran (the float scene's own load) paused nothing that a pause menu could end:
        // once focus is back and the session runs, the path is chosen here.
        if (waitingToChoosePath && AppManager.AppState.AppState == Enums.AppState.FloatingThroughScenes
            && Overlord.MeditationManager is { IsMeditating: true } && VrRuntime.Instance is { HasInputFocus: true, HasVrFocus: true })
        {
            waitingToChoosePath = false;
            isPaused = false;
            ChoosePathAndStartMovingTowardPointB();
        }
        if (pointBHasBeenSet && !isPaused && Rig is { } rig
            && Vector3.Distance(rig.position, pointB) <= distanceFromPointBToFadeOutAndSwitchScenes)
        {
            pointBHasBeenSet = false;
            closeToPointB = true;
        }
        if (VrInput.GetUp(Button.Start) && CanPause())
        {
            isPaused = true;
            PauseTweenMovement();
        }
        if (VrInput.GetUp(Button.One) && !skippingToNextScene && !currentlyLoadingScene && !meditationComplete
            && !MeditationAlmostComplete() && !isPaused && !(App?.isUsingHands ?? false))
            skippingToNextScene = true;
        if (VrInput.GetUp(Button.Two) && !skippingToNextScene && !currentlyLoadingScene && !meditationComplete && !isPaused)
        {
            if (motionPaused) ResumeTweenMovement();
            else PauseTweenMovement();
        }
    }

    /// <summary>Whether the session may pause now: running, not paused or loading, moving, no fade and no snap turn.</summary>
    public bool CanPause() =>
        !meditationComplete && !isPaused && !currentlyLoadingScene && movementStarted
        && !(Overlord.ScreenFader?.IsFading ?? false) && !(App?.isSnapTurning ?? false);

    /// <summary>Marks the mode paused and holds the move; the rig's place is kept for the resume.</summary>
    public void Pause()
    {
        isPaused = true;
        if (Rig is { } rig && pointBHasBeenSet) _positionBeforePause = rig.position;
        PauseTweenMovement();
    }

    /// <summary>Holds every tween of the rig.</summary>
    public void PauseTweenMovement()
    {
        if (tweenMoveID == -1) return;
        if (Rig is { } rig) Tween.Pause(rig.gameObject);
        motionPaused = true;
    }

    /// <summary>Starts the move again towards the same B, over the whole path's time at the speed the toggle gives now.</summary>
    public void ResumeTweenMovement()
    {
        if (tweenMoveID == -1) return;
        if (Rig is { } rig)
        {
            Tween.Resume(rig.gameObject);
            // The pause put the rig at the standing place while the picture was black; the glide goes on from where it was.
            if (_positionBeforePause is { } kept) rig.position = kept;
        }
        _positionBeforePause = null;
        motionSpeed = SpeedFromToggle();
        StartRoutine(Move());
        motionPaused = false;
    }

    private void StopTweenMovement()
    {
        if (tweenMoveID != -1 && Rig is { } rig) Tween.Cancel(rig.gameObject);
    }

    /// <summary>Back from a pause: floating again, the session resumed, and a path chosen if one was waiting for focus.</summary>
    public void UnPause()
    {
        if (App is { } app)
        {
            app.StartRoutine(app.HideHandRays());
            AppManager.AppState.AppState = Enums.AppState.FloatingThroughScenes;
        }
        Overlord.MeditationManager?.UnPause(false);
        if (waitingToChoosePath)
        {
            waitingToChoosePath = false;
            ChoosePathAndStartMovingTowardPointB();
        }
    }

    /// <summary>
    /// Whether the session is about to end: a timer with at most the threshold left, or a narration with at most the
    /// threshold left to play. An open-ended timer never is.
    /// </summary>
    public bool MeditationAlmostComplete()
    {
        if (Session.SelectedMeditationMode?.Mode == Mode.Timed)
        {
            var end = Session.MeditationSettings.EndTime;
            if (end >= DateTime.MaxValue.AddDays(-1)) return false;
            return (end - Time.Now).TotalSeconds <= meditationAlmostCompleteThreshold;
        }
        if (Overlord.Instance?.AudioManager?.MeditationAudio is { clip: { } clip } source)
            return clip.length - source.time <= meditationAlmostCompleteThreshold;
        return false;
    }

    // ---- the end ------------------------------------------------------------------------------------------------

    /// <summary>The session has ended: the move stops; the first time the end scene follows, later the screen shows at once.</summary>
    public void MeditationComplete()
    {
        meditationComplete = true;
        StopTweenMovement();
        if (!showingCompletionMenuForTheFirstTime) Overlord.MeditationManager?.InstantiateCompletionMenu();
    }

    private IEnumerator EndScene()
    {
        Overlord.ScreenFader?.Fade(0f, 1f, fadeInAndOutSeconds);
        yield return new WaitForSeconds(fadeInAndOutSeconds + 0.1f);
        StopTweenMovement();
        SetLoadingIcon(true);
        yield return new WaitForSeconds(0.2f);
        if (scenes.Count > 0)
        {
            var environment = scenes[Math.Clamp(indexInSceneList, 0, scenes.Count - 1)];
            Session.MeditationSettings.Environment = environment;
            _sceneLoadFailed = false;
            yield return LoadEnvironment(environment, true);
        }
        currentlyLoadingScene = false;
        pointBHasBeenSet = false;
        Overlord.MeditationManager?.InstantiateCompletionMenu();
        showingCompletionMenuForTheFirstTime = false;
        Overlord.Instance?.AudioManager?.StopMenuMusic();
        SetLoadingIcon(false);
        if (Rig is { } rig)
        {
            rig.rotation = Quaternion.Identity;
            rig.position = AppManager.StandingPosition;
            rig.localRotation = Quaternion.Identity;
        }
        VrRuntime.Instance.Recentre();
        App?.MoveCanvasToInLevelPosition();
        Overlord.ScreenFader?.Fade(1f, 0f, fadeInAndOutSeconds);
    }

    /// <summary>Leaves the mode: the front menu's load is handed to the application manager and this object goes.</summary>
    public void StartLoadingFrontMenuScene(bool comingFromPauseMenu)
    {
        StopAllRoutines();
        GiveBackLoadGuard();
        if (App is { } app) app.StartRoutine(app.StartLoadingFrontMenuScene(comingFromPauseMenu, false));
        if (gameObject != null) Destroy(gameObject);
    }

    /// <inheritdoc/>
    protected override void OnDestroy() => GiveBackLoadGuard();

    private static void SetLoadingIcon(bool shown)
    {
        var icon = Overlord.Instance?.InGameElements?.LoadingIcon;
        if (icon != null) icon.SetActive(shown);
    }
}
