using System.Globalization;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Tweens;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>
/// The timer menu: the length of a timed session, open-ended or 5 to 70 minutes, with the clock time now and, while
/// the pointer rests on a length, the clock time the session would end. A choice writes the end time and the length
/// into the session and hands over to the navigation table.
/// </summary>
public sealed class TimerMenu : ContentMenu
{
    /// <summary>The value of the open-ended button.</summary>
    public const int OpenEnded = 0;

    /// <summary>The lengths offered: from one step to the longest, a step apart.</summary>
    public const int StepMinutes = 5, LongestMinutes = 70;

    /// <summary>Seconds of one button's pop-in, and the extra delay of each length after the open-ended one.</summary>
    public const float PopInSeconds = 0.5f, StaggerSeconds = 0.05f;

    /// <summary>The clocks' form: two-digit 12-hour clock, minutes, and the culture's AM or PM.</summary>
    public const string ClockFormat = "hh:mm tt";

    /// <summary>The completion clock with no length under the pointer.</summary>
    public const string NoCompletionTime = "-";

    private TimerMenuObjectsHolder? _objects;
    private int _lastMinutes;
    private readonly List<TimerButton> _buttons = new();

    // What each clock shows now, as a minute of the day and the culture it was written in: the texts are rewritten
    // only when one of them changes, so a frame that changes nothing formats nothing.
    private long _currentShownMinute = long.MinValue, _completionShownMinute = long.MinValue;
    private CultureInfo? _currentShownCulture, _completionShownCulture;

    /// <summary>The layout's references, or null when the layout is missing.</summary>
    public TimerMenuObjectsHolder? Objects => _objects;

    /// <summary>The hovered length in minutes; 0 when none is, or the open-ended one.</summary>
    public int LastMinutes => _lastMinutes;

    /// <summary>The buttons in their order: open-ended, then 5 to 70 minutes.</summary>
    public IReadOnlyList<TimerButton> Buttons => _buttons;

    /// <inheritdoc/>
    protected override void MenuSpecificSetup() => SetupMenu();

    /// <summary>Builds the menu: header, layout, the fifteen buttons and an empty completion time.</summary>
    public void SetupMenu()
    {
        var config = Overlord.Instance?.SelectedConfig;
        SetupMenu(config?.Localization.GetLocalizationString("timer_header") ?? "", null, 1, true);
        var container = _elements?.MainContentContainer != null ? _elements.MainContentContainer.transform : transform;
        var layout = config?.MenuElements.MeditationTimerLayout.Instantiate(container);
        _objects = layout?.GetComponent<TimerMenuObjectsHolder>();
        if (_objects == null)
        {
            if (layout != null) Destroy(layout);
            Logger.Write(Enums.LoggingLevel.Error, nameof(TimerMenu), nameof(SetupMenu),
                $"The template MenuElements.MeditationTimerLayout ('{config?.MenuElements.MeditationTimerLayout.Text}') gives no TimerMenuObjectsHolder; the timer menu shows no lengths.");
            return;
        }
        if (IsMirrored) RightToLeft.MirrorChildren(layout!.transform);
        foreach (var text in new[] { _objects.CurrentTime, _objects.CompletionTime })
            if (text != null) text.languageHint = LanguageCulture.CurrentTag;

        var grid = _objects.ButtonGrid != null ? _objects.ButtonGrid : layout!.transform;
        var template = config!.MenuElements.MeditationTimerButton;
        Spawn(template, grid, OpenEnded, 0f);
        for (int m = StepMinutes, i = 1; m <= LongestMinutes; m += StepMinutes, i++) Spawn(template, grid, m, StaggerSeconds * i);
        SetCompletionText(NoCompletionTime);
    }

    private void Spawn(TemplateRef template, Transform grid, int minutes, float delay)
    {
        var made = template.Instantiate(grid);
        var button = made?.GetComponent<TimerButton>();
        if (button == null)
        {
            if (made != null) Destroy(made);
            if (_buttons.Count == 0 && minutes == OpenEnded)
                Logger.Write(Enums.LoggingLevel.Error, nameof(TimerMenu), nameof(SetupMenu),
                    $"The template MenuElements.MeditationTimerButton ('{template.Text}') gives no TimerButton; the timer menu shows no lengths.");
            return;
        }
        button.SetupButton(minutes);
        _buttons.Add(button);
        button.GetComponent<AnimatingObject>()?.AnimateIn(PopInSeconds, delay, Ease.OutBounce);
    }

    /// <inheritdoc/>
    public override void ReceiveInput(InputWrapper capturedInput)
    {
        switch (capturedInput.InputType)
        {
            case Enums.InputType.SelectWithValue:
                if (!TryReadMinutes(capturedInput.Value, out int chosen)) return;
                var session = AppManager.Session;
                if (chosen != OpenEnded)
                {
                    session.SetMeditationSettingValue(Time.Now.AddMinutes(chosen));
                    session.SetMeditationSettingValue(chosen);
                }
                else session.SetMeditationSettingValue(DateTime.MaxValue);
                if (Overlord.AppManager is { } app) SwitchToNewState(app.GetForwardState(Enums.NavigationButton.None), true);
                break;
            case Enums.InputType.OnHoverWithValue:
                if (!TryReadMinutes(capturedInput.Value, out int hovered)) return;
                SetCompletionText(hovered == OpenEnded ? NoCompletionTime : Time.Now.AddMinutes(hovered).ToString("t", Culture));
                _lastMinutes = hovered;
                break;
            case Enums.InputType.OffHoverWithValue:
                if (TryReadMinutes(capturedInput.Value, out int left) && left == _lastMinutes) _lastMinutes = 0;
                break;
            case Enums.InputType.Back:
                if (Overlord.AppManager is { } back) SwitchToNewState(back.GetBackState(), false);
                break;
        }
    }

    /// <summary>The clocks, every frame; a text changes only when its minute or culture does.</summary>
    protected override void Update()
    {
        if (_objects == null) return;
        var now = Time.Now;
        var culture = Culture;
        long minute = now.Ticks / TimeSpan.TicksPerMinute;
        if (_objects.CurrentTime != null && (minute != _currentShownMinute || !ReferenceEquals(culture, _currentShownCulture)))
        {
            _objects.CurrentTime.text = ClockText(now, culture);
            _currentShownMinute = minute;
            _currentShownCulture = culture;
        }
        if (_objects.CompletionTime == null) return;
        if (_lastMinutes == 0)
        {
            if (_completionShownMinute != long.MinValue) SetCompletionText(NoCompletionTime);
            return;
        }
        var end = now.AddMinutes(_lastMinutes);
        long endMinute = end.Ticks / TimeSpan.TicksPerMinute;
        if (endMinute == _completionShownMinute && ReferenceEquals(culture, _completionShownCulture)) return;
        _objects.CompletionTime.text = ClockText(end, culture);
        _completionShownMinute = endMinute;
        _completionShownCulture = culture;
    }

    // Every minute of the day in a culture's clock form, written once per culture: the clocks turn without making a string.
    private static readonly Dictionary<CultureInfo, string[]> s_clockFaces = new();

    /// <summary>The time in the clocks' form (<see cref="ClockFormat"/>) in that culture.</summary>
    internal static string ClockText(DateTime time, CultureInfo culture)
    {
        if (!s_clockFaces.TryGetValue(culture, out var faces))
        {
            faces = new string[24 * 60];
            var midnight = new DateTime(2000, 1, 1);
            for (int m = 0; m < faces.Length; m++) faces[m] = midnight.AddMinutes(m).ToString(ClockFormat, culture);
            s_clockFaces[culture] = faces;
        }
        return faces[time.Hour * 60 + time.Minute];
    }

    /// <summary>The culture the clocks are written in: the interface language's, so AM and PM read as its readers expect.</summary>
    private static CultureInfo Culture => LanguageCulture.Of(LanguageCulture.Current);

    // A text written outside the per-frame step (the dash, or the hover's short form): the next frame writes the
    // clock form again whenever a length is hovered.
    private void SetCompletionText(string value)
    {
        if (_objects?.CompletionTime != null) _objects.CompletionTime.text = value;
        _completionShownMinute = long.MinValue;
        _completionShownCulture = null;
    }

    /// <summary>Reads a selection or hover value as whole minutes; anything else is left alone with one trace line.</summary>
    private static bool TryReadMinutes(object? value, out int minutes)
    {
        minutes = 0;
        switch (value)
        {
            case int n:
                minutes = n;
                return true;
            case IConvertible number and not string and not bool:
                try
                {
                    minutes = number.ToInt32(CultureInfo.InvariantCulture);
                    return true;
                }
                catch (Exception e) when (e is InvalidCastException or OverflowException or FormatException)
                {
                    break;
                }
        }
        Logger.Write(Enums.LoggingLevel.Warning, nameof(TimerMenu), nameof(ReceiveInput), $"A timer value that is no number of minutes ('{value}') is ignored.");
        return false;
    }
}
