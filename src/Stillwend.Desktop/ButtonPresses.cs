using System.Globalization;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Vr;

namespace Stillwend.Desktop;

/// <summary>A controller button to press once the application has run for the given seconds (the --press option).</summary>
/// <param name="Button">The virtual controller button.</param>
/// <param name="Seconds">The application second at which it goes down; it is released in the next frame.</param>
internal sealed record ButtonPress(VrInput.Button Button, double Seconds)
{
    /// <summary>The buttons a press may name: the single buttons of the controller set.</summary>
    public static IEnumerable<VrInput.Button> Buttons =>
        Enum.GetValues<VrInput.Button>().Where(b => b != VrInput.Button.None && b != VrInput.Button.Any);

    /// <summary>Reads "NAME@SECONDS" (Start@40, back@12.5); null with the reason when the text is not one.</summary>
    public static ButtonPress? Parse(string text, out string error)
    {
        error = "";
        int at = text.LastIndexOf('@');
        string name = at > 0 ? text[..at].Trim() : "";
        string seconds = at >= 0 ? text[(at + 1)..].Trim() : "";
        VrInput.Button? button = null;
        foreach (var b in Buttons)
            if (string.Equals(b.ToString(), name, StringComparison.OrdinalIgnoreCase)) button = b;
        if (button == null)
        {
            error = $"--press must be BUTTON@SECONDS with BUTTON one of {string.Join(", ", Buttons)}, not '{text}'.";
            return null;
        }
        if (!double.TryParse(seconds, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double s) || !double.IsFinite(s))
        {
            error = $"--press needs the application second after '@' as a number from 0 up (such as {button}@40), not '{text}'.";
            return null;
        }
        return new ButtonPress(button.Value, s);
    }
}

/// <summary>
/// Presses the --press buttons at their application seconds: each goes down in the first frame at or past its second
/// and up in the frame after, one press each, whatever the frame rate. Fed after the window's keys, before the frame.
/// </summary>
internal sealed class ButtonPressSchedule
{
    private readonly List<ButtonPress> waiting;
    private readonly List<VrInput.Button> held = new();

    public ButtonPressSchedule(IEnumerable<ButtonPress> presses)
    {
        waiting = presses.OrderBy(p => p.Seconds).ToList();
    }

    /// <summary>Whether every press has been made and released.</summary>
    public bool Done => waiting.Count == 0 && held.Count == 0;

    /// <summary>Releases last frame's presses and presses the buttons now due.</summary>
    public void Feed(double applicationSeconds)
    {
        foreach (var button in held) VrInput.SetButton(button, false);
        held.Clear();
        for (int i = 0; i < waiting.Count && waiting[i].Seconds <= applicationSeconds;)
        {
            var press = waiting[i];
            // The same button twice in one frame: the second press waits for the release.
            if (held.Contains(press.Button))
            {
                i++;
                continue;
            }
            waiting.RemoveAt(i);
            EngineLog.Info($"Pressing {press.Button} at {applicationSeconds.ToString("0.00", CultureInfo.InvariantCulture)} s (asked for {press.Seconds.ToString(CultureInfo.InvariantCulture)} s)");
            VrInput.SetButton(press.Button, true);
            held.Add(press.Button);
        }
    }
}
