using System.Numerics;
using Raylib_cs;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Vr;

namespace Stillwend.Desktop;

/// <summary>
/// The desktop's answer to the headset runtime's quit confirmation: a small prompt in the window, Quit or Stay, in
/// the interface's language. Enter or a click on Quit quits through the application's quit road (so what it stores
/// on quitting is stored); Escape or a click on Stay closes the prompt. While it is up the window hands no key or
/// click to the application. This is the prompt's state and its answers; <see cref="Rendering.QuitConfirmationView"/> draws it.
/// </summary>
internal sealed class QuitConfirmation : IDisposable
{
    /// <summary>Translation ids of the prompt's texts.</summary>
    public const string QuestionId = "quit_confirmation_question", QuitId = "quit_confirmation_quit", StayId = "quit_confirmation_stay";

    /// <summary>The prompt's size in window pixels, before it shrinks to fit a small window.</summary>
    public const float PanelWidth = 560, PanelHeight = 230, ButtonWidth = 190, ButtonHeight = 60, Margin = 24;

    /// <summary>A part of the prompt under the pointer.</summary>
    public enum Part
    {
        None,
        Quit,
        Stay,
    }

    private readonly World world;
    private readonly Func<string, (string Text, string LanguageTag)?> translate;
    private readonly VrRuntime runtime;
    private Part pressedOn;
    private bool wasDown;

    /// <param name="world">The world whose headset runtime asks and whose application quits.</param>
    /// <param name="translate">A text of the translation table in the current language with its tag, or null when there is none.</param>
    public QuitConfirmation(World world, Func<string, (string Text, string LanguageTag)?> translate)
    {
        this.world = world;
        this.translate = translate;
        runtime = world.Service<VrRuntime>();
        runtime.QuitConfirmationRequested += Show;
    }

    /// <summary>Whether the prompt is up.</summary>
    public bool IsShowing { get; private set; }

    /// <summary>The question, in the language the prompt was opened in.</summary>
    public string Question { get; private set; } = "";

    /// <summary>The label of the button that quits.</summary>
    public string QuitLabel { get; private set; } = "";

    /// <summary>The label of the button that closes the prompt.</summary>
    public string StayLabel { get; private set; } = "";

    /// <summary>The language tag of the texts (their glyph forms, and whether the prompt reads from the right).</summary>
    public string LanguageTag { get; private set; } = "en";

    /// <summary>True for a language read from the right: the buttons swap sides.</summary>
    public bool RightToLeft => LanguageTag == "ar";

    /// <summary>The button under the pointer at the last answer, for the hover look.</summary>
    public Part Hovered { get; private set; }

    /// <summary>Opens the prompt with the current language's texts; a second request while it is up changes nothing.</summary>
    public void Show()
    {
        if (IsShowing) return;
        var question = translate(QuestionId);
        Question = question?.Text ?? "Do you want to quit?";
        QuitLabel = translate(QuitId)?.Text ?? "Quit";
        StayLabel = translate(StayId)?.Text ?? "Stay";
        LanguageTag = question?.LanguageTag ?? "en";
        if (question == null) EngineLog.Warning($"Quit confirmation: the translation table has no row '{QuestionId}'; the prompt is shown in English");
        IsShowing = true;
        pressedOn = Part.None;
        wasDown = false;
        Hovered = Part.None;
        EngineLog.Info("Quit confirmation shown");
    }

    /// <summary>
    /// Takes the frame's keys and left mouse button while the prompt is up: Enter quits, Escape stays, and a click
    /// pressed and released on one button gives that button's answer. The pointer is in window pixels, y down.
    /// </summary>
    public void Answer(KeyPoll keys, bool leftDown, Vector2 pointer, float windowWidth, float windowHeight)
    {
        if (!IsShowing) return;
        if (keys.WasPressed(KeyboardKey.Enter) || keys.WasPressed(KeyboardKey.KpEnter))
        {
            Quit();
            return;
        }
        if (keys.WasPressed(KeyboardKey.Escape))
        {
            Stay();
            return;
        }
        var over = PartAt(pointer, windowWidth, windowHeight);
        Hovered = over;
        if (leftDown && !wasDown) pressedOn = over;
        bool released = !leftDown && wasDown;
        wasDown = leftDown;
        if (!released) return;
        var chosen = pressedOn == over ? over : Part.None;
        pressedOn = Part.None;
        if (chosen == Part.Quit) Quit();
        else if (chosen == Part.Stay) Stay();
    }

    /// <summary>
    /// The window's poll while the prompt is up: the prompt answers from it and the world gets none of it (true). When
    /// the answer closes the prompt, the keys and the button still held stay with it until they are released.
    /// </summary>
    public bool TakePoll(KeyPoll keys, bool leftDown, Vector2 pointer, float windowWidth, float windowHeight)
    {
        if (!IsShowing) return false;
        Answer(keys, leftDown, pointer, windowWidth, windowHeight);
        if (!IsShowing)
        {
            keys.HoldBackHeldKeys();
            HoldsMouseButton = leftDown;
        }
        return true;
    }

    /// <summary>
    /// True while the left button that answered the prompt is still held: the window then feeds the world its keys
    /// but not the mouse. Pass the button's state at every poll.
    /// </summary>
    public bool HoldsMouse(bool leftDown) => HoldsMouseButton &= leftDown;

    private bool HoldsMouseButton { get; set; }

    /// <summary>Closes the prompt and asks the application to quit; the frame loop then ends through its quit road.</summary>
    public void Quit()
    {
        IsShowing = false;
        EngineLog.Info("Quit confirmation: quit");
        world.App.Quit();
    }

    /// <summary>Closes the prompt; the application goes on where it was.</summary>
    public void Stay()
    {
        IsShowing = false;
        EngineLog.Info("Quit confirmation: stay");
    }

    /// <summary>The prompt's panel in window pixels (x, y of the top-left corner, width, height), centred and kept inside the window.</summary>
    public static Vector4 PanelRect(float windowWidth, float windowHeight)
    {
        float w = Math.Min(PanelWidth, Math.Max(0, windowWidth - 2 * Margin));
        float h = Math.Min(PanelHeight, Math.Max(0, windowHeight - 2 * Margin));
        return new Vector4((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A button's rectangle in window pixels (Quit, or else Stay): Stay then Quit in reading order, along the panel's bottom.</summary>
    public Vector4 ButtonRect(Part button, float windowWidth, float windowHeight)
    {
        var panel = PanelRect(windowWidth, windowHeight);
        float bw = Math.Min(ButtonWidth, (panel.Z - 3 * Margin) / 2), bh = Math.Min(ButtonHeight, panel.W / 3);
        float y = panel.Y + panel.W - Margin - bh;
        float centre = panel.X + panel.Z / 2;
        bool right = (button == Part.Quit) != RightToLeft;
        float x = right ? centre + Margin / 2 : centre - Margin / 2 - bw;
        return new Vector4(x, y, bw, bh);
    }

    /// <summary>The button under a point in window pixels, or none.</summary>
    public Part PartAt(Vector2 point, float windowWidth, float windowHeight)
    {
        if (Contains(ButtonRect(Part.Quit, windowWidth, windowHeight), point)) return Part.Quit;
        if (Contains(ButtonRect(Part.Stay, windowWidth, windowHeight), point)) return Part.Stay;
        return Part.None;
    }

    private static bool Contains(Vector4 r, Vector2 p) => p.X >= r.X && p.X < r.X + r.Z && p.Y >= r.Y && p.Y < r.Y + r.W;

    public void Dispose() => runtime.QuitConfirmationRequested -= Show;
}
