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
    private readonly bool[] heldBack = new bool[KeyCount];
    private bool anyHeldBack;
    private IKeyboard? keyboard;

    /// <summary>Takes the presses queued since the last poll (emptying the keyboard's queue) and reads held keys from it.</summary>
    public void Take(IKeyboard from)
    {
        keyboard = from;
        Array.Clear(pressed);
        for (var k = from.NextPressed(); k != KeyboardKey.Null; k = from.NextPressed())
            if ((uint)k < KeyCount) pressed[(int)k] = true;
        if (!anyHeldBack) return;
        anyHeldBack = false;
        for (int k = 0; k < KeyCount; k++)
        {
            if (!heldBack[k]) continue;
            if (from.IsDown((KeyboardKey)k)) anyHeldBack = true;
            else heldBack[k] = false;
        }
    }

    /// <summary>
    /// Hides every key held now from the readers until it is released: a key that answered a prompt of the window
    /// (the quit confirmation) does not reach the application when the prompt closes.
    /// </summary>
    public void HoldBackHeldKeys()
    {
        if (keyboard == null) return;
        for (int k = 0; k < KeyCount; k++)
        {
            if (!keyboard.IsDown((KeyboardKey)k)) continue;
            heldBack[k] = true;
            anyHeldBack = true;
        }
    }

    /// <summary>Whether the key went down since the last poll, whether or not it is still held.</summary>
    public bool WasPressed(KeyboardKey key) => (uint)key < KeyCount && pressed[(int)key] && !heldBack[(int)key];

    /// <summary>Whether the key is held now.</summary>
    public bool IsDown(KeyboardKey key) => keyboard?.IsDown(key) == true && !((uint)key < KeyCount && heldBack[(int)key]);
}
