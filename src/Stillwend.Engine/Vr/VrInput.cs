using System.Numerics;

namespace Stillwend.Engine.Vr;

/// <summary>
/// The controllers of the current world: virtual and raw buttons held, gone down or come up this frame, sticks and
/// triggers, connection, vibration. Queries default to the active controller set. The desktop and tests feed it
/// with the Set methods; feeds take effect at the start of the next frame.
/// </summary>
public static partial class VrInput
{
    private static ControllerState S => VrRuntime.Instance.Controllers;

    /// <summary>Whether the button is held this frame.</summary>
    public static bool Get(Button button, Controller controller = Controller.Active) => S.Held(button, controller);

    /// <summary>Whether the button went down this frame.</summary>
    public static bool GetDown(Button button, Controller controller = Controller.Active) => S.Down(button, controller);

    /// <summary>Whether the button came up this frame.</summary>
    public static bool GetUp(Button button, Controller controller = Controller.Active) => S.Up(button, controller);

    /// <summary>Whether the raw button is held this frame.</summary>
    public static bool Get(RawButton button, Controller controller = Controller.Active) => S.Held(button, controller);

    /// <summary>Whether the raw button went down this frame.</summary>
    public static bool GetDown(RawButton button, Controller controller = Controller.Active) => S.Down(button, controller);

    /// <summary>Whether the raw button came up this frame.</summary>
    public static bool GetUp(RawButton button, Controller controller = Controller.Active) => S.Up(button, controller);

    /// <summary>The raw button mask held this frame on a set (bit 20 is Start).</summary>
    public static RawButton GetRawButtons(Controller controller = Controller.Active) => S.RawHeld(controller);

    /// <summary>A thumbstick's position, each axis -1 to 1.</summary>
    public static Vector2 Get(Axis2D axis, Controller controller = Controller.Active) => S.Axis(axis, controller);

    /// <summary>A trigger's position, 0 to 1.</summary>
    public static float Get(Axis1D axis, Controller controller = Controller.Active) => S.Axis(axis, controller);

    /// <summary>Whether any controller of the set is connected (a hand: tracked).</summary>
    public static bool IsControllerConnected(Controller controller) => S.IsConnected(controller);

    /// <summary>The connected controllers and tracked hands.</summary>
    public static Controller GetConnectedControllers() => S.Connected;

    /// <summary>The set in use: Hands while a hand is tracked, else the connected touch controllers.</summary>
    public static Controller GetActiveController() => S.ActiveSet;

    /// <summary>Asks a controller to vibrate; frequency and amplitude 0 to 1, zero amplitude stops it. Recorded.</summary>
    public static void SetControllerVibration(float frequency, float amplitude, Controller controller = Controller.Active)
        => S.SetVibration(frequency, amplitude, controller);

    /// <summary>The vibration last asked of a touch controller (LTouch or RTouch).</summary>
    public static ControllerVibration GetControllerVibration(Controller controller) => S.Vibration(controller);

    // ---- feeding (the desktop's input mapping and tests) ---------------------------------------------------

    /// <summary>Feeds a virtual button as held or released on a set (the touch pair unless said).</summary>
    public static void SetButton(Button button, bool held, Controller controller = Controller.Touch)
        => S.SetButton(button, held, controller);

    /// <summary>Feeds a raw button as held or released, on the touch pair or on the hands.</summary>
    public static void SetRawButton(RawButton button, bool held, Controller controller = Controller.Touch)
        => S.SetRawButton(button, held, controller);

    /// <summary>Feeds a thumbstick position (LTouch, RTouch); past half way it also gives the direction buttons.</summary>
    public static void SetThumbstick(Controller controller, Vector2 value) => S.SetThumbstick(controller, value);

    /// <summary>Feeds whether a touch controller is connected (both are unless said).</summary>
    public static void SetConnected(Controller controller, bool connected) => S.SetConnected(controller, connected);

    /// <summary>Releases every fed button and centres the sticks (the desktop on losing window focus).</summary>
    public static void ReleaseAll() => S.ReleaseAll();
}
