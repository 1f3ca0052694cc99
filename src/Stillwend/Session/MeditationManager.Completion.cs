using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Scenes;
using Stillwend.Engine.Storage;
using Stillwend.Engine.Ui;

namespace Stillwend;

// The completion: what is recorded, the completion screen and its favourites panel, the next meditation of the
// series, the way back to the menu, and the favourite toggles shared with the pause menus.
public sealed partial class MeditationManager
{
    private readonly HashSet<string> _reportedMissingTemplates = new(StringComparer.Ordinal);

    private static Preferences Store => Preferences.Current;

    /// <summary>
    /// Records the completion (a newly detected end only) and shows the completion screen behind a fade. Called again
    /// for the same end, it only shows the screen.
    /// </summary>
    public void ShowCompletionMenu()
    {
        AppManager.AppState.MenuAccessPath = Enums.MenuAccessPath.MeditationCompleteMenu;
        meditationComplete = true;
        _recordingCompletion = _recordNextCompletion;
        _recordNextCompletion = false;
        var root = Overlord.Instance;
        if (_recordingCompletion && root != null)
        {
            if (Session.MeditationSettings.Meditation is { } meditation) Store.SetInt(meditation.FileName, 1);
            Store.SetFloat(Overlord.totalHoursMeditatedKey, (float)root.totalHoursMeditated);
            root.totalNumberOfSessionsCompleted++;
            Store.SetInt("totalNumberOfSessionsCompleted", root.totalNumberOfSessionsCompleted);
            Store.Save();
            AchievementHelper.Platform?.WriteLeaderboardEntry(root.hoursAndMinutesMeditatedLeaderboardAPIName, LeaderboardScore(root.totalHoursMeditated));
        }
        _isShowingCompletionMenu = true;
        var app = App;
        app?.TogglePauseOverride(true, false);
        if (app != null) app.FadeAndResetCameraRootRotationWithTilt(FinishShowingCompletionMenu);
        else FinishShowingCompletionMenu();
    }

    /// <summary>The leaderboard's score: the total seconds meditated, truncated.</summary>
    public static long LeaderboardScore(double totalHours) => (long)(totalHours * 3600.0);

    /// <summary>The fade's finished-callback: the screen comes up.</summary>
    public void FinishShowingCompletionMenu()
    {
        Audio?.TriggerSound(Enums.SoundCue.Select, false);
        App?.ToggleControllerLines(true);
        if (_recordingCompletion) AchievementHelper.MeditationCompleted();
        _recordingCompletion = false;
        if (AppManager.AppState.AppState == Enums.AppState.FloatingThroughScenes) FindFirst<FloatingThroughScenesManager>()?.MeditationComplete();
        else InstantiateCompletionMenu();
        App?.TogglePauseOverride(false, false);
    }

    /// <summary>Creates the completion screen.</summary>
    public void InstantiateCompletionMenu()
    {
        var screen = MakeScreen(Overlord.Instance?.SelectedConfig?.MenuElements.MeditationCompleteMenu, nameof(MenuElements.MeditationCompleteMenu));
        if (screen == null) return;
        UpdateFavoritesButtonText();
        ShowOrHideNextButton();
        _meditationCompleteMenu = screen;
        ApplyOverlayMaterials();
    }

    // A template instantiated under the main canvas; a missing one is said once and the road goes on without it.
    private GameObject? MakeScreen(TemplateRef? template, string field)
    {
        if (template == null || !template.IsSet || !Templates.Exists(template.Text))
        {
            if (_reportedMissingTemplates.Add(field))
                Logger.Write(Enums.LoggingLevel.Warning, $"The screen template MenuElements.{field} ('{template?.Text}') is missing; the session goes on without that screen.");
            return null;
        }
        var made = template!.Instantiate(App?.MainCanvasTransform);
        if (made == null && _reportedMissingTemplates.Add(field))
            Logger.Write(Enums.LoggingLevel.Warning, $"The screen template MenuElements.{field} ('{template.Text}') could not be built; the session goes on without that screen.");
        return made;
    }

    /// <summary>Hides the completion screen; the favourites panel is not touched.</summary>
    public void HideCompletionMenu()
    {
        _isShowingCompletionMenu = false;
        if (_meditationCompleteMenu.Alive()) Destroy(_meditationCompleteMenu);
        _meditationCompleteMenu = null;
    }

    /// <summary>Replaces the completion screen by its favourites panel.</summary>
    public void ShowCompletionMenuFavorites()
    {
        Audio?.TriggerSound(Enums.SoundCue.Select, false);
        if (_meditationCompleteMenu.Alive()) Destroy(_meditationCompleteMenu);
        _meditationCompleteMenu = null;
        var panel = MakeScreen(Overlord.Instance?.SelectedConfig?.MenuElements.MeditationCompleteMenuFavorites, nameof(MenuElements.MeditationCompleteMenuFavorites));
        _meditationCompleteMenuFavorites = panel;
        if (panel == null) return;
        UpdateFavoriteMeditationButtonText();
        UpdateFavoriteEnvironmentButtonText();
        UpdateFavoriteMusicButtonText();
        ApplyOverlayMaterials();
    }

    /// <summary>The next meditation of the session meditation's series (same series, index + 1), or null.</summary>
    public Meditation? GetNextMeditationInSeries()
    {
        var current = Session.MeditationSettings.Meditation;
        if (current == null) return null;
        var all = Overlord.Instance?.SelectedConfig?.Meditations.Meditations;
        if (all == null) return null;
        foreach (var m in all)
            if (m.Index == current.Index + 1 && ReferenceEquals(m.MeditationSeries, current.MeditationSeries)) return m;
        return null;
    }

    /// <summary>Loads the session's place again with the next meditation of the series.</summary>
    public void GoToNextMeditationInSeries()
    {
        _isShowingCompletionMenu = false;
        _isMeditating = false;
        HideCompletionMenu();
        Session.SetMeditationSettingValue(GetNextMeditationInSeries());
        if (Session.MeditationSettings.Environment is { } environment) App?.LoadScene(environment.SceneBuildIndex(), null);
    }

    /// <summary>Leaves the completion screen for the front menu.</summary>
    public void GoBackToMainMenuFromCompletionMenu()
    {
        _isShowingCompletionMenu = false;
        _isGoingBackToMainMenu = true;
        _isMeditating = false;
        HideCompletionMenu();
        StopBreathVisualizer();
        if (AppManager.AppState.AppState == Enums.AppState.FloatingThroughScenes)
            FindFirst<FloatingThroughScenesManager>()?.StartLoadingFrontMenuScene(false);
        else if (App is { } app) StartRoutine(app.StartLoadingFrontMenuScene(false, false));
    }

    /// <summary>Whether the next button and the countdown are hidden: a timed choice, no next meditation, or a float session.</summary>
    public bool HidesNextMeditation()
    {
        // A session without a selected mode record (a destination session) goes by the derived mode.
        var mode = Session.SelectedMeditationMode ?? Session.MeditationSettings.MeditationMode;
        return mode?.Mode == Mode.Timed || GetNextMeditationInSeries() == null
               || AppManager.AppState.AppState == Enums.AppState.FloatingThroughScenes;
    }

    /// <summary>Hides the completion screen's next button when there is no next meditation to go to.</summary>
    public void ShowOrHideNextButton()
    {
        if (!HidesNextMeditation()) return;
        var next = _meditationCompleteMenu.Alive()
            ? _meditationCompleteMenu!.GetComponentInChildren<BackButton>(true)
            : FindFirst<BackButton>();
        next?.gameObject.SetActive(false);
    }

    /// <summary>The completion screen's favourites label.</summary>
    public void UpdateFavoritesButtonText()
    {
        var label = GameObject.FindWithTag("FavoritesButtonText");
        if (label?.GetComponent<Text>() is { } text) text.text = Translate("complete_favorites_add_remove");
    }

    // ---- favourites ---------------------------------------------------------------------------------------------

    /// <summary>Adds the session's meditation to the favourites, or removes it.</summary>
    public void AddOrRemoveMeditationFromFavoritedMeditations()
    {
        if (Overlord.Instance is { } root && Session.MeditationSettings.Meditation is { } meditation)
            FavoriteToggles.Toggle(root.favoritedMeditations, meditation, meditation.FileName,
                Overlord.currentHighestFavoritedMeditationIndexKey, Overlord.favoriteMeditationKey,
                (config, text) => FavoriteNames.ResolveMeditation(config, text));
        UpdateFavoriteMeditationButtonText();
    }

    /// <summary>Adds the session's environment to the favourites, or removes it.</summary>
    public void AddOrRemoveEnvironmentFromFavoritedEnvironments()
    {
        if (Overlord.Instance is { } root && Session.MeditationSettings.Environment is { } environment)
            FavoriteToggles.Toggle(root.favoritedEnvironments, environment, Translate(environment.TranslationID),
                Overlord.currentHighestFavoritedEnvironmentIndexKey, Overlord.favoriteEnvironmentKey, FavoriteNames.ResolveEnvironment);
        UpdateFavoriteEnvironmentButtonText();
    }

    /// <summary>Adds the session's music track to the favourites, or removes it.</summary>
    public void AddOrRemoveMusicFromFavoritedMusicTracks()
    {
        if (Overlord.Instance is { } root && Session.MeditationSettings.MusicTrack is { } track)
            FavoriteToggles.Toggle(root.favoritedMusicTracks, track, Translate(track.TranslationID),
                Overlord.currentHighestFavoritedMusicTrackIndexKey, Overlord.favoriteMusicTrackKey, FavoriteNames.ResolveMusicTrack);
        UpdateFavoriteMusicButtonText();
    }

    /// <summary>The favourites panel's meditation label.</summary>
    public void UpdateFavoriteMeditationButtonText()
    {
        var meditation = Session.MeditationSettings.Meditation;
        string id = meditation == null ? "navigation_no_meditation_to_favorite"
            : Overlord.Instance?.favoritedMeditations.Contains(meditation) == true ? "navigation_unfavorite_meditation" : "navigation_favorite_meditation";
        SetFavoriteLabel("FavoriteMeditationButton", id, meditation != null);
    }

    /// <summary>The favourites panel's environment label.</summary>
    public void UpdateFavoriteEnvironmentButtonText()
    {
        var environment = Session.MeditationSettings.Environment;
        bool listed = environment != null && Overlord.Instance?.favoritedEnvironments.Contains(environment) == true;
        SetFavoriteLabel("FavoriteEnvironmentButton", listed ? "navigation_unfavorite_environment" : "navigation_favorite_environment", true);
    }

    /// <summary>The favourites panel's music label.</summary>
    public void UpdateFavoriteMusicButtonText()
    {
        var track = Session.MeditationSettings.MusicTrack;
        bool listed = track != null && Overlord.Instance?.favoritedMusicTracks.Contains(track) == true;
        SetFavoriteLabel("FavoriteMusicButton", listed ? "navigation_unfavorite_music" : "navigation_favorite_music", true);
    }

    // The panel's buttons are found by their field name on the panel's component, else by object name.
    private void SetFavoriteLabel(string button, string id, bool interactable)
    {
        if (!_meditationCompleteMenuFavorites.Alive()) return;
        var panel = _meditationCompleteMenuFavorites!;
        GameObject? target = null;
        foreach (var component in panel.GetComponents<Behaviour>())
            if (component.GetType().GetField(button)?.GetValue(component) is GameObject field) target = field;
        target ??= FindChild(panel.transform, button);
        if (target == null) return;
        var text = target.GetComponentInChildren<Text>(true);
        if (text != null) text.text = Translate(id);
        if (target.GetComponent<Selectable>() is { } selectable) selectable.interactable = interactable;
    }

    private static GameObject? FindChild(Transform parent, string name)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.gameObject.name == name) return child.gameObject;
            if (FindChild(child, name) is { } found) return found;
        }
        return null;
    }

    private static string Translate(string id) => Overlord.Instance?.SelectedConfig?.Localization.GetLocalizationString(id) ?? id;
}
