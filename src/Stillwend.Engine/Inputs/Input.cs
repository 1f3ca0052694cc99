using System.Numerics;
using Stillwend.Engine.Runtime;

namespace Stillwend.Engine.Inputs;

/// <summary>
/// The keyboard and mouse of the current frame of the current world. With no world running every query reads
/// nothing pressed and no movement.
/// </summary>
public static class Input
{
    private static InputState? State => World.Current?.Service<InputState>();

    /// <summary>True while the key is held.</summary>
    public static bool GetKey(KeyCode key) => State?.GetKey(key) ?? false;

    /// <summary>True in the one frame the key went down.</summary>
    public static bool GetKeyDown(KeyCode key) => State?.GetKeyDown(key) ?? false;

    /// <summary>True in the one frame the key was released.</summary>
    public static bool GetKeyUp(KeyCode key) => State?.GetKeyUp(key) ?? false;

    /// <summary>True while the mouse button is held (0 left, 1 right, 2 middle).</summary>
    public static bool GetMouseButton(int button) => State?.GetMouseButton(button) ?? false;

    /// <summary>True in the one frame the mouse button went down.</summary>
    public static bool GetMouseButtonDown(int button) => State?.GetMouseButtonDown(button) ?? false;

    /// <summary>True in the one frame the mouse button was released.</summary>
    public static bool GetMouseButtonUp(int button) => State?.GetMouseButtonUp(button) ?? false;

    /// <summary>A named axis ("Horizontal", "Vertical", "Mouse X", "Mouse Y", "Mouse ScrollWheel"), eased where keys drive it.</summary>
    public static float GetAxis(string axisName) => State?.GetAxis(axisName) ?? 0f;

    /// <summary>A named axis without easing.</summary>
    public static float GetAxisRaw(string axisName) => State?.GetAxisRaw(axisName) ?? 0f;

    /// <summary>The pointer in window pixels, origin bottom-left, z always 0.</summary>
    public static Vector3 mousePosition
    {
        get
        {
            var p = State?.MousePosition ?? Vector2.Zero;
            return new Vector3(p.X, p.Y, 0f);
        }
    }

    /// <summary>Wheel notches turned since the last frame.</summary>
    public static Vector2 mouseScrollDelta => State?.ScrollDelta ?? Vector2.Zero;

    /// <summary>True while any key or mouse button is held.</summary>
    public static bool anyKey => State?.AnyKey ?? false;

    /// <summary>True in the frame any key or mouse button went down.</summary>
    public static bool anyKeyDown => State?.AnyKeyDown ?? false;

    /// <summary>Whether caps lock is on.</summary>
    public static bool capsLock => State?.CapsLockOn ?? false;
}
