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
            // The text changes once a second; it is written into each text's own buffer, so the readout allocates nothing.
            _shownSeconds = whole;
            Span<char> text = stackalloc char[MaxTextLength];
            text = text[..FormatTimeLeft(left, text)];
            TimerTextForeground?.SetText(text);
            TimerTextBackground?.SetText(text);
        }
        Show(TimerDisplay, true);
    }

    /// <summary>
    /// The readout's text of a time left: whole minutes (full hours count 60 each, no leading zeros), ":", and the
    /// seconds of the last minute as two digits, fractions dropped: 65 min 30.9 s reads "65:30".
    /// </summary>
    public static string FormatTimeLeft(double secondsLeft)
    {
        Span<char> text = stackalloc char[MaxTextLength];
        return new string(text[..FormatTimeLeft(secondsLeft, text)]);
    }

    /// <summary>The longest text of the rule: the minutes of the largest whole seconds, a colon and two digits.</summary>
    private const int MaxTextLength = 24;

    /// <summary>Writes the text of <see cref="FormatTimeLeft(double)"/> into a buffer of at least 24 characters; the length written.</summary>
    public static int FormatTimeLeft(double secondsLeft, Span<char> into)
    {
        long whole = secondsLeft > 0 ? (long)Math.Min(secondsLeft, long.MaxValue / 2) : 0;
        (whole / 60).TryFormat(into, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        into[n++] = ':';
        (whole % 60).TryFormat(into[n..], out int s, "00", System.Globalization.CultureInfo.InvariantCulture);
        return n + s;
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
