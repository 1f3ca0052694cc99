using System.Collections;
using System.Globalization;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Routines;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Tweens;
using Stillwend.Engine.Ui;
using Stillwend.Engine.Vr;

namespace Stillwend;

/// <summary>
/// The first screen of the main road: the featured panel of hand-picked quick meditations, the quick starts, the way
/// into a custom meditation and the buttons of the other roads. It writes the user's pick into the session and starts
/// quick and featured sessions itself; it leaves for other screens through the state machine.
/// </summary>
public sealed partial class FrontMenu : Behaviour, InputReceiver, IPointerEnterHandler, IPointerExitHandler
{
    private const string ClassName = nameof(FrontMenu);

    /// <summary>Developer readout of the hand-ray offsets; the shipped layout leaves it out.</summary>
    public Text? handRayRotationOffsetsText;

    /// <summary>The bullet buttons exist.</summary>
    public bool bulletButtonsSpawned;

    /// <summary>The featured picture.</summary>
    public Image? FeaturedMeditationImage;

    /// <summary>The featured environment's name and its shadow.</summary>
    public Text? FeaturedMeditationText, FeaturedMeditationTextShadow;

    /// <summary>The name last shown in the featured panel.</summary>
    public string _featuredMeditationText = "";

    /// <summary>Developer readouts of the rendering settings and of the video copy; the shipped layout leaves them out.</summary>
    public Text? DebugTextRendering, DebugTextVideo;

    /// <summary>Parent of the bullet buttons.</summary>
    public Transform? FeaturedMeditationBulletParent;

    /// <summary>The featured start button, with its group alpha.</summary>
    public CanvasGroup? StartFeaturedMeditationButton;

    /// <summary>The right-hand column of buttons, with its group alpha.</summary>
    public CanvasGroup? RightSide;

    /// <summary>The whole featured panel: hidden when there is nothing to feature.</summary>
    public GameObject? FeaturedPanel;

    /// <summary>The texts and buttons over the picture: mirrored for a language read from the right, the drifting picture left in place.</summary>
    public Transform? FeaturedOverlay;

    /// <summary>The featured item shown in the panel; a featured start plays it.</summary>
    public QuickMeditation? _selectedFeaturedQuickMeditation;

    /// <summary>One bullet per featured item.</summary>
    public readonly List<GenericButton> _bulletButtons = new();

    /// <summary>Seconds of one fade of the featured panel.</summary>
    public float _fadeTimeOneWay = 0.25f;

    /// <summary>The featured panel's state.</summary>
    public Enums.FadingState _fadingState = Enums.FadingState.FadedIn;

    /// <summary>Ids of the running picture and name fades; -1 when none.</summary>
    public int _imageFadeID = -1, _textFadeID = -1;

    /// <summary>Ids of fades of the start button and the right side; nothing starts them, <see cref="CancelAllTweens"/> honours them.</summary>
    public int startFeaturedMeditationButtonFadeID = -1, rightSideFadeID = -1;

    /// <summary>Carried for completeness; nothing reads it.</summary>
    public bool canDestroyMenu;

    /// <summary>Seconds the start button and the right side take to fade in.</summary>
    public float fadeInTime = 1f;

    /// <summary>The menu's position on the left of the rendering readout's frame counter.</summary>
    public static readonly System.Numerics.Vector3 FrameCounterPosition = new(380f, -70f, 0f);

    private Routine? _contentFadeIn;
    private bool _warnedNothingFeatured;

    private static Session Session => AppManager.Session;

    private static Config? Config => Overlord.Instance?.SelectedConfig;

    private static Enums.StillwendVersion Edition => Config?.AppInformation.StillwendVersion ?? Enums.StillwendVersion.Stillwend;

    /// <summary>Creation: the quick-meditation lists, then the first display.</summary>
    protected override void Awake()
    {
        if (RightToLeft.IsCurrentLanguage)
        {
            // Rows read from the right; the drifting picture keeps its place, its travel being authored in world x.
            if (FeaturedOverlay != null) RightToLeft.MirrorChildren(FeaturedOverlay);
            if (RightSide != null) RightToLeft.MirrorChildren(RightSide.transform);
        }
        MakeFadeCallbacks();
        PopulateQuickMeditationLists();
        Display();
    }

    /// <summary>The first frame: loading icon off, canvas ahead of the user, readouts, full-volume interface cues.</summary>
    protected override void Start()
    {
        var root = Overlord.Instance;
        if (root?.InGameElements?.LoadingIcon is { } icon) icon.SetActive(false);
        Overlord.AppManager?.MoveCanvasToInFrontOfUser();
        if (root?.FPSCounter != null) root.FPSCounter.transform.localPosition = FrameCounterPosition;
        if (DebugTextRendering != null)
        {
            DebugTextRendering.text = RenderingReadout();
            DebugTextRendering.gameObject.SetActive(false);
        }
        if (DebugTextVideo != null) DebugTextVideo.gameObject.SetActive(true);
        if (root?.AudioManager is { } audio)
        {
            if (audio.Select != null) audio.Select.volume = 1f;
            if (audio.OnHover != null) audio.OnHover.volume = 1f;
        }
    }

    /// <summary>Every frame: the featured panel's fade-in step.</summary>
    protected override void Update() => FeaturedPanelStep();

    /// <summary>Shows the menu: bullets (once), the main-menu mix, the first featured item at once, the content fade-in.</summary>
    public void Display()
    {
        var root = Overlord.Instance;
        var featured = root?.featuredQuickMeditations;
        if (!bulletButtonsSpawned)
        {
            SpawnBullets(featured);
            bulletButtonsSpawned = true;
        }
        root?.AudioManager?.SwitchToMainMenuSnapshot();
        Session.IsSpotPrepared = false;

        bool anything = featured is { Count: > 0 };
        // With nothing to feature, there is no first item: the panel and its start button step aside.
        if (FeaturedPanel != null) FeaturedPanel.SetActive(anything);
        if (StartFeaturedMeditationButton != null) StartFeaturedMeditationButton.gameObject.SetActive(anything);
        if (anything)
        {
            _selectedFeaturedQuickMeditation = featured![0];
            UpdateFeaturedMeditationContent(true);
            // The bullet of the item shown stays lit, as a hover leaves it.
            foreach (var bullet in _bulletButtons)
                if (bullet.IsAlive && ReferenceEquals(bullet.ValueObject, _selectedFeaturedQuickMeditation)) bullet.DisplayAsPressed(false);
                else if (bullet.IsAlive) bullet.DontDisplayAsPressed();
        }
        else
        {
            _selectedFeaturedQuickMeditation = null;
            if (!_warnedNothingFeatured)
                Logger.Write(Enums.LoggingLevel.Warning, ClassName, nameof(Display), "There are no quick meditations to feature; the featured panel is hidden.");
            _warnedNothingFeatured = true;
        }
        // A second display restarts the fade-in rather than running a second one beside it.
        StopRoutine(_contentFadeIn);
        _contentFadeIn = StartRoutine(FadeInContent());
        Overlord.AppManager?.LoadedFrontMenu();
    }

    private void SpawnBullets(List<QuickMeditation>? featured)
    {
        var template = Config?.MenuElements?.FeaturedMeditationBullet;
        if (featured == null || featured.Count == 0) return;
        var loaded = template is { IsSet: true } ? template.Load() : null;
        if (loaded == null)
        {
            Logger.Write(Enums.LoggingLevel.Warning, ClassName, nameof(Display), "The template MenuElements.FeaturedMeditationBullet is missing; the featured panel has no bullets.");
            return;
        }
        foreach (var item in featured)
        {
            var bullet = Instantiate(loaded, FeaturedMeditationBulletParent);
            bullet.name = "Featured Bullet " + item.name;
            var button = bullet.GetComponent<GenericButton>();
            if (button == null) continue;
            button.SetupButton(item);
            _bulletButtons.Add(button);
        }
    }

    /// <summary>Fades the start button and the right side in together over <see cref="fadeInTime"/>.</summary>
    private IEnumerator FadeInContent()
    {
        EngineLog.Info("[FrontMenu] StartFeaturedMeditationButton present: " + (StartFeaturedMeditationButton != null));
        EngineLog.Info("[FrontMenu] RightSide present: " + (RightSide != null));
        EngineLog.Info("[FrontMenu] StartFeaturedMeditationButton group alpha present: " + (StartFeaturedMeditationButton != null));
        EngineLog.Info("[FrontMenu] RightSide group alpha present: " + (RightSide != null));
        var start = StartFeaturedMeditationButton;
        var right = RightSide;
        if (start == null) yield break;
        start.alpha = 0f;
        if (right != null) right.alpha = 0f;
        while (start.alpha < 1f)
        {
            yield return null;
            float step = Time.deltaTime / Math.Max(1e-4f, fadeInTime);
            start.alpha += step;
            if (right != null) right.alpha += step;
        }
    }

    /// <inheritdoc/>
    public void ReceiveInput(InputWrapper capturedInput)
    {
        Logger.Write(Enums.LoggingLevel.Info, "[FrontMenu] ReceiveInput: " + capturedInput.InputType);
        switch (capturedInput.InputType)
        {
            case Enums.InputType.SelectWithValue when capturedInput.Value is Enums.FrontMenuButtonType type:
                OnFrontMenuButton(type, capturedInput);
                break;
            case Enums.InputType.SelectWithValue when capturedInput.Value is QuickMeditation:
                Session.MeditationEventType = Enums.MeditationEventType.QuickMeditation;
                Cue();
                QuickMeditation(true);
                break;
            case Enums.InputType.OnHoverWithValue when capturedInput.Value is QuickMeditation hovered:
                OnBulletHover(hovered, capturedInput.CallingButton);
                break;
            case Enums.InputType.Back:
            case Enums.InputType.ControllerBack:
                if (Edition is Enums.StillwendVersion.Solenne or Enums.StillwendVersion.Drowsen) VrRuntime.Instance.RequestQuitConfirmation();
                break;
        }
    }

    private void OnFrontMenuButton(Enums.FrontMenuButtonType type, InputWrapper input)
    {
        var app = Overlord.AppManager;
        switch (type)
        {
            case Enums.FrontMenuButtonType.FeaturedMeditation:
                Session.SleepModeOn = false;
                Session.MeditationEventType = Enums.MeditationEventType.QuickMeditation;
                Cue();
                QuickMeditation(true);
                break;
            case Enums.FrontMenuButtonType.QuickMeditation:
                Session.SleepModeOn = false;
                if (Overlord.ScreenFader is { IsFading: true }) return;
                Session.MeditationEventType = Enums.MeditationEventType.QuickMeditation;
                Cue();
                if ((input.CallingButton as FrontMenuButton)?.optionalQuickMeditationSettingsMeta is { } preset) QuickMeditationMeta(preset);
                else QuickMeditation(false);
                break;
            case Enums.FrontMenuButtonType.QuickRelaxation:
                if (Config?.CommercialFeatures.NetworkConfig.AppNetworkingMode == Enums.AppNetworkingMode.Server && !input.WasLocal) return;
                Session.MeditationEventType = Enums.MeditationEventType.QuickMeditation;
                Cue();
                QuickMeditation(false);
                break;
            case Enums.FrontMenuButtonType.CustomMeditation:
                Session.SleepModeOn = false;
                Session.MeditationEventType = Enums.MeditationEventType.CustomMeditation;
                Cue();
                app?.SwitchState(Enums.AppState.EnvironmentMenu, true, false, false);
                Session.MeditationEventType = Enums.MeditationEventType.CustomMeditation;
                Leave();
                break;
            case Enums.FrontMenuButtonType.Options:
                Cue();
                app?.SwitchState(Enums.AppState.OptionsMenu, true, false, false);
                Leave();
                break;
            case Enums.FrontMenuButtonType.UserStats:
                Cue();
                app?.SwitchState(Enums.AppState.UserStatsScreen, true, false, false);
                break;
            case Enums.FrontMenuButtonType.FloatingThroughScenes:
                Session.SleepModeOn = false;
                Cue();
                FloatingThroughScenes();
                break;
            case Enums.FrontMenuButtonType.CreateRoom:
                Cue();
                Overlord.Instance?.PlatformManagerStillwend?.CallFriendOnClick();
                break;
            case Enums.FrontMenuButtonType.Sleep:
                Session.MeditationEventType = Enums.MeditationEventType.SleepMeditation;
                Session.SleepModeOn = true;
                Cue();
                app?.SwitchState(app.userHasSeenSleepModeInfoPanel ? Enums.AppState.EnvironmentMenu : Enums.AppState.SleepModeInfoPanel_1, true, false, false);
                Leave();
                break;
        }
    }

    private void OnBulletHover(QuickMeditation hovered, ContentButton? caller)
    {
        _selectedFeaturedQuickMeditation = hovered;
        foreach (var bullet in _bulletButtons)
            if (bullet.IsAlive && !ReferenceEquals(bullet, caller)) bullet.DontDisplayAsPressed();
        caller?.DisplayAsPressed(false);
        if (!string.Equals(hovered.Spot?.Environment?.Name, _featuredMeditationText, StringComparison.Ordinal))
            UpdateFeaturedMeditationContent(false);
    }

    /// <summary>
    /// A quick start: the stored index picks the preset (or the featured item shown, when <paramref name="featured"/>),
    /// the next index is stored, the session is filled and the place loads. A stored index outside the list counts as 0.
    /// </summary>
    public void QuickMeditation(bool featured)
    {
        var all = Overlord.Instance?.allQuickMeditations;
        int count = all?.Count ?? 0;
        if (count == 0)
        {
            Logger.Write(Enums.LoggingLevel.Warning, ClassName, nameof(QuickMeditation), "There are no quick meditations; the quick start does nothing.");
            return;
        }
        int i = UserSettings.GetCurrentQuickMeditationIndex();
        if (i < 0 || i >= count)
        {
            Logger.Write(Enums.LoggingLevel.Warning, ClassName, nameof(QuickMeditation),
                string.Create(CultureInfo.InvariantCulture, $"The stored CurrentQuickMeditationIndex {i} is outside the {count} quick meditations; 0 is used."));
            i = 0;
        }
        UserSettings.SetCurrentQuickMeditationIndex(i < count - 1 ? i + 1 : 0);
        var item = featured ? _selectedFeaturedQuickMeditation : all![i];
        if (item == null)
        {
            Logger.Write(Enums.LoggingLevel.Warning, ClassName, nameof(QuickMeditation), "No featured quick meditation is shown; the featured start does nothing.");
            return;
        }
        StartQuickMeditation(item);
    }

    /// <summary>A quick start with a fixed preset; the stored index is left alone.</summary>
    public void QuickMeditationMeta(QuickMeditation quickMeditationSettings) => StartQuickMeditation(quickMeditationSettings);

    private void StartQuickMeditation(QuickMeditation item)
    {
        var session = Session;
        session.MeditationEventType = Enums.MeditationEventType.QuickMeditation;
        session.SetMeditationSettingValue(item.Spot?.Environment);
        session.SetMeditationSettingValue(item.Meditation);
        session.SetMeditationSettingValue(item.MusicTrack);
        var modes = Config?.MeditationModes;
        session.SelectedMeditationMode = item.Meditation != null ? modes?.GetAudioMode() : modes?.GetTimedMode();
        var environment = session.MeditationSettings.Environment;
        if (environment != null) Overlord.AppManager?.LoadScene(environment.SceneBuildIndex(), null);
        else Logger.Write(Enums.LoggingLevel.Warning, ClassName, nameof(QuickMeditation), $"The quick meditation '{item.name}' has no place; nothing is loaded.");
        Leave();
    }

    /// <summary>Opens the float-through-scenes road: its access path, then the environment groups.</summary>
    public void FloatingThroughScenes()
    {
        AppManager.AppState.MenuAccessPath = Enums.MenuAccessPath.FloatingThroughScenesFrontMenu;
        Overlord.AppManager?.SwitchState(Enums.AppState.EnvironmentGroupsMenu, true, false, false);
        Leave();
    }

    /// <summary>Marks the session as a featured meditation of the meditation session type.</summary>
    public void FeaturedMeditation()
    {
        Session.SelectedSessionType = Config?.SessionTypes.GetMeditatationType();
        Session.MeditationEventType = Enums.MeditationEventType.FeaturedMeditation;
    }

    /// <summary>Takes a complete choice made elsewhere: the session type by whether it has a meditation, then the download check.</summary>
    public void NetworkMeditation(MeditationSettings meditationSettings)
    {
        Logger.Write(Enums.LoggingLevel.Warning, "In NetworkMeditation");
        var types = Config?.SessionTypes;
        if (meditationSettings.Meditation == null)
        {
            Logger.Write(Enums.LoggingLevel.Warning, "meditationSettings.Meditation is null");
            Session.SelectedSessionType = types?.GetRelaxationMode();
            Logger.Write(Enums.LoggingLevel.Warning, "Got relaxation mode");
        }
        else
        {
            Logger.Write(Enums.LoggingLevel.Warning, "meditationSettings.Meditation is not null");
            Session.SelectedSessionType = types?.GetMeditatationType();
            Logger.Write(Enums.LoggingLevel.Warning, "Got meditation mode");
        }
        Logger.Write(Enums.LoggingLevel.Warning, "Going to download");
        CheckDownloadAndProceed(false, meditationSettings);
    }

    /// <summary>
    /// Writes a complete choice into the session, queueing downloads where needed, then goes on: to the featured scene,
    /// or forward by the table. A failing step stops the rest with one Warning and the menu stays.
    /// </summary>
    public void CheckDownloadAndProceed(bool isFeatured, MeditationSettings meditationSettings)
    {
        try
        {
            var session = Session;
            var app = Overlord.AppManager;
            var downloads = Overlord.DownloadManager;
            var modes = Config?.MeditationModes;
            session.SetMeditationSettingValue(meditationSettings.MusicTrack);
            session.SetMeditationSettingValue(Edition == Enums.StillwendVersion.Drowsen ? DateTime.MaxValue : meditationSettings.EndTime);
            downloads?.ResetDownloadList();
            if (meditationSettings.Meditation is { } meditation)
            {
                session.SelectedMeditationMode = modes?.GetAudioMode();
                if (downloads != null && downloads.IsDownloadRequired(meditation)) downloads.PrepareDownload(meditation, false);
                else session.SetMeditationSettingValue(meditation);
            }
            else session.SelectedMeditationMode = modes?.GetTimedMode();
            Logger.Write(Enums.LoggingLevel.Warning, "In check download and proceed 8");
            var environment = meditationSettings.Environment;
            if (downloads != null && downloads.IsDownloadRequired(environment)) downloads.PrepareDownload(environment, false);
            else session.SetMeditationSettingValue(environment);
            Logger.Write(Enums.LoggingLevel.Warning, "In check download and proceed 9");
            if (app == null) throw new InvalidOperationException("there is no state machine");
            if (isFeatured) app.LoadScene(app.featuredMeditationSceneIndex, null);
            else app.SwitchState(app.GetForwardState(Enums.NavigationButton.QuickMeditation), true, false, false);
            Leave();
        }
        catch (Exception e)
        {
            Logger.Write(Enums.LoggingLevel.Warning, "In check download and proceed error: " + e.Message);
        }
    }

    /// <summary>Stops the menu's tweens and routines before it goes.</summary>
    public void CancelAllTweens()
    {
        CancelById(_imageFadeID);
        CancelById(_textFadeID);
        CancelById(startFeaturedMeditationButtonFadeID);
        CancelById(rightSideFadeID);
        Tween.Cancel(gameObject);
        if (StartFeaturedMeditationButton != null) Tween.Cancel(StartFeaturedMeditationButton.gameObject);
        if (RightSide != null) Tween.Cancel(RightSide.gameObject);
        StopAllRoutines();
    }

    private static void CancelById(int id)
    {
        if (id != -1) Tween.Cancel(id);
    }

    private void Leave()
    {
        CancelAllTweens();
        Destroy(gameObject);
    }

    private static void Cue() => Overlord.Instance?.AudioManager?.TriggerSound(Enums.SoundCue.Select, false, null);

    /// <summary>The pointer enters the menu's panel: the gaze icon shows and the hand switcher's pointer lines are on.</summary>
    public void OnPointerEnter(PointerEventData eventData) => SetPointerOnPanel(true);

    /// <summary>The pointer leaves the menu's panel: the gaze icon hides and the pointer lines are off.</summary>
    public void OnPointerExit(PointerEventData eventData) => SetPointerOnPanel(false);

    private static void SetPointerOnPanel(bool on)
    {
        var elements = Overlord.Instance?.InGameElements;
        if (elements?.GazeIcon != null) elements.GazeIcon.SetActive(on);
        elements?.InputHandSwitcher?.ToggleLines(on);
    }

    /// <summary>Writes the video-copy flags into the video readout; nothing without one.</summary>
    public void UpdateDebugTextVideo(bool doneWritingVideoToVideosFolder, bool doneStreamingVideoToPersistentData)
    {
        if (DebugTextVideo == null) return;
        DebugTextVideo.text = "DONE WRITING VIDEO TO VIDEOS FOLDER: " + (doneWritingVideoToVideosFolder ? "True" : "False")
            + "\nDONE STREAMING VIDEO TO PERSISTENTDATA: " + (doneStreamingVideoToPersistentData ? "True" : "False");
    }

    /// <summary>Writes the root object's six hand-ray offsets into the hand-ray readout; nothing without one.</summary>
    public void UpdateHandRayRotationOffsetsText()
    {
        if (handRayRotationOffsetsText == null || Overlord.Instance is not { } root) return;
        var c = CultureInfo.InvariantCulture;
        handRayRotationOffsetsText.text = "LEFT HAND RAY ROTATION OFFSET X: " + root.leftHandRayToolRotationOffsetX.ToString(c)
            + "\nLEFT HAND RAY ROTATION OFFSET Y: " + root.leftHandRayToolRotationOffsetY.ToString(c)
            + "\nLEFT HAND RAY ROTATION OFFSET Z: " + root.leftHandRayToolRotationOffsetZ.ToString(c)
            + "\nRIGHT HAND RAY ROTATION OFFSET X: " + root.rightHandRayToolRotationOffsetX.ToString(c)
            + "\nRIGHT HAND RAY ROTATION OFFSET Y: " + root.rightHandRayToolRotationOffsetY.ToString(c)
            + "\nRIGHT HAND RAY ROTATION OFFSET Z: " + root.rightHandRayToolRotationOffsetZ.ToString(c);
    }

    private static string RenderingReadout()
    {
        var vr = VrRuntime.Instance;
        var rig = Overlord.Instance?.OVRCameraRig;
        var c = CultureInfo.InvariantCulture;
        return "FIXED FOVEATED RENDERING LEVEL: " + vr.Display.FixedFoveatedRenderingLevel
            + "\nMIN RENDER SCALE: " + (rig?.minRenderScale ?? 0f).ToString(c)
            + "\nMAX RENDER SCALE: " + (rig?.maxRenderScale ?? 0f).ToString(c);
    }
}
