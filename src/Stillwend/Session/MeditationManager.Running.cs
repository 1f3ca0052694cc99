/*
 * Carries a session from its first running frame to its detected end, steered by a few flags
 * shared with the rest of the class. Update does the frame's work while _isMeditating and
 * _canShowCompletionMenu are up, then lets EndTest look for the end and hand over to
 * ShowCompletionMenu. Pause clears _isMeditating and UnPause sets it, while a snap turn holds
 * _canShowCompletionMenu down until FinishedRotating. Focus and headset events start routines that
 * may wait for a scene load before they act, and HMDMounted shifts the end of a timed session.
 */
using System.Collections;
using Stillwend.Engine.Inputs;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Vr;
using Button = Stillwend.Engine.Vr.VrInput.Button;
using Controller = Stillwend.Engine.Vr.VrInput.Controller;
using RawButton = Stillwend.Engine.Vr.VrInput.RawButton;

namespace Stillwend;

// The running session: the per-frame step (time meditated, head direction, snap turns, Start button, end test), the
// session's input, pause and resume, and the focus and headset events.
public sealed partial class MeditationManager
{
    /// <inheritdoc/>
    protected override void Update()
    {
        // Besides a pause, a running snap turn and the first 1.1 seconds after StartMeditation can
        // hold _canShowCompletionMenu down; such frames add no meditated time and cannot end the
        // session.
        if (!_isMeditating || !_canShowCompletionMenu || showingRecenterMenu) return;
        var root = Overlord.Instance;
        var app = App;
        if (root == null || app == null) return;
        // Seconds become hours, so 90 seconds of running frames add 0.025.
        root.totalHoursMeditated += Time.deltaTime / 3600.0;

        if (app.CanPause(false) && checkForRecenter) WatchHeadDirection(app);

        var state = AppManager.AppState.AppState;
        if (state == Enums.AppState.FloatingThroughScenes || root.transitionAnimationFinished) CheckForSnapTurns();

        if (StartButtonPressed())
        {
            // Leaves the whole step, so EndTest is skipped too; a Start held in the hands' raw
            // state puts the end test off until the delay has finished.
            if (!app.pauseMenuDelayFinished) return;
            if (state is Enums.AppState.InSpot or Enums.AppState.FloatingThroughScenes)
            {
                // After completion, Start brings back a dismissed completion screen instead of
                // pausing.
                if (meditationComplete)
                {
                    if (!_isShowingCompletionMenu) ShowCompletionMenu();
                }
                else if (!(Overlord.ScreenFader?.IsFading ?? false))
                {
                    var floating = FindFirst<FloatingThroughScenesManager>();
                    if (state == Enums.AppState.FloatingThroughScenes && floating != null && floating.CanPause())
                    {
                        // The movement tween is halted separately, because Pause deals with the
                        // rig, sound and display and does not touch the floating manager.
                        floating.PauseTweenMovement();
                        Pause(false);
                    }
                    else if (state == Enums.AppState.InSpot && root.transitionAnimationFinished) Pause(false);
                }
            }
        }

        EndTest(root, state);
    }

    private void EndTest(Overlord root, Enums.AppState state)
    {
        // Latch: an end is reported once. It is released in CheckForMeditationOrTimerChange for a
        // new end time, or in MeditationChanged for a new meditation.
        if (_hasTimerPopped) return;
        if (state != Enums.AppState.FloatingThroughScenes && !root.transitionAnimationFinished) return;
        bool ended = false;
        // A timed session ends by the clock, any other by its narration: the source must be armed,
        // stopped, and stand at 0 or at the clip's end. A 600-second clip stopped at 240 is
        // therefore not an end.
        if (IsTimed)
        {
            if (Time.Now > Session.MeditationSettings.EndTime)
            {
                EngineLog.Info("show completion menu 1");
                ended = true;
            }
        }
        else if (_checkForAudioEnd && Audio?.MeditationAudio is { clip: { } clip } source && !source.isPlaying
                 && (source.time == 0f || source.time >= clip.length))
        {
            EngineLog.Info("show completion menu 2");
            _checkForAudioEnd = false;
            Logger.Write(Enums.LoggingLevel.Info, "End of meditation reached.");
            ended = true;
        }
        if (!ended) return;
        // The flags go up before the call because ShowCompletionMenu records a completion when
        // _recordNextCompletion is set. Reopening the screen with Start does not set it, so the
        // same session is not recorded again.
        _hasTimerPopped = true;
        _isShowingCompletionMenu = true;
        _recordNextCompletion = true;
        ShowCompletionMenu();
    }

    /// <summary>The Start (menu) button released this frame on any controller or hand, or held in the hands' raw state.</summary>
    private static bool StartButtonPressed() =>
        VrInput.GetUp(Button.Start, Controller.All)
        || (VrInput.GetRawButtons(Controller.Hands) & RawButton.Start) != 0;

    private void WatchHeadDirection(AppManager app)
    {
        var eye = app.CenterEyeAnchor;
        if (!eye.Alive()) return;
        // Brings the angle into -180 to 180 so that it can be compared with the signed limits: 330
        // becomes -30, below -25, which is Up; 30 stays 30, above 25, which is Down. Exactly -25
        // or 25 still counts as Forward.
        float pitch = eye!.eulerAngles.X % 360f;
        if (pitch > 180f) pitch -= 360f;
        else if (pitch <= -180f) pitch += 360f;
        var direction = pitch < headUpThreshold ? Enums.HeadDirection.Up : pitch > headDownThreshold ? Enums.HeadDirection.Down : Enums.HeadDirection.Forward;
        if (direction != headDirection)
        {
            timeLookingAtDirection = 0f;
            headDirection = direction;
        }
        // Time builds up just for a direction other than the last recentred one. After
        // ResetHeadDirectionWatch that is Forward, so looking ahead leaves the count at 0.
        if (direction != lastRecenteredDirection) timeLookingAtDirection += Time.deltaTime;
    }

    /// <summary>Whether a snap turn may start now.</summary>
    public bool CanSnapTurn()
    {
        var app = App;
        if (app == null || app.isUsingHands || _isShowingCompletionMenu) return false;
        var state = AppManager.AppState.AppState;
        // In a spot the opening transition must be over, and a missing root counts as not over.
        // While floating, a running fade is what blocks the turn, and a missing fader counts as no
        // fade.
        if (state == Enums.AppState.InSpot && (Overlord.Instance?.transitionAnimationFinished ?? false)) return true;
        return state == Enums.AppState.FloatingThroughScenes && !(Overlord.ScreenFader?.IsFading ?? false);
    }

    /// <summary>Turns the rig 90 degrees left (X, left arrow) or right (Y, right arrow) behind a fade.</summary>
    public void CheckForSnapTurns()
    {
        var app = App;
        if (app == null || !CanSnapTurn() || app.isUsingHands) return;
        // Left is tested first and SnapTurn clears cooldownComplete, so pressing both in one frame
        // turns left alone unless the rotation has already reported its end.
        if ((VrInput.GetDown(Button.Three, Controller.All) || Input.GetKeyDown(KeyCode.LeftArrow)) && cooldownComplete) SnapTurn(app, -90f);
        if ((VrInput.GetDown(Button.Four, Controller.All) || Input.GetKeyDown(KeyCode.RightArrow)) && cooldownComplete) SnapTurn(app, 90f);
    }

    /// <summary>
    /// Closes three gates (a further turn, Update's work and pausing) that FinishedRotating
    /// reopens. RotateCamera must therefore call back, or the session stands still until
    /// StartMeditation resets them.
    /// </summary>
    private void SnapTurn(AppManager app, float degrees)
    {
        cooldownComplete = false;
        _canShowCompletionMenu = false;
        app.TogglePauseOverride(true, false);
        // The remainder keeps its sign in C#, hence the correction: 30 - 90 gives -60 and becomes
        // 300, while 300 + 90 gives 390 and becomes 30. StartMeditation may put this heading back
        // on the rig, whereas RotateCamera gets the relative angle.
        float heading = (_lastCameraRotation + degrees) % 360f;
        if (heading < 0f) heading += 360f;
        _lastCameraRotation = heading;
        app.RotateCamera(degrees, FinishedRotating);
    }

    /// <summary>The end of a snap turn.</summary>
    public void FinishedRotating()
    {
        _canShowCompletionMenu = true;
        App?.TogglePauseOverride(false, false);
        cooldownComplete = true;
        if (App is { } app) app.isSnapTurning = false;
    }

    /// <summary>Called when a recentre on an angle has finished.</summary>
    public void FinishedRecenteringCameraOnAngle()
    {
        EngineLog.Info("Done showing recenter menu");
        showingRecenterMenu = false;
    }

    /// <summary>The session's input (states InSpot and FloatingThroughScenes) and the completion screen's.</summary>
    public void ReceiveInput(InputWrapper capturedInput)
    {
        EngineLog.Info("receive input");
        EngineLog.Info("is going back to main menu: " + (_isGoingBackToMainMenu ? "True" : "False"));
        // Once the return to the menu has begun, input is dropped until StartMeditation clears the
        // flag.
        if (_isGoingBackToMainMenu) return;
        EngineLog.Info("not going back to main menu");
        var app = App;
        // While the completion screen is up it takes all input, and the return after the switch
        // keeps its Back from also pausing the session below.
        if (_isShowingCompletionMenu)
        {
            EngineLog.Info("showing completion menu");
            switch (capturedInput.InputType)
            {
                case Enums.InputType.SelectWithValue:
                    if (capturedInput.Value is Enums.PauseMenuButtonType type)
                    {
                        if (type == Enums.PauseMenuButtonType.FavoriteMeditation) AddOrRemoveMeditationFromFavoritedMeditations();
                        else if (type == Enums.PauseMenuButtonType.FavoriteEnvironment) AddOrRemoveEnvironmentFromFavoritedEnvironments();
                        else if (type == Enums.PauseMenuButtonType.FavoriteMusic) AddOrRemoveMusicFromFavoritedMusicTracks();
                    }
                    break;
                case Enums.InputType.Back:
                    // Back goes up one level: from the favourites panel to a newly built
                    // completion menu, and from there to no menu. meditationComplete is left set,
                    // which lets Start show the screen again.
                    if (_meditationCompleteMenuFavorites.Alive())
                    {
                        Destroy(_meditationCompleteMenuFavorites);
                        _meditationCompleteMenuFavorites = null;
                        InstantiateCompletionMenu();
                    }
                    else
                    {
                        _isShowingCompletionMenu = false;
                        app?.ToggleControllerLines(false);
                        HideCompletionMenu();
                    }
                    break;
                case Enums.InputType.AddToFavorites:
                    ShowCompletionMenuFavorites();
                    break;
                case Enums.InputType.MainMenu:
                    EngineLog.Info("main menu");
                    // Until the leaving-sleep-mode panel is built, sleep mode goes straight to the menu as well.
                    bool panelBuilt = !typeof(LeavingSleepModePanel).IsDefined(typeof(ScreenStandInAttribute), false);
                    // A missing app counts as having seen the panel, so the route to the main menu
                    // stays open without it.
                    if (!Session.SleepModeOn || (app?.userHasSeenLeavingSleepModePanel ?? true) || !panelBuilt)
                    {
                        EngineLog.Info("back to main menu");
                        GoBackToMainMenuFromCompletionMenu();
                    }
                    else
                    {
                        HideCompletionMenu();
                        _isShowingCompletionMenu = false;
                        app?.SwitchState(Enums.AppState.LeavingSleepModeInfoPanel, true, false, false);
                    }
                    break;
                case Enums.InputType.Next:
                    GoToNextMeditationInSeries();
                    break;
            }
            return;
        }

        if (capturedInput.InputType != Enums.InputType.Back || app == null || !app.CanPause(true)) return;
        // Keeps Update idle beyond the pause itself; StartMeditation raises the flag again with
        // its delayed call.
        _canShowCompletionMenu = false;
        bool floating = AppManager.AppState.AppState == Enums.AppState.FloatingThroughScenes;
        Pause(false);
        app.SwitchState(floating ? Enums.AppState.FloatingThroughScenesPauseMenu : Enums.AppState.PauseMenu, true, false, false);
    }

    // ---- pause and resume ---------------------------------------------------------------------------------------

    /// <summary>Pauses the session and has the pause menu (or, after a grip, the lying-down panel) opened.</summary>
    public void Pause(bool userHitGripButton)
    {
        _isMeditating = false;
        var app = App;
        if (app?.CameraRootTransformParent is { } rig && rig.Alive())
        {
            // Read before the recentring call below, so the stored angles are those the rig had
            // when the session stopped.
            _lastCameraRotation = rig.localEulerAngles.Y;
            _lastXCameraRotation = rig.localEulerAngles.X;
        }
        app?.RecenterOverlordPositionAndRotation(userHitGripButton);
        var audio = Audio;
        if (audio?.SpotFX is { clip: not null, isPlaying: true } spot) spot.Pause();
        if (audio?.MeditationAudio is { clip: not null, isPlaying: true } narration)
        {
            // Disarmed before the source is paused: a narration paused at position 0 would
            // otherwise look finished to EndTest.
            _checkForAudioEnd = false;
            narration.Pause();
            if (breathVisualizer.Alive()) breathVisualizer!.Pause();
        }
        audio?.Music?.Pause();
        audio?.TriggerSound(Enums.SoundCue.MenuMusic, true);
        audio?.SwitchToPauseMenuSnapshot();
        app?.ToggleControllerLines(true);
        ApplyMenuDisplaySettings();
    }

    /// <summary>Resumes the session, applying a meditation, timer or music changed in the pause menu.</summary>
    public void UnPause(bool userHitAcceptOnLyingDownModePanel)
    {
        _isMeditating = true;
        var app = App;
        if (app?.CameraRootTransformParent is { } rig && rig.Alive())
        {
            _lastCameraRotation = rig.localEulerAngles.Y;
            _lastXCameraRotation = rig.localEulerAngles.X;
        }
        app?.RestorePreviousOverlordRotation(userHitAcceptOnLyingDownModePanel);
        var audio = Audio;
        if (audio?.SpotFX is { clip: not null, isPlaying: false } spot) spot.UnPause();
        // Taken now because MeditationChanged clears the flag during the call below, and the
        // narration step further down still needs to know.
        bool meditationChanged = Session.DidMeditationChange;
        try
        {
            // False means no transition follows, so a new clip starts at once. MeditationChanged
            // throws when the session has no meditation or no source; catching that here lets
            // music, mixer and controller lines still be restored.
            CheckForMeditationOrTimerChange(false);
        }
        catch (Exception e)
        {
            Logger.Write(Enums.LoggingLevel.Error, nameof(MeditationManager), nameof(UnPause), $"The changed meditation could not be put in: {e.Message}");
        }
        // Skipped after a change, since MeditationChanged has already started the new clip and
        // armed the end test, and skipped for a timed session, whose narration was stopped above.
        if (audio?.MeditationAudio is { clip: not null, isPlaying: false } narration && !meditationChanged && !IsTimed)
        {
            _checkForAudioEnd = true;
            narration.UnPause();
            if (breathVisualizer.Alive()) breathVisualizer!.Resume();
        }
        if (Session.DidMusicChange)
        {
            // Cleared here so that a later SetupMusic does not load the same track again. A
            // session without music gets its clip removed instead of played.
            Session.DidMusicChange = false;
            PutSessionTrackOnMusic(play: true);
        }
        else audio?.Music?.UnPause();
        audio?.StopMenuMusic();
        audio?.SwitchToInMeditationSnapshot(0.5f);
        app?.ToggleControllerLines(false);
        ApplyMenuDisplaySettings();
    }

    private static void ApplyMenuDisplaySettings()
    {
        var device = Overlord.Config.DeviceInformation;
        // Devices other than mobile VR in Go performance mode keep their display settings. Pause
        // and UnPause both apply the menu values; StartMeditation sets the 60 Hz rate.
        if (!device.IsMobileVR || !device.UseGoPerformance) return;
        var display = VrRuntime.Instance.Display;
        Logger.Write(Enums.LoggingLevel.Info, string.Format("Setting display refresh rate to {0} hz.", AppManager.GoDisplayRateMenu));
        display.DisplayFrequency = AppManager.GoDisplayRateMenu;
        Logger.Write(Enums.LoggingLevel.Info, string.Format("Setting eyebuffer scale to {0}", AppManager.GoMenuRenderScale));
        display.EyeTextureResolutionScale = AppManager.GoMenuRenderScale;
    }

    /// <summary>The pause menu has opened.</summary>
    public void PauseMenuLoaded() => _isMeditating = false;

    // ---- focus and headset --------------------------------------------------------------------------------------

    /// <summary>Focus lost, headset lost or taken off: pauses a running session and silences the menu music.</summary>
    public void InputFocusLost() => StartRoutine(WaitUntilDoneLoadingSceneThenPause());

    /// <summary>Focus regained, headset found or put on: the menu music comes back.</summary>
    public void InputFocusAcquired() => StartRoutine(WaitUntilDoneLoadingSceneThenPauseAndPlayMenuMusic());

    /// <summary>Routine of <see cref="InputFocusLost"/>.</summary>
    public IEnumerator WaitUntilDoneLoadingSceneThenPause()
    {
        // The wait applies when a floating manager exists; otherwise the routine goes straight on.
        // The wait also ends if the root disappears.
        var floating = FindFirst<FloatingThroughScenesManager>();
        if (floating != null)
        {
            EngineLog.Info("found floating through scenes manager");
            while (Overlord.Instance is { doneLoadingScene: false }) yield return null;
        }
        // Read after the wait, as the state may have changed while the scene loaded.
        var state = AppManager.AppState.AppState;
        bool finished = Overlord.Instance?.transitionAnimationFinished ?? false;
        if (((state == Enums.AppState.InSpot && finished) || state == Enums.AppState.FloatingThroughScenes)
            && !_isShowingCompletionMenu && !meditationComplete && _isMeditating)
            Pause(false);
        // Must follow Pause, which itself starts the looping menu music.
        Audio?.StopMenuMusic();
        // Checked again because the manager may have been destroyed during the wait.
        if (floating.Alive()) floating!.Pause();
    }

    /// <summary>Routine of <see cref="InputFocusAcquired"/>.</summary>
    public IEnumerator WaitUntilDoneLoadingSceneThenPauseAndPlayMenuMusic()
    {
        var floating = FindFirst<FloatingThroughScenesManager>();
        if (floating != null)
        {
            EngineLog.Info("found floating through scenes manager");
            while (Overlord.Instance is { doneLoadingScene: false }) yield return null;
        }
        var audio = Audio;
        // A meditation sample playing in the options menu must not be covered by menu music.
        bool sampling = AppManager.AppState.AppState == Enums.AppState.OptionsMenu && (audio?.SampleMeditation?.isPlaying ?? false);
        // No menu music under a running session: a one-shot menu track would block the pause's looping one.
        if (!InOnboarding() && !sampling && !_isShowingCompletionMenu && !_isMeditating)
            audio?.TriggerSound(Enums.SoundCue.MenuMusic, false);
        // Regaining focus does not resume anything: _isMeditating stays as it is and the floating
        // manager is told to pause here too.
        if (floating.Alive()) floating!.Pause();
    }

    /// <summary>The headset was taken off.</summary>
    public void HMDUnmounted()
    {
        if (Overlord.Instance is { } root) root.headsetIsOn = false;
        timeHMDUnmounted = Time.Now;
        _unmountedAtRealtime = Time.realtimeSinceStartupAsDouble;
        _unmountPending = true;
        EngineLog.Info("time HMD unmounted: " + timeHMDUnmounted);
    }

    /// <summary>The headset was put on: a timed session's end moves on by the time it was off.</summary>
    public void HMDMounted()
    {
        if (Overlord.Instance is { } root) root.headsetIsOn = true;
        timeHMDMounted = Time.Now;
        EngineLog.Info("time HMD mounted: " + timeHMDMounted);
        // Measured on the monotonic clock, and only for a take-off not counted yet: a put-on without one adds nothing.
        double secondsOff = _unmountPending ? Math.Max(0, Time.realtimeSinceStartupAsDouble - _unmountedAtRealtime) : 0;
        // Cleared before the early returns, so time off during an untimed session cannot be added
        // to a later one.
        _unmountPending = false;
        EngineLog.Info("seconds HMD off: " + secondsOff);
        var settings = Session.MeditationSettings;
        if (!IsTimed || settings.MeditationLength == 0 || secondsOff <= 0) return;
        // AddSeconds throws past DateTime.MaxValue. Subtracting from the maximum, with a second to
        // spare, makes the test without overflowing itself.
        if (settings.EndTime >= DateTime.MaxValue.AddSeconds(-secondsOff - 1))
        {
            Logger.Write(Enums.LoggingLevel.Warning, nameof(MeditationManager), nameof(HMDMounted), "The timed session's end time cannot move further; it is kept.");
            return;
        }
        // With an end at 10:30 and the headset off for 300 seconds, the session now ends at 10:35.
        settings.EndTime = settings.EndTime.AddSeconds(secondsOff);
    }

    /// <summary>Whether the current state is one of the onboarding screens.</summary>
    public static bool InOnboarding()
    {
        int state = (int)AppManager.AppState.AppState;
        // Relies on the numeric values of Enums.AppState: 2 and 7 are inside, 1 and 8 outside.
        // Renumbering that enum or inserting a state changes the answer.
        return state is >= 2 and <= 7;
    }
}
