namespace Stillwend.Engine.Vr;

public static partial class VrInput
{
    /// <summary>
    /// Virtual buttons: what a control means on a controller set, whatever physical control gives it. On the pair of
    /// touch controllers One and Two are A and B on the right controller, Three and Four X and Y on the left;
    /// on a single controller One and Two are its own face buttons.
    /// </summary>
    [Flags]
    public enum Button : uint
    {
        None = 0,
        One = 1u << 0,
        Two = 1u << 1,
        Three = 1u << 2,
        Four = 1u << 3,
        /// <summary>The menu button (left controller).</summary>
        Start = 1u << 4,
        Back = 1u << 5,
        PrimaryIndexTrigger = 1u << 6,
        SecondaryIndexTrigger = 1u << 7,
        /// <summary>The grip of the primary (left, or the only) controller.</summary>
        PrimaryHandTrigger = 1u << 8,
        SecondaryHandTrigger = 1u << 9,
        /// <summary>Pressing the primary thumbstick down.</summary>
        PrimaryThumbstick = 1u << 10,
        SecondaryThumbstick = 1u << 11,
        DpadUp = 1u << 12,
        DpadDown = 1u << 13,
        DpadLeft = 1u << 14,
        DpadRight = 1u << 15,
        /// <summary>The primary thumbstick pushed up (or the d-pad up).</summary>
        Up = 1u << 16,
        Down = 1u << 17,
        Left = 1u << 18,
        Right = 1u << 19,
        /// <summary>
        /// The primary touchpad's press. Touch controllers have no touchpad: the primary thumbstick's click stands in
        /// for it, as it does on the headsets whose controller has one.
        /// </summary>
        PrimaryTouchpad = 1u << 20,
        /// <summary>Any button of the set.</summary>
        Any = ~0u,
    }

    /// <summary>
    /// Physical buttons, each with its own bit of the raw button mask; right-controller buttons in the low bits,
    /// left-controller ones above them, Start at bit 20 (the tracked hands report their menu gesture there).
    /// </summary>
    [Flags]
    public enum RawButton : uint
    {
        None = 0,
        A = 1u << 0,
        B = 1u << 1,
        RThumbstick = 1u << 2,
        RIndexTrigger = 1u << 3,
        RHandTrigger = 1u << 4,
        RThumbstickUp = 1u << 5,
        RThumbstickDown = 1u << 6,
        RThumbstickLeft = 1u << 7,
        RThumbstickRight = 1u << 8,
        X = 1u << 10,
        Y = 1u << 11,
        LThumbstick = 1u << 12,
        LIndexTrigger = 1u << 13,
        LHandTrigger = 1u << 14,
        LThumbstickUp = 1u << 15,
        LThumbstickDown = 1u << 16,
        LThumbstickLeft = 1u << 17,
        LThumbstickRight = 1u << 18,
        Start = 1u << 20,
        Back = 1u << 21,
        Any = ~0u,
    }

    /// <summary>Controller sets a query or a feed names; the flags combine.</summary>
    [Flags]
    public enum Controller : uint
    {
        None = 0,
        LTouch = 1u << 0,
        RTouch = 1u << 1,
        /// <summary>The pair of touch controllers as one set.</summary>
        Touch = LTouch | RTouch,
        LHand = 1u << 5,
        RHand = 1u << 6,
        /// <summary>Both tracked hands as one set.</summary>
        Hands = LHand | RHand,
        /// <summary>Every controller and hand: "on any controller".</summary>
        All = Touch | Hands,
        /// <summary>The set in use now: the hands while one is tracked, else the connected touch controllers.</summary>
        Active = 1u << 31,
    }

    /// <summary>Two-axis controls.</summary>
    public enum Axis2D
    {
        PrimaryThumbstick = 0,
        SecondaryThumbstick = 1,
    }

    /// <summary>One-axis controls, 0 released to 1 fully pressed.</summary>
    public enum Axis1D
    {
        PrimaryIndexTrigger = 0,
        SecondaryIndexTrigger = 1,
        PrimaryHandTrigger = 2,
        SecondaryHandTrigger = 3,
    }
}
