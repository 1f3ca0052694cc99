using System.Collections;
using System.Globalization;
using System.Numerics;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Ui;
using Stillwend.Engine.Vr;

using static Stillwend.PauseMenuText;

namespace Stillwend;

/// <summary>
/// What the two pause panels (in a place, and while floating through scenes) share: the meditation or timer with the
/// time left, the music line, the screenshot of the place, the meditation and music favourite toggles' labels, and
/// the inputs both answer alike. Each panel keeps its own class-wide pause flag and its own rows where they differ.
/// </summary>
public abstract class PauseMenuBase : Behaviour, InputReceiver
{
    /// <summary>Authored header; the code leaves it alone.</summary>
    public Image? Header;

    /// <summary>The change buttons and the series-information button (hidden on opening).</summary>
    public GameObject? TimerButton, MeditationButton, MeditationSeriesInfoButton, MusicButton;

    /// <summary>The meditation and music favourite toggles.</summary>
    public GameObject? FavoriteMeditationButton, FavoriteMusicButton;

    /// <summary>The place's screenshot and the meditation's picture (hidden for the category icon).</summary>
    public Image? EnvironmentImage, MeditationImage;

    /// <summary>Parent of the meditation category's icon.</summary>
    public GameObject? MeditationIconSpot;

    /// <summary>The open-ended mark, the music note and the no-music mark, each with its shadow.</summary>
    public Image? TimerImage, TimerImageShadow, MusicImage, MusicImageShadow, NoMusicImage, NoMusicImageShadow;

    /// <summary>The texts, each with the shadow drawn behind it.</summary>
    public Text? TimerValueText, TimerValueTextShadow, TimerLabelText, TimerLabelTextShadow,
        TimerBottomText, TimerBottomTextShadow, MeditationText, MeditationTextShadow, MusicText, MusicTextShadow;

    private bool _isLeaving;
    private int _spriteRequest;

    /// <summary>A resume was accepted; the panel ignores all further input.</summary>
    public bool IsLeaving => _isLeaving;

    /// <summary>The running session's choice.</summary>
    protected static MeditationSettings Settings => AppManager.Session.MeditationSettings;

    /// <summary>Sets or clears the class-wide pause flag of this panel's own class.</summary>
    protected abstract void SetPaused(bool paused);

    /// <summary>The menu the series-information screen goes back to.</summary>
    protected abstract Enums.MeditationSeriesInfoAccessMenu SeriesInfoAccessMenu { get; }

    /// <summary>A shown screenshot is traced to the engine's debug log.</summary>
    protected virtual bool TracesShownScreenshot => false;

    /// <summary>A change or favourite button of the panel was pressed.</summary>
    protected abstract void Press(Enums.PauseMenuButtonType type);

    /// <summary>The inputs whose effect is the panel's own (resume, the way to the front menu, and so on).</summary>
    protected abstract void ReceiveOwnInput(Enums.InputType type);

    /// <summary>
    /// The first steps of opening: right to left the columns and the bottom row trade sides (each piece keeps its own
    /// drawing), the canvas draws over the scene, and the class-wide pause flag is set.
    /// </summary>
    protected void OpenOverScene()
    {
        if (RightToLeft.IsCurrentLanguage)
            foreach (var rect in GetComponentsInChildren<RectTransform>(true))
                if (ReferenceEquals(rect.parent, transform)) RightToLeft.Mirror(rect);
        var canvas = Overlord.Instance?.InGameElements?.CanvasObject;
        if (canvas.Alive()) canvas!.GetComponent<WorldSpaceOverlayUI>()?.ApplyUIMaterialsToAllCanvasChildren();
        SetPaused(true);
    }

    /// <summary>
    /// The timer with its length line in a timed session, else the meditation with its category's icon at that scale;
    /// the timer texts take the relaxation wording where asked.
    /// </summary>
    protected void ShowMeditationOrTimer(MeditationSettings settings, Vector3 iconScale, bool relaxationTexts)
    {
        if (settings.MeditationMode?.Mode == Mode.Timed) ShowTimer(settings, relaxationTexts);
        else ShowMeditation(settings, iconScale);
    }

    private void ShowTimer(MeditationSettings settings, bool relaxationTexts)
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
                settings.MeditationLength.ToString(CultureInfo.InvariantCulture) + " " + Translate(relaxationTexts ? "prepare_minutes_relaxation" : "prepare_minutes_meditation"));
            UpdateRemainingTime();
        }
        else
        {
            SetActive(TimerImage, TimerImageShadow, true);
            SetText(TimerBottomText, TimerBottomTextShadow, Translate(relaxationTexts ? "prepare_untimed_relaxation" : "prepare_untimed_free_meditation"));
            SetActive(TimerValueText, TimerValueTextShadow, false);
            SetActive(TimerLabelText, TimerLabelTextShadow, false);
        }
    }

    private void ShowMeditation(MeditationSettings settings, Vector3 iconScale)
    {
        SetActive(TimerButton, false);
        SetActive(MeditationButton, true);
        SetActive(MeditationSeriesInfoButton, false);
        if (settings.Meditation is not { } meditation) return;
        var category = meditation.MeditationSeries?.MeditationCategory;
        if (category != null && MeditationIconSpot.Alive())
            MeditationSeriesMenu.PlaceIcon(category, MeditationIconSpot!.transform, iconScale, new Vector3(category.IconXOffset, category.IconYOffset, 0f));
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
        if (TracesShownScreenshot) EngineLog.Info("successfully loaded sprite");
        if (EnvironmentImage != null) EnvironmentImage.sprite = Sprite.Create(read.texture);
    }

    private void WarnPicture(string fileName, string why)
        => Logger.Write(Enums.LoggingLevel.Warning, GetType().Name, nameof(LoadAndAssignSprite), $"The screenshot '{fileName}' is not shown: {why}; the authored picture stays.");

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

    /// <summary>Marks the session's music track as a stored favourite or takes the mark away, then relabels.</summary>
    public void AddOrRemoveMusicFromFavoritedMusicTracks()
    {
        Overlord.MeditationManager?.AddOrRemoveMusicFromFavoritedMusicTracks();
        UpdateFavoriteMusicButtonText();
    }

    /// <inheritdoc/>
    public void ReceiveInput(InputWrapper capturedInput)
    {
        Logger.Write(Enums.LoggingLevel.Info, "[" + GetType().Name + "] ReceiveInput: " + capturedInput.InputType);
        if (_isLeaving) return;
        switch (capturedInput.InputType)
        {
            case Enums.InputType.SelectWithValue:
                if (capturedInput.Value is Enums.PauseMenuButtonType type) Press(type);
                break;
            case Enums.InputType.Back:
                VrRuntime.Instance.RequestQuitConfirmation();
                break;
            case Enums.InputType.Options:
                if (SwitchAndLeave(Enums.AppState.OptionsMenu)) SetPaused(false);
                break;
            case Enums.InputType.Extras:
                SwitchAndLeave(Enums.AppState.ExtrasMenu);
                break;
            case Enums.InputType.MeditationSeriesInfo:
                if (Settings.Meditation?.MeditationSeries?.MeditationCategory is not { } category) break;
                if (!CanShow(Enums.AppState.MeditationSeriesInfo)) break;
                AppManager.Session.SelectedMeditationCategory = category;
                AppManager.AppState.MeditationSeriesInfoAccessMenu = SeriesInfoAccessMenu;
                SwitchAndLeave(Enums.AppState.MeditationSeriesInfo);
                break;
            default:
                ReceiveOwnInput(capturedInput.InputType);
                break;
        }
    }

    /// <summary>
    /// Accepts a resume unless it comes within the pause debounce: from then on the panel ignores input and the
    /// class-wide pause flag is clear.
    /// </summary>
    protected bool TryStartLeaving()
    {
        if (Overlord.AppManager is not { } app || !app.CanPause(true)) return false;
        _isLeaving = true;
        SetPaused(false);
        return true;
    }

    /// <summary>The end of the way to the front menu: the pause flag is cleared, a breathing guide stops, the panel goes.</summary>
    protected void CloseForFrontMenu()
    {
        SetPaused(false);
        foreach (var guide in FindAll<BreathVisualizer>()) guide.Stop();
        DestroySelf();
    }

    /// <summary>
    /// A state whose screen is not there yet would leave an empty panel with nobody to take input: says so once per
    /// press, and the panel stays up.
    /// </summary>
    protected bool CanShow(Enums.AppState state)
    {
        var app = Overlord.AppManager;
        if (app == null) return false;
        if (app.HasScreenFor(state)) return true;
        Logger.Write(Enums.LoggingLevel.Warning, GetType().Name, nameof(ReceiveInput), $"State {state} has no screen yet; the pause menu stays.");
        return false;
    }

    /// <summary>Switches to that state and removes the panel; false (and the panel stays) when the state has no screen.</summary>
    protected bool SwitchAndLeave(Enums.AppState state)
    {
        if (!CanShow(state)) return false;
        Overlord.AppManager!.SwitchState(state, true, false, false);
        DestroySelf();
        return true;
    }

    /// <summary>Removes the panel's object.</summary>
    protected void DestroySelf()
    {
        if (gameObject != null) Destroy(gameObject);
    }
}
