using System.Numerics;

namespace Stillwend.Engine.Inputs;

/// <summary>
/// What a device backend (the desktop window, a test) tells a world's input between frames, on the main thread.
/// The next frame latches it, so every reader of that frame sees the same state.
/// </summary>
public interface IInputFeed
{
    /// <summary>Reports a key as down or up now; a press released again before the next frame still reads as one press.</summary>
    void SetKey(KeyCode key, bool down);

    /// <summary>Reports a mouse button (0 left, 1 right, 2 middle, 3 to 6 the extra buttons) as down or up now.</summary>
    void SetMouseButton(int button, bool down);

    /// <summary>Reports the pointer position in window pixels, origin at the bottom-left corner, y up.</summary>
    void SetMousePosition(Vector2 position);

    /// <summary>Adds wheel movement in notches since the last report (y positive away from the user, x to the right).</summary>
    void AddScroll(Vector2 notches);
}
