using System.Collections;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Tweens;
using Stillwend.Engine.Vr;

namespace Stillwend;

/// <summary>
/// The session runner: prepares a session after a scene load, starts and restarts it, counts the time meditated,
/// snap-turns, pauses and resumes, answers focus and headset events, detects the end and records the completion.
/// One instance lives on the root object for the whole run; its fields carry over from one session to the next.
/// </summary>
public sealed partial class MeditationManager : Behaviour, InputReceiver
{
    /// <summary>Stages of a session; nothing reads them.</summary>
    public enum SessionStatus { Loading = 0, Started = 1, Completed = 2 }

    private bool _isMeditating;

    /// <summary>Not used by the runner.</summary>
    public char[] slashes = { '/', '\\' };

    private bool _hasTimerPopped;
    private bool _isShowingCompletionMenu;

    /// <summary>The session has completed; set by <see cref="ShowCompletionMenu"/>, cleared by <see cref="StartMeditation"/>.</summary>
    public bool meditationComplete;

    private bool _isGoingBackToMainMenu;
    private bool _canShowCompletionMenu = true;
    private GameObject? _meditationCompleteMenu;
    private GameObject? _meditationCompleteMenuFavorites;

    /// <summary>Not used by the runner.</summary>
    public GameObject? particleParentObject;

#pragma warning disable CS0649 // kept with the runner's fields; nothing sets it
    private bool _hasVideoLoaded;
#pragma warning restore CS0649
    private int _numAudiosToLoad;
    private Action? _setupFinishedCallback;
    private bool _hasPlayedMeditation;
    private bool _transitionReady;
    private bool _checkForAudioEnd;
    private bool _needToChangeRotation;
    private float _lastCameraRotation;

    /// <summary>Last time the headset was put on and taken off, local clock (for the log lines).</summary>
    public DateTime timeHMDMounted = DateTime.MinValue, timeHMDUnmounted = DateTime.MinValue;

    /// <summary>The breathing guide made by <see cref="StartBreathVisualizerLoop"/>.</summary>
    public BreathVisualizer? breathVisualizer;

    /// <summary>Brightness reached by the first and the second stage of the sleep-mode dimming.</summary>
    public float minimumBrightnessSetting_1 = 0.05f, minimumBrightnessSetting_2 = 0.018f;

    /// <summary>Id of the first dimming stage's tween; leaving sleep mode cancels it.</summary>
    public int decreaseBrightnessTweenID;

    /// <summary>The brightness when the dimming began; 1 (the picture unchanged) until a dimming stores one.</summary>
    public float brightnessSettingBeforeSleepMode = 1f;

    private float _lastXCameraRotation;

    /// <summary>Head-direction watch: pitch limits in degrees.</summary>
    public float headUpThreshold = -25f, headDownThreshold = 25f;

    /// <summary>The per-frame work is suspended while set; nothing sets it (no recentring is offered).</summary>
    public bool showingRecenterMenu;

    /// <summary>Head-direction watch enabled.</summary>
    public bool checkForRecenter = true;

    /// <summary>Seconds the head has looked in <see cref="headDirection"/>, and the limit nothing reads.</summary>
    public float timeLookingAtDirection, timeLookingAtDirectionLimit = 3f;

    /// <summary>Head-direction watch state.</summary>
    public Enums.HeadDirection headDirection = Enums.HeadDirection.Forward,
        lastRecenteredDirection = Enums.HeadDirection.Forward,
        lastOfferedRecenterDirection = Enums.HeadDirection.Forward;

    /// <summary>Not used by the runner (the completion screen keeps its own countdown).</summary>
    public float timerTillNextMeditation = 15f;

    /// <summary>A snap turn may start.</summary>
    public bool cooldownComplete = true;

    /// <summary>Not used by the runner.</summary>
    public GameObject? _recenterMenu;

    // Headset time off, on the engine's monotonic real-time clock: only a put-on after an uncounted take-off adds it.
    private bool _unmountPending;
    private double _unmountedAtRealtime;

    // Set by the end test for a newly detected end: only then does ShowCompletionMenu record the completion.
    private bool _recordNextCompletion;
    private bool _recordingCompletion;

    /// <summary>The session is running.</summary>
    public bool IsMeditating => _isMeditating;

    /// <summary>The end of the session has been detected.</summary>
    public bool HasTimerPopped => _hasTimerPopped;

    /// <summary>The completion screen (or its favourites panel) is up.</summary>
    public bool IsShowingCompletionMenu => _isShowingCompletionMenu;

    /// <summary>The user's heading as the runner last took or changed it, degrees in [0, 360).</summary>
    public float LastCameraRotation => _lastCameraRotation;

    /// <summary>The audio-mode end test is armed.</summary>
    public bool CheckForAudioEnd => _checkForAudioEnd;

    /// <summary>The per-frame work may run.</summary>
    public bool CanShowCompletionMenu => _canShowCompletionMenu;

    /// <summary>The completion screen's object, while one is up.</summary>
    public GameObject? CompletionMenu => _meditationCompleteMenu.Alive() ? _meditationCompleteMenu : null;

    /// <summary>The favourites panel's object, while one is up.</summary>
    public GameObject? CompletionMenuFavorites => _meditationCompleteMenuFavorites.Alive() ? _meditationCompleteMenuFavorites : null;

    private static Session Session => AppManager.Session;

    private static bool IsTimed => Session.MeditationSettings.MeditationMode?.Mode == Mode.Timed;

    private static AudioManager? Audio => Overlord.Instance?.AudioManager;

    private static AppManager? App => Overlord.AppManager;

    /// <inheritdoc/>
    protected override void Awake()
    {
        var vr = VrRuntime.Instance;
        vr.InputFocusLost += InputFocusLost;
        vr.InputFocusAcquired += InputFocusAcquired;
        vr.HMDLost += InputFocusLost;
        vr.HMDAcquired += InputFocusAcquired;
        vr.HMDUnmounted += InputFocusLost;
        vr.HMDMounted += InputFocusAcquired;
        vr.HMDMounted += HMDMounted;
        vr.HMDUnmounted += HMDUnmounted;
        _ = _hasVideoLoaded;
        _ = _hasPlayedMeditation;
        _ = _lastXCameraRotation;
    }

    // ---- set-up -------------------------------------------------------------------------------------------------

    /// <summary>Prepares the session for a freshly loaded environment scene.</summary>
    public void SetupMeditationNoDownload(Action? finishedSetup, bool setupTransition)
    {
        if (setupTransition) _transitionReady = true;
        string step = "2 (callback)";
        try
        {
            _setupFinishedCallback = finishedSetup;
            _numAudiosToLoad = 0;
            step = "3 (environment)";
            var settings = Session.MeditationSettings;
            float startYaw = App?.OriginalCameraRootRotation.Y ?? 0f;
            if (Session.DidEnvironmentChange)
            {
                ResetHeadDirectionWatch();
                _lastXCameraRotation = 0f;
                _needToChangeRotation = false;
                _lastCameraRotation = startYaw;
                Logger.Write(Enums.LoggingLevel.Info, "Spot changed.");
                Session.DidEnvironmentChange = false;
            }
            else _needToChangeRotation = _lastCameraRotation != startYaw;
            step = "4 (meditation audio)";
            CheckForMeditationOrTimerChange(setupTransition);
            step = "5 (music)";
            SetupMusic();
            step = "6 (callback)";
            finishedSetup?.Invoke();
            _ = settings;
        }
        catch (Exception e)
        {
            ReportSetupFailure(nameof(SetupMeditationNoDownload), step, e);
        }
    }

    /// <summary>The same preparation for the float-through-scenes mode; the environment flag and the heading are left alone.</summary>
    public void SetupMeditationFloatingThroughScenes(Action? finishedSetup, bool setupTransition)
    {
        if (setupTransition) _transitionReady = true;
        string step = "2 (callback)";
        try
        {
            _setupFinishedCallback = finishedSetup;
            _numAudiosToLoad = 0;
            step = "4 (meditation audio)";
            CheckForMeditationOrTimerChange(setupTransition);
            step = "5 (music)";
            SetupMusic();
            step = "6 (callback)";
            finishedSetup?.Invoke();
        }
        catch (Exception e)
        {
            ReportSetupFailure(nameof(SetupMeditationFloatingThroughScenes), step, e);
        }
    }

    private static void ReportSetupFailure(string setup, string step, Exception e) =>
        Logger.Write(Enums.LoggingLevel.Error, nameof(MeditationManager), setup,
            $"The session set-up stopped at step {step}: {e.GetType().Name}: {e.Message}. The session starts with what was prepared.");

    private void SetupMusic()
    {
        if (!Session.DidMusicChange) return;
        Logger.Write(Enums.LoggingLevel.Info, "Music changed.");
        Session.DidMusicChange = false;
        PutSessionTrackOnMusic(play: false);
    }

    // The session's track on Music, looping; the no-music record takes the clip off.
    private static void PutSessionTrackOnMusic(bool play)
    {
        var root = Overlord.Instance;
        var music = Audio?.Music;
        if (root == null || music == null) return;
        var track = Session.MeditationSettings.MusicTrack;
        if (track == null || ReferenceEquals(track, root.noMusic))
        {
            music.Stop();
            music.clip = null;
            return;
        }
        music.clip = AudioManager.ClipFromPack(root.loadedMusicAssetBundle, track.ClipFileName);
        music.loop = true;
        if (play && music.clip != null) music.Play();
    }

    /// <summary>The loaded-callback of every meditation clip.</summary>
    public void AudioLoaded()
    {
        int n = _numAudiosToLoad;
        _numAudiosToLoad = n - 1;
        if (n == 1)
        {
            Logger.Write(Enums.LoggingLevel.Success, "MeditationManger", nameof(AudioLoaded), "All audios have loaded.");
            Logger.Write(Enums.LoggingLevel.Success, "MeditationManger", nameof(AudioLoaded), "Everything loaded. Starting meditation.");
            _setupFinishedCallback?.Invoke();
        }
        else Logger.Write(Enums.LoggingLevel.Info, "MeditationManger", nameof(AudioLoaded), "An audio has loaded. " + (n - 1) + " remaining.");
    }

    /// <summary>The meditation-audio step of the set-up, also run by <see cref="UnPause"/>.</summary>
    public void CheckForMeditationOrTimerChange(bool setupTransition)
    {
        if (IsTimed)
        {
            Logger.Write(Enums.LoggingLevel.Info, "Stopping meditation audio.");
            _checkForAudioEnd = false;
            Audio?.MeditationAudio?.Stop();
            StopBreathVisualizer();
            _hasPlayedMeditation = false;
            if (Session.DidEndTimeChange)
            {
                Logger.Write(Enums.LoggingLevel.Info, "End time changed.");
                Session.DidEndTimeChange = false;
                _hasTimerPopped = false;
            }
        }
        else if (Session.DidMeditationChange) MeditationChanged(setupTransition);
    }

    /// <summary>A new meditation's clip onto the meditation source; started at once unless a transition comes first.</summary>
    public void MeditationChanged(bool setupTransition)
    {
        Logger.Write(Enums.LoggingLevel.Info, "Meditation changed.");
        Session.DidMeditationChange = false;
        _numAudiosToLoad++;
        Logger.Write(Enums.LoggingLevel.Info, "Obtaining new meditation audio.");
        var meditation = Session.MeditationSettings.Meditation ?? throw new InvalidOperationException("the session has no meditation");
        var source = Audio?.MeditationAudio ?? throw new InvalidOperationException("the audio manager has no meditation source");
        StopBreathVisualizer();
        Audio!.AssignLocalMeditationAudioClipToSource(meditation, source, AudioLoaded, false, !setupTransition);
        _hasPlayedMeditation = !setupTransition;
        _hasTimerPopped = false;
        if (!setupTransition)
        {
            // Started at once (a resume or a float start): the end test must watch it, and the guide follows it.
            _checkForAudioEnd = source.clip != null;
            if (source.clip != null) StartBreathVisualizerLoop();
        }
    }

    // ---- start --------------------------------------------------------------------------------------------------

    /// <summary>Starts the session, or starts it again after a pause.</summary>
    public void StartMeditation()
    {
        var root = Overlord.Instance;
        var app = App;
        var audio = Audio;
        meditationComplete = false;
        if (FindFirst<VrPointerInputModule>() is { } module) module.enabled = true;
        if (_transitionReady) _lastXCameraRotation = 0f;
        if (_needToChangeRotation && app?.CameraRootTransformParent is { } rig && rig.Alive())
            rig.localEulerAngles = new System.Numerics.Vector3(rig.localEulerAngles.X, _lastCameraRotation, 0f);
        if (audio?.SpotFX is { clip: not null } spot)
        {
            spot.Stop();
            spot.Play();
        }
        if (!IsTimed && audio?.MeditationAudio is { clip: not null } && !_hasTimerPopped) _checkForAudioEnd = true;
        if (audio?.Music is { clip: not null } music)
        {
            music.Stop();
            music.Play();
        }
        var device = Overlord.Config.DeviceInformation;
        if (device.IsMobileVR && device.UseGoPerformance) VrRuntime.Instance.Display.DisplayFrequency = 60f;
        app?.CanPause(true);
        app?.ToggleControllerLines(false);
        _isMeditating = true;
        _isGoingBackToMainMenu = false;

        if (_transitionReady)
        {
            ResetHeadDirectionWatch();
            // A fresh start puts the flags that only delayed calls clear back to rest: the return to the menu may
            // have cancelled those calls.
            cooldownComplete = true;
            if (app != null) app.isSnapTurning = false;
            app?.TogglePauseOverride(true, false);
            _transitionReady = false;
            if (root != null) root.transitionAnimationFinished = false;
            CheckForSleepMode();
            if (app != null) StartRoutine(app.StartTransitionAnimation());
            bool timed = IsTimed;
            Tween.DelayedCall(10f, () => FreshStartAudio(timed));
        }
        else audio?.SwitchToInMeditationSnapshot(0.5f);

        Tween.DelayedCall(1.1f, () => _canShowCompletionMenu = true);
    }

    private void FreshStartAudio(bool timed)
    {
        App?.TogglePauseOverride(false, false);
        if (timed) return;
        Logger.Write(Enums.LoggingLevel.Info, "Playing meditation audio.");
        if (Audio?.MeditationAudio is { } source)
        {
            source.Stop();
            source.time = 0f;
            source.Play();
            if (source.clip != null) StartBreathVisualizerLoop();
        }
        _checkForAudioEnd = true;
        _hasPlayedMeditation = true;
    }

    private void ResetHeadDirectionWatch()
    {
        timeLookingAtDirection = 0f;
        headDirection = lastRecenteredDirection = lastOfferedRecenterDirection = Enums.HeadDirection.Forward;
        showingRecenterMenu = false;
        checkForRecenter = true;
        _lastXCameraRotation = 0f;
    }

    /// <summary>Sleep mode: the picture dims to 0.05 over two minutes, then to 0.018 over two more.</summary>
    public void CheckForSleepMode()
    {
        if (!Session.SleepModeOn) return;
        StoreInitialBrightnessSetting();
        var effect = Overlord.Instance?.postEffect;
        float from = Math.Min(brightnessSettingBeforeSleepMode, 1f);
        float first = minimumBrightnessSetting_1, second = minimumBrightnessSetting_2;
        decreaseBrightnessTweenID = Tween.Value(null, from, first, 120f, v => SetBrightness(effect, v))
            .SetOnComplete(() => Tween.Value(null, first, second, 120f, v => SetBrightness(effect, v)));
    }

    private static void SetBrightness(Engine.Rendering.PostEffect? effect, float value)
    {
        if (effect != null) effect.brightness = value;
    }

    /// <summary>Keeps the brightness from before the dimming for the return to the menu.</summary>
    public void StoreInitialBrightnessSetting()
    {
        if (Overlord.Instance?.postEffect is { } effect) brightnessSettingBeforeSleepMode = effect.brightness;
    }

    /// <summary>Creates and starts the breathing guide for the session's meditation, when it has a timing table.</summary>
    public void StartBreathVisualizerLoop()
    {
        StopBreathVisualizer();
        var table = Session.MeditationSettings.Meditation?.BreathVisualizerTimingData;
        if (table is not { Count: > 0 }) return;
        var template = Overlord.Instance?.InGameElements?.BreathVisualizer;
        if (template == null)
        {
            Logger.Write(Enums.LoggingLevel.Warning, nameof(MeditationManager), nameof(StartBreathVisualizerLoop),
                "The root template has no breathing guide (InGameElements.BreathVisualizer); the meditation runs without it.");
            return;
        }
        var made = Instantiate(template, App?.MainCanvasTransform);
        made.SetActive(true);
        var guide = made.GetComponent<BreathVisualizer>();
        if (guide == null)
        {
            Logger.Write(Enums.LoggingLevel.Warning, nameof(MeditationManager), nameof(StartBreathVisualizerLoop),
                "The breathing guide template carries no BreathVisualizer; the meditation runs without it.");
            Destroy(made);
            return;
        }
        breathVisualizer = guide;
        guide.timingData = new Dictionary<int, string>(table);
        StartRoutine(guide.StartBreathVisualizerAnimation());
        ApplyOverlayMaterials();
    }

    /// <summary>Stops the breathing guide, when one runs.</summary>
    public void StopBreathVisualizer()
    {
        if (breathVisualizer.Alive()) breathVisualizer!.Stop();
        else if (FindFirst<BreathVisualizer>() is { } any && any.IsAlive && !ReferenceEquals(any.gameObject, Overlord.Instance?.InGameElements?.BreathVisualizer)) any.Stop();
        breathVisualizer = null;
    }

    private static void ApplyOverlayMaterials()
    {
        var canvas = Overlord.Instance?.InGameElements?.CanvasObject;
        if (canvas.Alive()) canvas!.GetComponent<WorldSpaceOverlayUI>()?.ApplyUIMaterialsToAllCanvasChildren();
    }
}
