using Raylib_cs;

namespace Stillwend.Desktop;

/// <summary>The keyboard as the window's event poll leaves it: keys pressed since the last poll, in order, and keys held now.</summary>
internal interface IKeyboard
{
    /// <summary>The next key pressed since the last poll, or <see cref="KeyboardKey.Null"/> when there is none left.</summary>
    KeyboardKey NextPressed();

    /// <summary>Whether the key is held now.</summary>
    bool IsDown(KeyboardKey key);
}

/// <summary>raylib's keyboard: its queue of presses holds a key pressed and released again within one frame.</summary>
internal sealed class RaylibKeyboard : IKeyboard
{
    public KeyboardKey NextPressed() => (KeyboardKey)Raylib.GetKeyPressed();

    public bool IsDown(KeyboardKey key) => Raylib.IsKeyDown(key);
}

/// <summary>
/// The keys of one frame, taken once after the event poll so that every mapping reads the same answers: a key
/// counts as pressed when it went down since the last poll, even if it is already up again.
/// </summary>
internal sealed class KeyPoll
{
    private const int KeyCount = 512;

    private readonly bool[] pressed = new bool[KeyCount];
    private IKeyboard? keyboard;

    /// <summary>Takes the presses queued since the last poll (emptying the keyboard's queue) and reads held keys from it.</summary>
    public void Take(IKeyboard from)
    {
        keyboard = from;
        Array.Clear(pressed);
        for (var k = from.NextPressed(); k != KeyboardKey.Null; k = from.NextPressed())
            if ((uint)k < KeyCount) pressed[(int)k] = true;
    }

    /// <summary>Whether the key went down since the last poll, whether or not it is still held.</summary>
    public bool WasPressed(KeyboardKey key) => (uint)key < KeyCount && pressed[(int)key];

    /// <summary>Whether the key is held now.</summary>
    public bool IsDown(KeyboardKey key) => keyboard?.IsDown(key) == true;
}
