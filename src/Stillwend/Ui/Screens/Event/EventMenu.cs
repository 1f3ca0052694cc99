using System.Collections;
using Stillwend.Engine.Audio;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Scenes;
using Stillwend.Engine.Storage;
using Stillwend.Engine.Tweens;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>
/// The welcome of a live event opened by a deep link: it names the event's meditation, place and music over a reveal,
/// then starts the event's session (Continue, or by itself after 65 s) or goes back to the main menu (Ignore).
/// Starting the event counts one event attended.
/// </summary>
public sealed class EventMenu : Behaviour, InputReceiver
{
    private const string ClassName = nameof(EventMenu);

    /// <summary>The catalogue's deep-linked entries, taken when the screen starts.</summary>
    public List<DeepLinkedMeditation> Deep = new();

    /// <summary>The event shown.</summary>
    public DeepLinkedMeditation? deep_Chosen;

    /// <summary>Receives the event's audio clip once it is loaded (it is not played here).</summary>
    public AudioSource? EventAudio;

    /// <summary>Reference graphic of the detail fade; the fades never write it.</summary>
    public Image? EventText;

    /// <summary>The announcer's picture.</summary>
    public Image? AnnouncerPhoto;

    /// <summary>Receives the event's downloaded picture; reference graphic of the background fade, never written by it.</summary>
    public Image? CoverImage;

    /// <summary>The background picture: the entry's own event picture.</summary>
    public Image? FeaturedCoverImage;

    /// <summary>The label of the main-menu (ignore) button and its border.</summary>
    public Text? MainMenu;

    public Image? MainMenuBorder;

    /// <summary>The label of the begin (continue) button and its border.</summary>
    public Text? BeginEventText;

    public Image? BeginEventBorder;

    /// <summary>Seconds of every fade.</summary>
    public float fadeTime = 0.4f;

    /// <summary>The launch message that chose the event; emptied when the screen goes.</summary>
    public static string deepLinkMessage = "";

    /// <summary>The meditation's name and its shadow copy.</summary>
    public Text? Meditation, MeditationShadow;

    /// <summary>The environment's name and its shadow copy.</summary>
    public Text? Environment, EnvironmentShadow;

    /// <summary>The music track's name and its shadow copy.</summary>
    public Text? Music, MusicShadow;

    /// <summary>The three headings and their shadows.</summary>
    public Text? MeditationTitle, MeditationTitleShadow, EnvironmentTitle, EnvironmentTitleShadow, MusicTitle, MusicTitleShadow;

    /// <summary>The coloured background, faded as a group.</summary>
    public CanvasGroup? RainbowBG;

    /// <summary>Decorative dashes, each with an image.</summary>
    public GameObject[] dashes = [];

    /// <summary>Ids of the pending delayed calls; <see cref="secondCall"/> is never scheduled.</summary>
    public int zeroCall, firstCall, secondCall, thirdCall, fourthCall;

    /// <summary>Seconds from the start to the reveal, to the second detail fade and to the event's own start.</summary>
    public const float RevealAt = 3f, SecondRevealAt = 63f, AutoContinueAt = 65f;

    // Set by the first continue or ignore: a press in the frame of the 65 s call must not start the event twice.
    private bool _leaving;

    /// <summary>True once the screen has started the event or been ignored.</summary>
    public bool HasLeft => _leaving;

    protected override void Awake()
    {
        if (RightToLeft.IsCurrentLanguage) RightToLeft.MirrorChildren(transform);
    }

    protected override void Start()
    {
        Deep = Overlord.Instance?.SelectedConfig?.FeaturedContent.DeepLinkedMeditations ?? new();
        deep_Chosen = null;
        foreach (var entry in Deep)
            if (string.Equals(entry.DeepLinkMessage, deepLinkMessage, StringComparison.Ordinal))
            {
                deep_Chosen = entry;
                break;
            }
        if (deep_Chosen == null)
        {
            Logger.Write(Enums.LoggingLevel.Error, ClassName, nameof(Start),
                $"No event of the catalogue answers the deep-link message '{deepLinkMessage}'; going back to the main menu.");
            IgnoreEvent();
            return;
        }
        FillTexts(deep_Chosen);
        HideEverything();
        zeroCall = Tween.DelayedCall(RevealAt, BackgroundFadeIn);
        firstCall = Tween.DelayedCall(RevealAt, DetailFadeIn);
        thirdCall = Tween.DelayedCall(SecondRevealAt, () =>
        {
            DetailFadeIn();
            AnnouncerFadeOut();
        });
        fourthCall = Tween.DelayedCall(AutoContinueAt, ContinueEvent);
    }

    protected override void OnDestroy()
    {
        deepLinkMessage = "";
        CancelPendingCalls();
    }

    /// <summary>Continue starts the event as an event session, Ignore goes back to the main menu; both play the Select cue.</summary>
    public void ReceiveInput(InputWrapper capturedInput)
    {
        Logger.Write(Enums.LoggingLevel.Info, "[EventMenu] ReceiveInput: " + capturedInput.InputType);
        if (capturedInput.InputType != Enums.InputType.SelectWithValue || capturedInput.Value is not Enums.EventButton button) return;
        if (_leaving) return;
        switch (button)
        {
            case Enums.EventButton.IgnoreEvent:
                TriggerSelect();
                IgnoreEvent();
                break;
            case Enums.EventButton.ContinueEvent:
                AppManager.Session.MeditationEventType = Enums.MeditationEventType.Event;
                TriggerSelect();
                ContinueEvent();
                break;
        }
    }

    /// <summary>Starts the event's session: counts the event, writes the entry into the session and loads its place.</summary>
    public void ContinueEvent()
    {
        if (!BeginLeaving()) return;
        var session = AppManager.Session;
        session.MeditationEventType = Enums.MeditationEventType.Event;
        if (Overlord.Instance is { } root)
        {
            root.totalNumberOfEventsAttended++;
            Preferences.Current.SetInt("totalNumberOfEventsAttended", root.totalNumberOfEventsAttended);
            Preferences.Current.Save();
        }
        var app = Overlord.AppManager;
        if (deep_Chosen is { } entry)
        {
            var modes = Overlord.Instance?.SelectedConfig?.MeditationModes;
            // The end time goes in before the meditation: setting it clears the session's meditation.
            session.SetMeditationSettingValue(entry.MusicTrack);
            session.SetMeditationSettingValue(entry.EndTime);
            if (entry.Meditation is { } meditation)
            {
                session.SelectedMeditationMode = modes?.GetAudioMode();
                session.SetMeditationSettingValue(meditation);
            }
            else session.SelectedMeditationMode = modes?.GetTimedMode();
            session.SetMeditationSettingValue(entry.Environment);
            if (session.MeditationSettings.Environment is { } environment) app?.LoadScene(environment.SceneBuildIndex(), null);
            else Logger.Write(Enums.LoggingLevel.Warning, ClassName, nameof(ContinueEvent), $"The event '{entry.DeepLinkMessage}' names no environment; no place is loaded.");
        }
        if (app != null) app.showingEventScreen = false;
        Destroy(gameObject);
    }

    /// <summary>Goes back to the main menu: by a menu place when the onboarding meadow is loaded, else at once.</summary>
    public void IgnoreEvent()
    {
        if (!BeginLeaving()) return;
        if (Overlord.AppManager is { } app)
        {
            app.showingEventScreen = false;
            var meadow = Overlord.Instance?.onboardingEnvironment;
            if (meadow != null && SceneManager.GetActiveScene().buildIndex == meadow.SceneBuildIndex())
                app.StartRoutine(app.StartLoadingFrontMenuScene(false, false));
            else app.SwitchState(Enums.AppState.FrontMenu, true, false, false);
        }
        Destroy(gameObject);
    }

    /// <summary>
    /// The download-aware start: writes the choice into the session, queueing what must be downloaded, and goes
    /// forward by the navigation table.
    /// </summary>
    public void CheckDownloadAndProceed(bool isFeatured, MeditationSettings settings)
    {
        if (!BeginLeaving()) return;
        var session = AppManager.Session;
        var downloads = Overlord.DownloadManager;
        var modes = Overlord.Instance?.SelectedConfig?.MeditationModes;
        session.SetMeditationSettingValue(settings.MusicTrack);
        session.SetMeditationSettingValue(settings.EndTime);
        downloads?.ResetDownloadList();
        if (settings.Meditation is { } meditation)
        {
            session.SelectedMeditationMode = modes?.GetAudioMode();
            if (downloads != null && downloads.IsDownloadRequired(meditation)) downloads.PrepareDownload(meditation, false);
            else session.SetMeditationSettingValue(meditation);
        }
        else session.SelectedMeditationMode = modes?.GetTimedMode();
        if (downloads != null && downloads.IsDownloadRequired(settings.Environment)) downloads.PrepareDownload(settings.Environment, false);
        else session.SetMeditationSettingValue(settings.Environment);
        if (Overlord.AppManager is { } app)
        {
            // The screen leaves here, so the front menu may be reached again.
            app.showingEventScreen = false;
            app.SwitchState(app.GetForwardState(Enums.NavigationButton.None), true, false, false);
        }
        Destroy(gameObject);
    }

    /// <summary>Loads the event's picture and audio from the downloads folder, queueing their download when either is missing.</summary>
    public void DownloadEventFilesInApp()
    {
        if (deep_Chosen is not { } entry) return;
        var downloads = Overlord.DownloadManager;
        string folder = UserSettings.DownloadedContentFolder;
        bool required = downloads?.IsDownloadRequired(entry) ?? false;
        if (!required && IsDownloaded(folder, entry.EventAudioName) && IsDownloaded(folder, entry.EventImageName))
        {
            StartLoads();
            return;
        }
        if (downloads == null) return;
        downloads.PrepareDownload(entry, true);
        downloads.Download(update =>
        {
            if (update.HasErrors || !update.IsComplete) return;
            downloads.CompleteDownloadForEvent();
            StartLoads();
        });
    }

    private static bool IsDownloaded(string folder, string name) => name.Length > 0 && File.Exists(Path.Combine(folder, name));

    private void StartLoads()
    {
        if (this == null) return;
        StartRoutine(RetrieveEventImage());
        StartRoutine(RetrieveEventAudio());
    }

    private static string FileAddress(string name) => "file:///" + UserSettings.DownloadedContentFolder + "/" + name;

    /// <summary>Reads the event's picture from the downloads folder into <see cref="CoverImage"/>.</summary>
    public IEnumerator RetrieveEventImage()
    {
        string name = deep_Chosen?.EventImageName ?? "";
        EngineLog.Info(name);
        var request = LocalFileRequest.GetTexture(FileAddress(name));
        yield return request;
        if (request.isError || request.texture == null)
        {
            Logger.Write(Enums.LoggingLevel.Error, ClassName, nameof(RetrieveEventImage), request.error ?? "no picture");
            yield break;
        }
        if (CoverImage != null) CoverImage.sprite = Sprite.Create(request.texture);
    }

    /// <summary>Reads the event's audio from the downloads folder into <see cref="EventAudio"/>: WAV by its name, otherwise MPEG.</summary>
    public IEnumerator RetrieveEventAudio()
    {
        string name = deep_Chosen?.EventAudioName ?? "";
        EngineLog.Info(name);
        var type = name.EndsWith(".wav", StringComparison.Ordinal) ? AudioFileType.Wav : AudioFileType.Mpeg;
        var request = LocalFileRequest.GetAudioClip(FileAddress(name), type);
        yield return request;
        if (request.isError || request.audioClip == null)
        {
            Logger.Write(Enums.LoggingLevel.Error, ClassName, nameof(RetrieveEventAudio), request.error ?? "no audio");
            yield break;
        }
        var clip = request.audioClip;
        while (!clip.IsReady) yield return null;
        if (EventAudio != null) EventAudio.clip = clip;
    }

    // ---------------------------------------------------------------- the fades

    /// <summary>Fades in the background picture, the two buttons and the coloured background.</summary>
    public void BackgroundFadeIn() => Fade(CoverImage, 1f, a =>
    {
        SetAlpha(FeaturedCoverImage, a);
        SetAlpha(MainMenu, a);
        SetAlpha(MainMenuBorder, a);
        SetAlpha(BeginEventText, a);
        SetAlpha(BeginEventBorder, a);
        if (RainbowBG != null) RainbowBG.alpha = a;
    });

    /// <summary>Fades in the names, the headings and the dashes.</summary>
    public void DetailFadeIn() => Fade(EventText, 1f, WriteDetails);

    /// <summary>Fades out the names, the headings and the dashes.</summary>
    public void DetailFadeOut() => Fade(EventText, 0f, WriteDetails);

    /// <summary>Fades the announcer's picture out.</summary>
    public void AnnouncerFadeOut() => Fade(AnnouncerPhoto, 0f, a => SetAlpha(AnnouncerPhoto, a));

    /// <summary>Fades the announcer's picture in.</summary>
    public void AnnouncerFadeIn() => Fade(AnnouncerPhoto, 1f, a => SetAlpha(AnnouncerPhoto, a));

    private void Fade(Graphic? reference, float to, Action<float> write)
    {
        if (this == null || gameObject == null) return;
        Tween.Value(gameObject, reference != null ? reference.color.a : 0f, to, fadeTime, write);
    }

    private void WriteDetails(float a)
    {
        foreach (var text in DetailTexts()) SetAlpha(text, a);
        foreach (var dash in dashes)
            if (dash != null) SetAlpha(dash.GetComponent<Image>(), a);
    }

    private IEnumerable<Text?> DetailTexts()
    {
        yield return Meditation;
        yield return MeditationShadow;
        yield return Environment;
        yield return EnvironmentShadow;
        yield return Music;
        yield return MusicShadow;
        yield return MeditationTitle;
        yield return MeditationTitleShadow;
        yield return EnvironmentTitle;
        yield return EnvironmentTitleShadow;
        yield return MusicTitle;
        yield return MusicTitleShadow;
    }

    private void HideEverything()
    {
        SetAlpha(EventText, 0);
        SetAlpha(AnnouncerPhoto, 0);
        SetAlpha(CoverImage, 0);
        SetAlpha(FeaturedCoverImage, 0);
        SetAlpha(MainMenu, 0);
        SetAlpha(MainMenuBorder, 0);
        SetAlpha(BeginEventText, 0);
        SetAlpha(BeginEventBorder, 0);
        if (RainbowBG != null) RainbowBG.alpha = 0;
        WriteDetails(0);
    }

    private static void SetAlpha(Graphic? graphic, float a)
    {
        if (graphic == null) return;
        var c = graphic.color;
        c.a = a;
        graphic.color = c;
    }

    // ---------------------------------------------------------------- texts

    private void FillTexts(DeepLinkedMeditation entry)
    {
        // An event without a meditation is a timed session: its line shows the timed label instead of a name.
        string meditation = entry.Meditation != null ? entry.Meditation.DisplayName : TimedLabel(entry);
        Fill(Meditation, MeditationShadow, EnvironmentMenuButton.Upper(meditation));
        Fill(Environment, EnvironmentShadow, EnvironmentMenuButton.Upper(entry.Environment?.Name ?? ""));
        Fill(Music, MusicShadow, EnvironmentMenuButton.Upper(entry.MusicTrack?.DisplayName ?? ""));
        if (FeaturedCoverImage != null && entry.EventImage.Load() is { } picture) FeaturedCoverImage.sprite = picture;
    }

    /// <summary>"timer_infinite" for an open end, else the minutes and "timer_minutes".</summary>
    public static string TimedLabel(MeditationSettings entry)
    {
        var table = Overlord.Instance?.SelectedConfig?.Localization;
        string Translate(string id) => table?.GetLocalizationString(id) ?? id;
        return entry.MeditationLength > 0
            ? entry.MeditationLength.ToString(LanguageCulture.Of(LanguageCulture.Current)) + " " + Translate("timer_minutes")
            : Translate("timer_infinite");
    }

    private static void Fill(Text? text, Text? shadow, string value)
    {
        string language = LanguageCulture.CurrentTag;
        foreach (var t in (ReadOnlySpan<Text?>)[text, shadow])
        {
            if (t == null) continue;
            t.text = value;
            t.languageHint = language;
            MeditationSeriesMenu.FitLabel(t);
        }
    }

    // ---------------------------------------------------------------- leaving

    private bool BeginLeaving()
    {
        if (_leaving) return false;
        _leaving = true;
        CancelPendingCalls();
        return true;
    }

    private void CancelPendingCalls()
    {
        Tween.Cancel(zeroCall);
        Tween.Cancel(firstCall);
        Tween.Cancel(thirdCall);
        Tween.Cancel(fourthCall);
    }

    private static void TriggerSelect() => Overlord.Instance?.AudioManager?.TriggerSound(Enums.SoundCue.Select, false, null);
}
