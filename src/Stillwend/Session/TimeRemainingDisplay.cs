using Stillwend.Engine.Objects;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>
/// The session's quiet remaining-time readout: in a running session (state InSpot) the time left as minutes:seconds,
/// or the open-end mark for an open-ended timed session; nothing elsewhere.
/// </summary>
public sealed class TimeRemainingDisplay : Behaviour
{
    /// <summary>The remaining-time display.</summary>
    public GameObject? TimerDisplay;

    /// <summary>The mark of an open-ended session.</summary>
    public GameObject? UntimedDisplay;

    /// <summary>The time, written twice: front and shadow.</summary>
    public Text? TimerTextForeground, TimerTextBackground;

    private long _shownSeconds = -1;

    protected override void OnEnable() => HideBoth();

    protected override void OnDisable() => HideBoth();

    protected override void Update()
    {
        if (AppManager.AppState.AppState != Enums.AppState.InSpot)
        {
            HideBoth();
            return;
        }
        var settings = AppManager.Session.MeditationSettings;
        double left;
        if (settings.MeditationMode?.Mode == Mode.Timed)
        {
            if (settings.MeditationLength <= 0)
            {
                Show(TimerDisplay, false);
                Show(UntimedDisplay, true);
                return;
            }
            Show(UntimedDisplay, false);
            left = (settings.EndTime - Engine.Runtime.Time.Now).TotalSeconds;
        }
        else
        {
            var source = Overlord.Instance?.AudioManager?.MeditationAudio;
            var clip = source?.clip;
            if (source == null || clip == null || !source.isPlaying || clip.length - source.time == 0f)
            {
                Show(TimerDisplay, false);
                return;
            }
            left = Math.Truncate(clip.length - source.time);
        }
        if (!(left > 0))
        {
            Show(TimerDisplay, false);
            return;
        }
        long whole = (long)left;
        if (whole != _shownSeconds)
        {
            // The text changes once a second, so it is made only then.
            _shownSeconds = whole;
            string text = FormatTimeLeft(left);
            if (TimerTextForeground != null) TimerTextForeground.text = text;
            if (TimerTextBackground != null) TimerTextBackground.text = text;
        }
        Show(TimerDisplay, true);
    }

    /// <summary>
    /// The readout's text of a time left: whole minutes (full hours count 60 each, no leading zeros), ":", and the
    /// seconds of the last minute as two digits, fractions dropped: 65 min 30.9 s reads "65:30".
    /// </summary>
    public static string FormatTimeLeft(double secondsLeft)
    {
        long whole = secondsLeft > 0 ? (long)Math.Min(secondsLeft, long.MaxValue / 2) : 0;
        return (whole / 60).ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }

    private void HideBoth()
    {
        _shownSeconds = -1;
        Show(TimerDisplay, false);
        Show(UntimedDisplay, false);
    }

    private static void Show(GameObject? target, bool visible)
    {
        if (target != null && target.activeSelf != visible) target.SetActive(visible);
    }
}
