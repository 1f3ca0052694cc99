using System.Collections;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>
/// The completion screen: the place's screenshot, and, when a next meditation of the series follows, a countdown
/// that starts it when it runs out. Its buttons reach the session runner through the input hub.
/// </summary>
public sealed class MeditationCompleteMenu : Behaviour
{
    /// <summary>Receives the place's screenshot.</summary>
    public Image? EnvironmentImage;

    /// <summary>The countdown's label; hidden with no countdown.</summary>
    public Text? NextTimerText1;

    /// <summary>The countdown's seconds.</summary>
    public Text? NextTimerText2;

    /// <summary>The countdown's button; hidden with no countdown.</summary>
    public GameObject? NextTimerButton;

    /// <summary>Seconds until the next meditation starts; counts down every frame.</summary>
    public float TimeUntilNextMeditationStarts = 15f;

    private bool _noCountdown, _nextStarted;
    private int _shownSeconds = int.MinValue;

    protected override void Awake()
    {
        if (RightToLeft.IsCurrentLanguage) RightToLeft.MirrorChildren(transform);
    }

    protected override void Start()
    {
        var environment = AppManager.Session.MeditationSettings.Environment;
        StartRoutine(LoadAndAssignSprite(environment?.ImageFileName ?? ""));
        _noCountdown = HasNoNextMeditation();
        if (!_noCountdown) return;
        if (NextTimerText1 != null) NextTimerText1.gameObject.SetActive(false);
        if (NextTimerText2 != null) NextTimerText2.gameObject.SetActive(false);
        if (NextTimerButton != null) NextTimerButton.SetActive(false);
    }

    protected override void Update()
    {
        if (_noCountdown || _nextStarted) return;
        int whole = (int)TimeUntilNextMeditationStarts;
        if (whole != _shownSeconds && NextTimerText2 != null)
        {
            _shownSeconds = whole;
            NextTimerText2.text = whole.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        TimeUntilNextMeditationStarts -= Engine.Runtime.Time.deltaTime;
        if (TimeUntilNextMeditationStarts > 0f) return;
        // Once: the runner's load takes a few frames to remove the screen.
        _nextStarted = true;
        Overlord.MeditationManager?.GoToNextMeditationInSeries();
    }

    /// <summary>Removes the screen.</summary>
    public void DestroySelf() => Destroy(gameObject);

    /// <summary>Routine: shows the place's screenshot from the screenshots pack.</summary>
    public IEnumerator LoadAndAssignSprite(string fileName)
        => EnvironmentScreenshot.LoadAndAssign(nameof(MeditationCompleteMenu), fileName, () => IsAlive ? EnvironmentImage : null);

    /// <summary>
    /// True when no next meditation is offered: a timed session (the selected mode, else the mode the session's
    /// choice implies), the last of its series, or a float through the places.
    /// </summary>
    public static bool HasNoNextMeditation()
    {
        var session = AppManager.Session;
        var mode = session.SelectedMeditationMode?.Mode ?? session.MeditationSettings.MeditationMode?.Mode;
        return mode == Mode.Timed
               || Overlord.MeditationManager?.GetNextMeditationInSeries() == null
               || AppManager.AppState.AppState == Enums.AppState.FloatingThroughScenes;
    }
}
