using System.Numerics;
using Raylib_cs;
using Stillwend.Engine.Inputs;

namespace Stillwend.Desktop;

/// <summary>Reads raylib's keyboard and mouse after its event poll and reports them to the engine's input.</summary>
internal static class InputMapper
{
    private static readonly (KeyboardKey Raylib, KeyCode Engine)[] Keys = BuildKeys();

    private static readonly MouseButton[] Buttons =
    [
        MouseButton.Left, MouseButton.Right, MouseButton.Middle, MouseButton.Side,
        MouseButton.Extra, MouseButton.Forward, MouseButton.Back,
    ];

    private static bool pointerSeen;

    /// <summary>Reports this frame's keys, buttons, pointer and wheel to the feed.</summary>
    public static void Feed(IInputFeed feed, KeyPoll keys)
    {
        FeedKeys(feed, keys);

        // raylib keeps no queue of button events, so a click pressed and released between two polls is not seen.
        for (int b = 0; b < Buttons.Length; b++) feed.SetMouseButton(b, Raylib.IsMouseButtonDown(Buttons[b]));

        // Until the pointer has been over the window raylib reports the corner, which would read as a jump.
        pointerSeen |= Raylib.IsCursorOnScreen();
        if (pointerSeen)
        {
            // raylib counts from the top-left corner; the engine's pointer has y up from the bottom.
            var p = Raylib.GetMousePosition();
            feed.SetMousePosition(new Vector2(p.X, Raylib.GetScreenHeight() - p.Y));
        }
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) feed.AddScroll(wheel);
    }

    /// <summary>Reports the frame's keys: a key pressed since the last poll goes down first, so a tap released within the frame is seen.</summary>
    public static void FeedKeys(IInputFeed feed, KeyPoll keys)
    {
        for (int i = 0; i < Keys.Length; i++)
        {
            var (raylib, engine) = Keys[i];
            if (keys.WasPressed(raylib)) feed.SetKey(engine, true);
            feed.SetKey(engine, keys.IsDown(raylib));
        }
    }

    private static (KeyboardKey, KeyCode)[] BuildKeys()
    {
        var keys = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.Pause, KeyCode.Pause), (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Space, KeyCode.Space),
            (KeyboardKey.Apostrophe, KeyCode.Quote), (KeyboardKey.Comma, KeyCode.Comma), (KeyboardKey.Minus, KeyCode.Minus),
            (KeyboardKey.Period, KeyCode.Period), (KeyboardKey.Slash, KeyCode.Slash), (KeyboardKey.Semicolon, KeyCode.Semicolon),
            (KeyboardKey.Equal, KeyCode.Equals), (KeyboardKey.LeftBracket, KeyCode.LeftBracket),
            (KeyboardKey.Backslash, KeyCode.Backslash), (KeyboardKey.RightBracket, KeyCode.RightBracket),
            (KeyboardKey.Grave, KeyCode.BackQuote), (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.KpDecimal, KeyCode.KeypadPeriod), (KeyboardKey.KpDivide, KeyCode.KeypadDivide),
            (KeyboardKey.KpMultiply, KeyCode.KeypadMultiply), (KeyboardKey.KpSubtract, KeyCode.KeypadMinus),
            (KeyboardKey.KpAdd, KeyCode.KeypadPlus), (KeyboardKey.KpEnter, KeyCode.KeypadEnter),
            (KeyboardKey.KpEqual, KeyCode.KeypadEquals),
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Right, KeyCode.RightArrow), (KeyboardKey.Left, KeyCode.LeftArrow),
            (KeyboardKey.Insert, KeyCode.Insert), (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End),
            (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.NumLock, KeyCode.Numlock), (KeyboardKey.CapsLock, KeyCode.CapsLock),
            (KeyboardKey.ScrollLock, KeyCode.ScrollLock),
            (KeyboardKey.RightShift, KeyCode.RightShift), (KeyboardKey.LeftShift, KeyCode.LeftShift),
            (KeyboardKey.RightControl, KeyCode.RightControl), (KeyboardKey.LeftControl, KeyCode.LeftControl),
            (KeyboardKey.RightAlt, KeyCode.RightAlt), (KeyboardKey.LeftAlt, KeyCode.LeftAlt),
            (KeyboardKey.RightSuper, KeyCode.RightCommand), (KeyboardKey.LeftSuper, KeyCode.LeftCommand),
            (KeyboardKey.PrintScreen, KeyCode.Print), (KeyboardKey.KeyboardMenu, KeyCode.Menu),
        };
        for (int i = 0; i < 26; i++) keys.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) keys.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 10; i++) keys.Add((KeyboardKey.Kp0 + i, KeyCode.Keypad0 + i));
        for (int i = 0; i < 12; i++) keys.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return keys.ToArray();
    }
}
