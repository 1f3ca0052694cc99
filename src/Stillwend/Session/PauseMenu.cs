using System.Collections;
using System.Globalization;
using Stillwend.Engine.Logging;
using System.Numerics;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Ui;
using Stillwend.Engine.Vr;

using static Stillwend.PauseMenuText;

namespace Stillwend;

/// <summary>
/// The panel of a paused session in a place (state PauseMenu): what the session is made of, the three favourite
/// toggles, and the roads back into the session, into the menus that change one part of the choice, to the options
/// and extras, and out to the front menu. A fresh panel is made every time the state is entered.
/// </summary>
public sealed class PauseMenu : Behaviour, InputReceiver
{
    private const string ClassName = nameof(PauseMenu);

    /// <summary>Local scale and rotation of the meditation category's icon in its spot.</summary>
    public static readonly Vector3 IconScale = new(65f, 65f, 500f);

    /// <summary>Authored header; the code leaves it alone.</summary>
    public Image? Header;

    /// <summary>The change buttons and the two buttons hidden on opening.</summary>
    public GameObject? EnvironmentButton, TimerButton, MeditationButton, MeditationSeriesInfoButton, MusicButton, FavoritesButton;

    /// <summary>The three favourite toggles.</summary>
    public GameObject? FavoriteMeditationButton, FavoriteEnvironmentButton, FavoriteMusicButton;

    /// <summary>The place's screenshot and the meditation's picture (hidden for the category icon).</summary>
    public Image? EnvironmentImage, MeditationImage;

    /// <summary>Parent of the meditation category's icon.</summary>
    public GameObject? MeditationIconSpot;

    /// <summary>The open-ended mark, the music note and the no-music mark, each with its shadow.</summary>
    public Image? TimerImage, TimerImageShadow, MusicImage, MusicImageShadow, NoMusicImage, NoMusicImageShadow;

    /// <summary>The texts, each with the shadow drawn behind it.</summary>
    public Text? EnvironmentText, EnvironmentTextShadow, TimerValueText, TimerValueTextShadow, TimerLabelText, TimerLabelTextShadow,
        TimerBottomText, TimerBottomTextShadow, MeditationText, MeditationTextShadow, MusicText, MusicTextShadow;

    private bool _isLeaving;
    private static bool _isPaused;
    private int _spriteRequest;

    /// <summary>True from a panel's opening until it is left by resume, options or the way to the front menu.</summary>
    public static bool IsPaused => _isPaused;

    /// <summary>A resume was accepted; the panel ignores all further input.</summary>
    public bool IsLeaving => _isLeaving;

    private static Config? Config => Overlord.Instance?.SelectedConfig;

    private static Enums.StillwendVersion Edition => Config?.AppInformation.StillwendVersion ?? Enums.StillwendVersion.Stillwend;

    private static MeditationSettings Settings => AppManager.Session.MeditationSettings;

    /// <inheritdoc/>
    protected override void Start()
    {
        // Right to left, the columns and the bottom row trade sides; each piece keeps its own drawing.
        if (RightToLeft.IsCurrentLanguage)
            foreach (var rect in GetComponentsInChildren<RectTransform>(true))
                if (ReferenceEquals(rect.parent, transform)) RightToLeft.Mirror(rect);
        var canvas = Overlord.Instance?.InGameElements?.CanvasObject;
        if (canvas.Alive()) canvas!.GetComponent<WorldSpaceOverlayUI>()?.ApplyUIMaterialsToAllCanvasChildren();
        _isPaused = true;
        SetActive(EnvironmentButton, true);
        SetActive(FavoritesButton, false);
        UpdateFavoritesButtonText();
        UpdateFavoriteMeditationButtonText();
        UpdateFavoriteEnvironmentButtonText();
        UpdateFavoriteMusicButtonText();
        UpdateRemainingTime();

        var settings = Settings;
        if (settings.MeditationMode?.Mode == Mode.Timed) ShowTimer(settings);
        else ShowMeditation(settings);
        SetActive(MusicButton, true);

        if (settings.Environment is { } environment)
        {
            if (environment.ImageFileName.Length > 0) StartRoutine(LoadAndAssignSprite(environment.ImageFileName));
            SetText(EnvironmentText, EnvironmentTextShadow, Upper(environment.Name));
        }

        bool noMusic = settings.MusicTrack == null || settings.MusicTrack.ClipPath.Contains(Overlord.Instance?.noMusicString ?? "No_Music", StringComparison.Ordinal);
        SetActive(MusicImage, MusicImageShadow, !noMusic);
        SetActive(NoMusicImage, NoMusicImageShadow, noMusic);
        SetText(MusicText, MusicTextShadow, noMusic ? Translate("prepare_no_music") : Upper(settings.MusicTrack!.DisplayName));

        // The pause fades to black before the panel opens; a panel opened on a clear view (the recentre from the
        // origin) does not flash to black first.
        if (Overlord.ScreenFader is { } fader && (fader.IsFading || fader.CurrentAlpha > 0f)) fader.Fade(1f, 0f, 1f);
        Overlord.MeditationManager?.PauseMenuLoaded();
    }

    private void ShowTimer(MeditationSettings settings)
    {
        SetActive(TimerButton, true);
        SetActive(MeditationButton, false);
        SetActive(MeditationSeriesInfoButton, false);
        bool drowsen = Edition == Enums.StillwendVersion.Drowsen;
        if (settings.MeditationLength != 0)
        {
            SetActive(TimerImage, TimerImageShadow, false);
            SetActive(TimerValueText, TimerValueTextShadow, true);
            SetActive(TimerLabelText, TimerLabelTextShadow, true);
            SetText(TimerBottomText, TimerBottomTextShadow,
                settings.MeditationLength.ToString(CultureInfo.InvariantCulture) + " " + Translate(drowsen ? "prepare_minutes_relaxation" : "prepare_minutes_meditation"));
            UpdateRemainingTime();
        }
        else
        {
            SetActive(TimerImage, TimerImageShadow, true);
            SetText(TimerBottomText, TimerBottomTextShadow, Translate(drowsen ? "prepare_untimed_relaxation" : "prepare_untimed_free_meditation"));
            SetActive(TimerValueText, TimerValueTextShadow, false);
            SetActive(TimerLabelText, TimerLabelTextShadow, false);
        }
    }

    private void ShowMeditation(MeditationSettings settings)
    {
        SetActive(TimerButton, false);
        SetActive(MeditationButton, true);
        SetActive(MeditationSeriesInfoButton, false);
        if (settings.Meditation is not { } meditation) return;
        var category = meditation.MeditationSeries?.MeditationCategory;
        if (category != null && MeditationIconSpot.Alive())
            MeditationSeriesMenu.PlaceIcon(category, MeditationIconSpot!.transform, IconScale, new Vector3(category.IconXOffset, category.IconYOffset, 0f));
        if (MeditationImage != null) MeditationImage.gameObject.SetActive(false);
        SetText(MeditationText, MeditationTextShadow, Upper(meditation.DisplayName));
    }

    /// <summary>Writes the time left of the session into the value text (and its shadow).</summary>
    public void UpdateRemainingTime() => SetText(TimerValueText, TimerValueTextShadow, RemainingTimeText(Settings.EndTime, Engine.Runtime.Time.Now));

    /// <summary>
    /// The time left as whole minutes, ":" and two-digit seconds (hours count as 60 minutes, days are not counted);
    /// "0:00" once the end is at or before now.
    /// </summary>
    public static string RemainingTimeText(DateTime endTime, DateTime now)
    {
        if (endTime <= now) return "0:00";
        var left = endTime - now;
        int minutes = left.Hours * 60 + left.Minutes;
        return minutes.ToString(CultureInfo.InvariantCulture) + ":" + left.Seconds.ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Shows the screenshot of that name from the environment-screenshots pack once the pack has read it. A missing
    /// pack or entry, or one that is no picture, logs one Warning naming the file and keeps the authored picture.
    /// </summary>
    public IEnumerator LoadAndAssignSprite(string fileName)
    {
        int request = ++_spriteRequest;
        var pack = Overlord.Instance?.loadedEnvironmentScreenshotsAssetBundle;
        if (pack == null || !pack.Contains(fileName))
        {
            WarnPicture(fileName, pack == null ? "the environment-screenshots pack is not loaded" : "the environment-screenshots pack has no such entry");
            yield break;
        }
        var read = pack.RequestTexture(fileName);
        yield return read;
        if (request != _spriteRequest) yield break;
        if (read.texture == null)
        {
            WarnPicture(fileName, read.found ? "the entry is not a picture" : "the entry could not be read");
            yield break;
        }
        EngineLog.Info("successfully loaded sprite");
        if (EnvironmentImage != null) EnvironmentImage.sprite = Sprite.Create(read.texture);
    }

    private static void WarnPicture(string fileName, string why)
        => Logger.Write(Enums.LoggingLevel.Warning, ClassName, nameof(LoadAndAssignSprite), $"The screenshot '{fileName}' is not shown: {why}; the authored picture stays.");

    /// <summary>The grouping button's label: remove when the session's choice is a saved grouping, else add.</summary>
    public void UpdateFavoritesButtonText()
    {
        var button = FavoritesButton.Alive() ? FavoritesButton!.GetComponent<FavoriteButton>() : null;
        if (button?.text == null) return;
        bool saved = Overlord.Instance?.SelectedSettingsAlreadyAddedToFavoritesInPreferences() ?? false;
        button.text.text = Translate(saved ? "remove_from_favorites" : "add_to_favorites");
    }

    /// <summary>The meditation toggle's label; left as it is when the session has no meditation.</summary>
    public void UpdateFavoriteMeditationButtonText()
    {
        if (Settings.Meditation is not { } meditation) return;
        SetToggleLabel(FavoriteMeditationButton, Overlord.Instance?.favoritedMeditations.Contains(meditation) ?? false);
    }

    /// <summary>The environment toggle's label.</summary>
    public void UpdateFavoriteEnvironmentButtonText()
    {
        var environment = Settings.Environment;
        SetToggleLabel(FavoriteEnvironmentButton, environment != null && (Overlord.Instance?.favoritedEnvironments.Contains(environment) ?? false));
    }

    /// <summary>The music toggle's label.</summary>
    public void UpdateFavoriteMusicButtonText()
    {
        var track = Settings.MusicTrack;
        SetToggleLabel(FavoriteMusicButton, track != null && (Overlord.Instance?.favoritedMusicTracks.Contains(track) ?? false));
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

    /// <summary>Marks the session's music track as a favourite or takes the mark away, then relabels.</summary>
    public void AddOrRemoveMusicFromFavoritedMusicTracks()
    {
        Overlord.MeditationManager?.AddOrRemoveMusicFromFavoritedMusicTracks();
        UpdateFavoriteMusicButtonText();
    }

    /// <inheritdoc/>
    public void ReceiveInput(InputWrapper capturedInput)
    {
        Logger.Write(Enums.LoggingLevel.Info, "[PauseMenu] ReceiveInput: " + capturedInput.InputType);
        if (_isLeaving) return;
        switch (capturedInput.InputType)
        {
            case Enums.InputType.SelectWithValue:
                if (capturedInput.Value is Enums.PauseMenuButtonType type) Press(type);
                break;
            case Enums.InputType.Back:
                VrRuntime.Instance.RequestQuitConfirmation();
                break;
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
            case Enums.InputType.Options:
                if (SwitchAndLeave(Enums.AppState.OptionsMenu)) _isPaused = false;
                break;
            case Enums.InputType.Extras:
                SwitchAndLeave(Enums.AppState.ExtrasMenu);
                break;
            case Enums.InputType.MeditationSeriesInfo:
                if (Settings.Meditation?.MeditationSeries?.MeditationCategory is not { } category) break;
                if (!CanShow(Enums.AppState.MeditationSeriesInfo)) break;
                AppManager.Session.SelectedMeditationCategory = category;
                AppManager.AppState.MeditationSeriesInfoAccessMenu = Enums.MeditationSeriesInfoAccessMenu.PauseMenu;
                SwitchAndLeave(Enums.AppState.MeditationSeriesInfo);
                break;
        }
    }

    private void Press(Enums.PauseMenuButtonType type)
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

    // A state whose screen is not there yet would leave an empty panel with nobody to take input: say so once per
    // press and keep this panel up.
    private static bool CanShow(Enums.AppState state)
    {
        var app = Overlord.AppManager;
        if (app == null) return false;
        if (app.HasScreenFor(state)) return true;
        Logger.Write(Enums.LoggingLevel.Warning, ClassName, nameof(ReceiveInput), $"State {state} has no screen yet; the pause menu stays.");
        return false;
    }

    private bool SwitchAndLeave(Enums.AppState state)
    {
        if (!CanShow(state)) return false;
        Overlord.AppManager!.SwitchState(state, true, false, false);
        DestroySelf();
        return true;
    }

    private void Resume()
    {
        if (Overlord.AppManager is not { } app || !app.CanPause(true)) return;
        _isLeaving = true;
        _isPaused = false;
        if (!AppManager.Session.DidEnvironmentChange)
        {
            BackToMeditation();
            return;
        }
        if (Settings.Environment is { } environment) app.LoadScene(environment.SceneBuildIndex(), null);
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
        _isPaused = false;
        foreach (var guide in FindAll<BreathVisualizer>()) guide.Stop();
        DestroySelf();
    }

    private void DestroySelf()
    {
        if (gameObject != null) Destroy(gameObject);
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
