using System.Collections;
using System.Globalization;
using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Ui;
using Stillwend.Engine.Vr;

using static Stillwend.PauseMenuText;

namespace Stillwend;

/// <summary>
/// The pause panel of the float-through-scenes mode (state FloatingThroughScenesPauseMenu): the place being floated
/// through, the meditation or timer with the time left and the music, two favourite toggles, and the roads back into
/// floating, into the menus that change the meditation, timer or music, to the options and extras, and out to the
/// front menu. The place cannot be changed here.
/// </summary>
public sealed class FloatingThroughScenesPauseMenu : Behaviour, InputReceiver
{
    private const string ClassName = nameof(FloatingThroughScenesPauseMenu);

    /// <summary>Local scale of the meditation category's icon in its spot.</summary>
    public static readonly Vector3 IconScale = new(65f, 65f, 75f);

    /// <summary>Authored header; the code leaves it alone.</summary>
    public Image? Header;

    /// <summary>The change buttons and the series-information button (hidden on opening).</summary>
    public GameObject? MeditationButton, MeditationSeriesInfoButton, MusicButton, TimerButton;

    /// <summary>The two favourite toggles.</summary>
    public GameObject? FavoriteMeditationButton, FavoriteMusicButton;

    /// <summary>The place's screenshot and the meditation's picture (hidden for the category icon).</summary>
    public Image? EnvironmentImage, MeditationImage;

    /// <summary>The music note, the no-music mark and the open-ended mark, each with its shadow.</summary>
    public Image? MusicImage, MusicImageShadow, NoMusicImage, NoMusicImageShadow, TimerImage, TimerImageShadow;

    /// <summary>Parent of the meditation category's icon.</summary>
    public GameObject? MeditationIconSpot;

    /// <summary>The texts, each with the shadow drawn behind it.</summary>
    public Text? MusicText, MusicTextShadow, TimerValueText, TimerValueTextShadow, TimerLabelText, TimerLabelTextShadow,
        TimerBottomText, TimerBottomTextShadow, MeditationText, MeditationTextShadow;

    /// <summary>The mode's manager, found when the panel is made.</summary>
    public FloatingThroughScenesManager? floatingThroughScenesManager;

    private bool _isLeaving;
    private static bool _isPaused;
    private int _spriteRequest;

    /// <summary>True from a panel's opening until it is left by resume, options or the way to the front menu.</summary>
    public static bool IsPaused => _isPaused;

    /// <summary>A resume was accepted; the panel ignores all further input.</summary>
    public bool IsLeaving => _isLeaving;

    private static Config? Config => Overlord.Instance?.SelectedConfig;

    private static MeditationSettings Settings => AppManager.Session.MeditationSettings;

    private static bool HasLength(MeditationSettings s) => s.MeditationMode?.Mode == Mode.Timed && s.MeditationLength != 0;

    /// <inheritdoc/>
    protected override void Awake()
    {
        floatingThroughScenesManager = FindFirst<FloatingThroughScenesManager>();
        SetMusicText();
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        if (RightToLeft.IsCurrentLanguage)
            foreach (var rect in GetComponentsInChildren<RectTransform>(true))
                if (ReferenceEquals(rect.parent, transform)) RightToLeft.Mirror(rect);
        var canvas = Overlord.Instance?.InGameElements?.CanvasObject;
        if (canvas.Alive()) canvas!.GetComponent<WorldSpaceOverlayUI>()?.ApplyUIMaterialsToAllCanvasChildren();
        _isPaused = true;
        UpdateFavoriteMeditationButtonText();
        UpdateFavoriteMusicButtonText();

        var settings = Settings;
        if (settings.MeditationMode?.Mode == Mode.Timed) ShowTimer(settings);
        else ShowMeditation(settings);
        SetActive(MusicButton, true);
        if (settings.Environment is { ImageFileName.Length: > 0 } environment) StartRoutine(LoadAndAssignSprite(environment.ImageFileName));
        Overlord.ScreenFader?.Fade(1f, 0f, 1f);
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (HasLength(Settings)) UpdateRemainingTime();
    }

    private void ShowTimer(MeditationSettings settings)
    {
        SetActive(TimerButton, true);
        SetActive(MeditationButton, false);
        SetActive(MeditationSeriesInfoButton, false);
        if (settings.MeditationLength != 0)
        {
            SetActive(TimerImage, TimerImageShadow, false);
            SetActive(TimerValueText, TimerValueTextShadow, true);
            SetActive(TimerLabelText, TimerLabelTextShadow, true);
            SetText(TimerBottomText, TimerBottomTextShadow,
                settings.MeditationLength.ToString(CultureInfo.InvariantCulture) + " " + Translate("prepare_minutes_meditation"));
            UpdateRemainingTime();
        }
        else
        {
            SetActive(TimerImage, TimerImageShadow, true);
            SetText(TimerBottomText, TimerBottomTextShadow, Translate("prepare_untimed_free_meditation"));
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

    /// <summary>The music line: the track's name, or the no-music mark and its text.</summary>
    public void SetMusicText()
    {
        var track = Settings.MusicTrack;
        bool noMusic = track == null || track.ClipPath.Contains(Overlord.Instance?.noMusicString ?? "No_Music", StringComparison.Ordinal);
        SetActive(MusicImage, MusicImageShadow, !noMusic);
        SetActive(NoMusicImage, NoMusicImageShadow, noMusic);
        SetText(MusicText, MusicTextShadow, noMusic ? Translate("prepare_no_music") : Upper(track!.DisplayName));
    }

    /// <summary>Writes the time left of the session into the value text (and its shadow).</summary>
    public void UpdateRemainingTime() => SetText(TimerValueText, TimerValueTextShadow, PauseMenu.RemainingTimeText(Settings.EndTime, Engine.Runtime.Time.Now));

    /// <summary>Shows the place's screenshot from the environment-screenshots pack; a missing one keeps the authored picture.</summary>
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
        if (EnvironmentImage != null) EnvironmentImage.sprite = Sprite.Create(read.texture);
    }

    private static void WarnPicture(string fileName, string why)
        => Logger.Write(Enums.LoggingLevel.Warning, ClassName, nameof(LoadAndAssignSprite), $"The screenshot '{fileName}' is not shown: {why}; the authored picture stays.");

    /// <summary>The meditation toggle's label; left as it is when the session has no meditation.</summary>
    public void UpdateFavoriteMeditationButtonText()
    {
        if (Settings.Meditation is not { } meditation) return;
        SetToggleLabel(FavoriteMeditationButton, Overlord.Instance?.favoritedMeditations.Contains(meditation) ?? false);
    }

    /// <summary>The music toggle's label.</summary>
    public void UpdateFavoriteMusicButtonText()
    {
        var track = Settings.MusicTrack;
        SetToggleLabel(FavoriteMusicButton, track != null && (Overlord.Instance?.favoritedMusicTracks.Contains(track) ?? false));
    }

    /// <summary>
    /// Marks the session's meditation in the running list or takes the mark away; nothing is stored, so the next
    /// start shows the stored favourites again.
    /// </summary>
    public void AddOrRemoveMeditationFromFavoritedMeditations()
    {
        if (Overlord.Instance is not { } root || Settings.Meditation is not { } meditation) return;
        if (!root.favoritedMeditations.Remove(meditation)) root.favoritedMeditations.Add(meditation);
        UpdateFavoriteMeditationButtonText();
    }

    /// <summary>Marks the session's music track as a stored favourite or takes the mark away, then relabels.</summary>
    public void AddOrRemoveMusicFromFavoritedMusicTracks()
    {
        Overlord.MeditationManager?.AddOrRemoveMusicFromFavoritedMusicTracks();
        UpdateFavoriteMusicButtonText();
    }

    /// <inheritdoc/>
    public void ReceiveInput(InputWrapper capturedInput)
    {
        Logger.Write(Enums.LoggingLevel.Info, "[FloatingThroughScenesPauseMenu] ReceiveInput: " + capturedInput.InputType);
        if (_isLeaving) return;
        switch (capturedInput.InputType)
        {
            case Enums.InputType.SelectWithValue:
                if (capturedInput.Value is Enums.PauseMenuButtonType type) Press(type);
                break;
            case Enums.InputType.Back:
                VrRuntime.Instance.RequestQuitConfirmation();
                break;
            case Enums.InputType.Confirm:
                if (Overlord.AppManager is not { } app || !app.CanPause(true)) break;
                _isLeaving = true;
                _isPaused = false;
                UnPause();
                break;
            case Enums.InputType.MainMenu:
                if (floatingThroughScenesManager.Alive()) floatingThroughScenesManager!.StartLoadingFrontMenuScene(true);
                else if (Overlord.AppManager is { } menuApp) menuApp.StartRoutine(menuApp.StartLoadingFrontMenuScene(true, false));
                _isPaused = false;
                foreach (var guide in FindAll<BreathVisualizer>()) guide.Stop();
                DestroySelf();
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
                AppManager.AppState.MeditationSeriesInfoAccessMenu = Enums.MeditationSeriesInfoAccessMenu.FloatingThroughScenesPauseMenu;
                SwitchAndLeave(Enums.AppState.MeditationSeriesInfo);
                break;
        }
    }

    private void Press(Enums.PauseMenuButtonType type)
    {
        switch (type)
        {
            case Enums.PauseMenuButtonType.ChangeMeditation:
            case Enums.PauseMenuButtonType.ChangeTimer:
                SwitchAndLeave(Enums.AppState.MeditationModesMenu);
                break;
            case Enums.PauseMenuButtonType.ChangeMusic: SwitchAndLeave(Enums.AppState.MusicMenu); break;
            case Enums.PauseMenuButtonType.FavoriteMeditation: AddOrRemoveMeditationFromFavoritedMeditations(); break;
            case Enums.PauseMenuButtonType.FavoriteMusic: AddOrRemoveMusicFromFavoritedMusicTracks(); break;
        }
    }

    /// <summary>Back to floating: the manager's pause flag is cleared and it resumes the session.</summary>
    public void UnPause()
    {
        var manager = floatingThroughScenesManager.Alive() ? floatingThroughScenesManager : FindFirst<FloatingThroughScenesManager>();
        if (manager == null) return;
        manager.isPaused = false;
        manager.UnPause();
    }

    // A state whose screen is not there yet would leave an empty panel with nobody to take input.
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

    private void DestroySelf()
    {
        if (gameObject != null) Destroy(gameObject);
    }

    /// <summary>Clears the class-wide pause flag; for a run that starts over (tests, a new host).</summary>
    internal static void ResetPaused() => _isPaused = false;
}
