using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Ui;

using static Stillwend.PauseMenuText;

namespace Stillwend;

/// <summary>
/// The panel of a paused session in a place (state PauseMenu): what the session is made of, the three favourite
/// toggles, and the roads back into the session, into the menus that change one part of the choice, to the options
/// and extras, and out to the front menu. A fresh panel is made every time the state is entered.
/// </summary>
public sealed class PauseMenu : PauseMenuBase
{
    /// <summary>Local scale and rotation of the meditation category's icon in its spot.</summary>
    public static readonly Vector3 IconScale = new(65f, 65f, 500f);

    /// <summary>The change-place button and the favourite-grouping button (hidden on opening).</summary>
    public GameObject? EnvironmentButton, FavoritesButton;

    /// <summary>The place's favourite toggle.</summary>
    public GameObject? FavoriteEnvironmentButton;

    /// <summary>The place's name, with the shadow drawn behind it.</summary>
    public Text? EnvironmentText, EnvironmentTextShadow;

    private static bool _isPaused;

    /// <summary>True from a panel's opening until it is left by resume, options or the way to the front menu.</summary>
    public static bool IsPaused => _isPaused;

    private static Config? Config => Overlord.Instance?.SelectedConfig;

    private static Enums.StillwendVersion Edition => Config?.AppInformation.StillwendVersion ?? Enums.StillwendVersion.Stillwend;

    /// <inheritdoc/>
    protected override void SetPaused(bool paused) => _isPaused = paused;

    /// <inheritdoc/>
    protected override Enums.MeditationSeriesInfoAccessMenu SeriesInfoAccessMenu => Enums.MeditationSeriesInfoAccessMenu.PauseMenu;

    /// <inheritdoc/>
    protected override bool TracesShownScreenshot => true;

    /// <inheritdoc/>
    protected override void Start()
    {
        OpenOverScene();
        SetActive(EnvironmentButton, true);
        SetActive(FavoritesButton, false);
        UpdateFavoritesButtonText();
        UpdateFavoriteMeditationButtonText();
        UpdateFavoriteEnvironmentButtonText();
        UpdateFavoriteMusicButtonText();
        UpdateRemainingTime();

        var settings = Settings;
        ShowMeditationOrTimer(settings, IconScale, relaxationTexts: Edition == Enums.StillwendVersion.Drowsen);
        SetActive(MusicButton, true);

        if (settings.Environment is { } environment)
        {
            if (environment.ImageFileName.Length > 0) StartRoutine(LoadAndAssignSprite(environment.ImageFileName));
            SetText(EnvironmentText, EnvironmentTextShadow, Upper(environment.Name));
        }
        SetMusicText();

        // The pause fades to black before the panel opens; a panel opened on a clear view (the recentre from the
        // origin) does not flash to black first.
        if (Overlord.ScreenFader is { } fader && (fader.IsFading || fader.CurrentAlpha > 0f)) fader.Fade(1f, 0f, 1f);
        Overlord.MeditationManager?.PauseMenuLoaded();
    }

    /// <summary>The grouping button's label: remove when the session's choice is a saved grouping, else add.</summary>
    public void UpdateFavoritesButtonText()
    {
        var button = FavoritesButton.Alive() ? FavoritesButton!.GetComponent<FavoriteButton>() : null;
        if (button?.text == null) return;
        bool saved = Overlord.Instance?.SelectedSettingsAlreadyAddedToFavoritesInPreferences() ?? false;
        button.text.text = Translate(saved ? "remove_from_favorites" : "add_to_favorites");
    }

    /// <summary>The environment toggle's label.</summary>
    public void UpdateFavoriteEnvironmentButtonText()
    {
        var environment = Settings.Environment;
        SetToggleLabel(FavoriteEnvironmentButton, environment != null && (Overlord.Instance?.favoritedEnvironments.Contains(environment) ?? false));
    }

    /// <summary>Marks the session's meditation as a favourite or takes the mark away (the session runner's toggle), then relabels.</summary>
    public void AddOrRemoveMeditationFromFavoritedMeditations()
    {
        if (Settings.Meditation == null) return;
        Overlord.MeditationManager?.AddOrRemoveMeditationFromFavoritedMeditations();
        UpdateFavoriteMeditationButtonText();
    }

    /// <summary>Marks the session's place as a favourite or takes the mark away, then relabels.</summary>
    public void AddOrRemoveEnvironmentFromFavoritedEnvironments()
    {
        Overlord.MeditationManager?.AddOrRemoveEnvironmentFromFavoritedEnvironments();
        UpdateFavoriteEnvironmentButtonText();
    }

    /// <inheritdoc/>
    protected override void ReceiveOwnInput(Enums.InputType type)
    {
        switch (type)
        {
            case Enums.InputType.AddToFavorites:
                if (Overlord.Instance is { } root)
                {
                    if (root.SelectedSettingsAlreadyAddedToFavoritesInPreferences()) root.RemoveFromFavorites();
                    else root.AddToFavorites();
                }
                UpdateFavoritesButtonText();
                break;
            case Enums.InputType.Confirm:
                Resume();
                break;
            case Enums.InputType.MainMenu:
                var app = Overlord.AppManager;
                if (AppManager.Session.SleepModeOn && app is { userHasSeenLeavingSleepModePanel: false } && app.HasScreenFor(Enums.AppState.LeavingSleepModeInfoPanel))
                    SwitchAndLeave(Enums.AppState.LeavingSleepModeInfoPanel);
                else GoBackToMainMenu();
                break;
        }
    }

    /// <inheritdoc/>
    protected override void Press(Enums.PauseMenuButtonType type)
    {
        switch (type)
        {
            case Enums.PauseMenuButtonType.ChangeSpot: SwitchAndLeave(Enums.AppState.EnvironmentMenu); break;
            case Enums.PauseMenuButtonType.ChangeMeditation: SwitchAndLeave(Enums.AppState.MeditationModesMenu); break;
            case Enums.PauseMenuButtonType.ChangeTimer:
                SwitchAndLeave(Edition == Enums.StillwendVersion.Drowsen ? Enums.AppState.TimerMenu : Enums.AppState.MeditationModesMenu);
                break;
            case Enums.PauseMenuButtonType.ChangeMusic: SwitchAndLeave(Enums.AppState.MusicMenu); break;
            case Enums.PauseMenuButtonType.FavoriteMeditation: AddOrRemoveMeditationFromFavoritedMeditations(); break;
            case Enums.PauseMenuButtonType.FavoriteEnvironment: AddOrRemoveEnvironmentFromFavoritedEnvironments(); break;
            case Enums.PauseMenuButtonType.FavoriteMusic: AddOrRemoveMusicFromFavoritedMusicTracks(); break;
        }
    }

    private void Resume()
    {
        if (!TryStartLeaving()) return;
        if (!AppManager.Session.DidEnvironmentChange)
        {
            BackToMeditation();
            return;
        }
        if (Settings.Environment is { } environment) Overlord.AppManager!.LoadScene(environment.SceneBuildIndex(), null);
        DestroySelf();
    }

    /// <summary>Back into the session: state InSpot (which removes this panel), then the runner's resume.</summary>
    public void BackToMeditation()
    {
        Overlord.AppManager?.SwitchState(Enums.AppState.InSpot, true, false, false);
        Overlord.MeditationManager?.UnPause(false);
    }

    /// <summary>Ends the session and starts loading the front menu with its music counted as playing.</summary>
    public void GoBackToMainMenu()
    {
        var app = Overlord.AppManager;
        if (AppManager.Session.SleepModeOn) app?.LeaveSleepMode();
        AppManager.Session.DidEnvironmentChange = true;
        app?.StartRoutine(app.StartLoadingFrontMenuScene(true, false));
        CloseForFrontMenu();
    }

    /// <summary>Clears the class-wide pause flag; for a run that starts over (tests, a new host).</summary>
    internal static void ResetPaused() => _isPaused = false;
}

/// <summary>A button of the pause menu (also the favourites panel of the completion screen): its value is its authored kind.</summary>
public class PauseMenuButton : ContentButton
{
    /// <summary>What the button does on the panel.</summary>
    public Enums.PauseMenuButtonType PauseMenuButtonType;

    /// <summary>The label and its shadow.</summary>
    public Text? text, textShadow;

    /// <inheritdoc/>
    public override void FinishSetup() { }

    /// <inheritdoc/>
    public override void SelfSetup() => _valueObject = PauseMenuButtonType;
}

/// <summary>The favourite-grouping button: one label that its screen keeps current.</summary>
public class FavoriteButton : ContentButton
{
    /// <summary>The label.</summary>
    public Text? text;

    /// <inheritdoc/>
    public override void FinishSetup() { }
}
