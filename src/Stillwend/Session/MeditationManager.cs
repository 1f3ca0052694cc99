using System.Collections;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>The session runner.</summary>
public sealed class MeditationManager : Behaviour, InputReceiver
{
    /// <summary>
    /// Takes the session's input (states InSpot and FloatingThroughScenes) with one trace line each; until sessions are
    /// built, Back in a place returns to the front menu, with the menu music still playing.
    /// </summary>
    public void ReceiveInput(InputWrapper capturedInput)
    {
        EngineLog.Info("[MeditationManager] ReceiveInput: " + capturedInput.InputType);
        if (capturedInput.InputType != Enums.InputType.Back || AppManager.AppState.AppState != Enums.AppState.InSpot) return;
        if (Overlord.AppManager is { } app) app.StartRoutine(app.StartLoadingFrontMenuScene(true, false));
    }

    /// <summary>Whether a session runs; none does until sessions are built.</summary>
    public bool IsMeditating { get; private set; }

    /// <summary>Id of the sleep-mode dimming tween; 0 when none runs.</summary>
    public int decreaseBrightnessTweenID;

    /// <summary>The brightness before sleep mode dimmed the picture.</summary>
    public float brightnessSettingBeforeSleepMode = 1f;

    /// <summary>Sets up the session in a freshly loaded scene; sessions are not built yet, so it only says so.</summary>
    public void SetupMeditationNoDownload(Action? finishedSetup, bool setupTransition) => ReportNotBuilt(nameof(SetupMeditationNoDownload));

    /// <summary>Sets up the floating session; sessions are not built yet, so it only says so.</summary>
    public void SetupMeditationFloatingThroughScenes(Action? finishedSetup, bool setupTransition) => ReportNotBuilt(nameof(SetupMeditationFloatingThroughScenes));

    /// <summary>
    /// Starts the session; sessions are not built yet, so it says so and, once the scene load is done, shows the
    /// place's scene parent (the scene loader hides it for a scene-entry transition that does not come yet).
    /// </summary>
    public void StartMeditation()
    {
        ReportNotBuilt(nameof(StartMeditation));
        if (_showingPlace != null) StopRoutine(_showingPlace);
        _showingPlace = StartRoutine(ShowSceneParentWhenLoaded());
    }

    private Engine.Routines.Routine? _showingPlace;

    private IEnumerator ShowSceneParentWhenLoaded()
    {
        yield return null;
        while (Overlord.AppManager is { IsLoadingScene: true }) yield return null;
        _showingPlace = null;
        // A load that failed went back to a menu place: nothing of the chosen place is left to show.
        if (AppManager.AppState.AppState != Enums.AppState.InSpot) yield break;
        var parent = Overlord.Instance?.currentSceneParent;
        if (parent.Alive()) parent!.SetActive(true);
    }

    /// <summary>Pauses the session; nothing runs to pause yet.</summary>
    public void Pause(bool userHitGripButton) => ReportNotBuilt(nameof(Pause));

    /// <summary>Called when a recentre on an angle has finished; does nothing until the session runner is built.</summary>
    public void FinishedRecenteringCameraOnAngle() { }

    /// <summary>The catalogue's first meditation of the session meditation's series with the next index; null when none.</summary>
    public Meditation? GetNextMeditationInSeries()
    {
        var current = AppManager.Session.MeditationSettings.Meditation;
        var list = Overlord.Instance?.SelectedConfig?.Meditations.Meditations;
        if (current == null || list == null) return null;
        foreach (var m in list)
            if (m.Index == current.Index + 1 && ReferenceEquals(m.MeditationSeries, current.MeditationSeries)) return m;
        return null;
    }

    /// <summary>Makes the next meditation of the series the session's and loads the same place again for it.</summary>
    public void GoToNextMeditationInSeries()
    {
        AppManager.Session.SetMeditationSettingValue(GetNextMeditationInSeries());
        if (AppManager.Session.MeditationSettings.Environment is { } environment) Overlord.AppManager?.LoadScene(environment.SceneBuildIndex(), null);
    }

    private static void ReportNotBuilt(string what)
    {
        Logger.Write(Enums.LoggingLevel.Warning, $"MeditationManager.{what}: sessions are not built yet; the environment is shown without one.");
    }
}
