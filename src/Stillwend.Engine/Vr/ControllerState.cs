/*
 * Keeps touch controllers and tracked hands as two parallel sets of button bits, each with a left
 * and a right side. The Set methods change only the fed fields, Latch folds those into the frame's
 * fields through Edges, and the queries read the frame's fields alone. Every button call first
 * passes its controller through Resolve, so a request for the active set lands on whichever set
 * the last Latch chose. The HandTracking passed to Latch must already be latched for the same
 * frame, because its tracked sides and pinches are read there. Vibration bypasses the latch and is
 * readable as soon as it is set.
 */
using System.Numerics;
using static Stillwend.Engine.Vr.VrInput;

namespace Stillwend.Engine.Vr;

/// <summary>
/// The controllers of one world: what the desktop or a test fed since the last frame, and the state latched for
/// this frame. Feeds only record; <see cref="Latch"/> at the start of the frame turns them into held, went-down and
/// went-up masks, so "down" holds for exactly one frame, also for a press and release between two frames.
/// </summary>
internal sealed class ControllerState
{
    // Raw bits as fed (touch pair and hands), and the edges seen since the last latch.
    private uint touchFed, handFed, touchPressed, touchReleased, handPressed, handReleased;
    private Vector2 leftStickFed, rightStickFed;
    private bool leftConnected = true, rightConnected = true;

    /// <summary>
    /// Written only by Latch, so all queries between two latches agree, whatever is fed meanwhile.
    /// </summary>
    private uint touchHeld, touchDown, touchUp, handHeld, handDown, handUp;
    private Vector2 leftStick, rightStick;
    private Controller connected = Controller.Touch;
    /// <summary>
    /// Starts as the touch pair, so feeds and queries for the active set have a target before the
    /// first Latch.
    /// </summary>
    private Controller active = Controller.Touch;

    private ControllerVibration leftVibration, rightVibration;

    public Controller Connected => connected;

    public Controller ActiveSet => active;

    // ---- feeding -------------------------------------------------------------------------------------------

    public void SetButton(Button button, bool held, Controller set)
    {
        // Resolved at feed time, against the set the last Latch chose.
        set = Resolve(set);
        int touchSide = TouchSideOf(set), handSide = HandSideOf(set);
        if (touchSide != 0) SetRaw(ref touchFed, ref touchPressed, ref touchReleased, ButtonMap.Raw(button, touchSide), held);
        if (handSide != 0) SetRaw(ref handFed, ref handPressed, ref handReleased, ButtonMap.Raw(button, handSide), held);
    }

    public void SetRawButton(RawButton raw, bool held, Controller set)
    {
        set = Resolve(set);
        int touchSide = TouchSideOf(set), handSide = HandSideOf(set);
        if (touchSide != 0) SetRaw(ref touchFed, ref touchPressed, ref touchReleased, (uint)raw & ButtonMap.SideMask(touchSide), held);
        if (handSide != 0) SetRaw(ref handFed, ref handPressed, ref handReleased, (uint)raw & ButtonMap.SideMask(handSide), held);
    }

    private static void SetRaw(ref uint fed, ref uint pressed, ref uint released, uint bits, bool held)
    {
        if (held)
        {
            // Only bits not already fed count as an edge, so feeding a held button again every
            // frame gives no second press. This must run before fed is updated.
            pressed |= bits & ~fed;
            fed |= bits;
        }
        else
        {
            released |= bits & fed;
            fed &= ~bits;
        }
    }

    public void SetThumbstick(Controller side, Vector2 value)
    {
        // Each component is limited on its own, so (2, 0.5) becomes (1, 0.5) and a full diagonal
        // stays (1, 1).
        value = Vector2.Clamp(value, -Vector2.One, Vector2.One);
        if ((side & Controller.LTouch) != 0) leftStickFed = value;
        if ((side & Controller.RTouch) != 0) rightStickFed = value;
    }

    public void SetConnected(Controller side, bool isConnected)
    {
        // Fed buttons and stick values are kept while a side is disconnected; Latch masks them
        // out, and they count again on reconnection.
        if ((side & Controller.LTouch) != 0) leftConnected = isConnected;
        if ((side & Controller.RTouch) != 0) rightConnected = isConnected;
    }

    public void ReleaseAll()
    {
        // Only bits still fed become releases. Presses already recorded stay, so a tap just before
        // this call still shows as down in the next frame.
        SetRaw(ref touchFed, ref touchPressed, ref touchReleased, ~0u, false);
        SetRaw(ref handFed, ref handPressed, ref handReleased, ~0u, false);
        leftStickFed = rightStickFed = Vector2.Zero;
    }

    // ---- the frame -----------------------------------------------------------------------------------------

    /// <summary>Takes this frame's state from the feeds; the hands give their tracked sides and pinches.</summary>
    public void Latch(HandTracking hands)
    {
        uint touchMask = (leftConnected ? ButtonMap.LeftMask : 0) | (rightConnected ? ButtonMap.RightMask : 0);
        leftStick = leftConnected ? leftStickFed : Vector2.Zero;
        rightStick = rightConnected ? rightStickFed : Vector2.Zero;
        // Stick directions join as button bits here and not through SetRaw, so their edges come
        // only from comparing two latched frames. Masking a disconnected side makes its held
        // buttons go up.
        uint touchNow = (touchFed | ButtonMap.StickBits(leftStick, rightStick)) & touchMask;
        // Releases need no mask: Edges drops those whose button was neither held before nor
        // pressed on a connected side.
        Edges(touchNow, ref touchHeld, ref touchDown, ref touchUp, touchPressed & touchMask, touchReleased);
        // Cleared once consumed, otherwise the same edge would be reported again next frame.
        touchPressed = touchReleased = 0;

        uint handMask = (hands.IsTracked(HandSide.Left) ? ButtonMap.LeftMask : 0) | (hands.IsTracked(HandSide.Right) ? ButtonMap.RightMask : 0);
        uint pinches = (hands.IsPinching(HandSide.Left, HandFinger.Index) ? (uint)RawButton.LIndexTrigger : 0)
                     | (hands.IsPinching(HandSide.Right, HandFinger.Index) ? (uint)RawButton.RIndexTrigger : 0);
        uint handNow = (handFed | pinches) & handMask;
        Edges(handNow, ref handHeld, ref handDown, ref handUp, handPressed & handMask, handReleased);
        handPressed = handReleased = 0;

        connected = (leftConnected ? Controller.LTouch : 0) | (rightConnected ? Controller.RTouch : 0)
                  | (hands.IsTracked(HandSide.Left) ? Controller.LHand : 0) | (hands.IsTracked(HandSide.Right) ? Controller.RHand : 0);
        // One tracked hand is enough to make both hands the active set; otherwise it is the
        // connected touch sides, possibly none.
        active = (connected & Controller.Hands) != 0 ? Controller.Hands : connected & Controller.Touch;
    }

    private static void Edges(uint now, ref uint held, ref uint down, ref uint up, uint pressed, uint released)
    {
        uint before = held;
        // For a tap between frames, before and now are 0 while pressed and released hold the bit,
        // so down and up are both set and held stays 0. For a release and new press of a held
        // button, all three are set.
        down = pressed | (now & ~before);
        // A release counts when the button was seen: held last frame, or pressed since.
        up = (released & (before | pressed)) | (before & ~now);
        held = now;
    }

    // ---- queries -------------------------------------------------------------------------------------------

    public bool Held(Button b, Controller c) => Test(touchHeld, handHeld, b, c);

    public bool Down(Button b, Controller c) => Test(touchDown, handDown, b, c);

    public bool Up(Button b, Controller c) => Test(touchUp, handUp, b, c);

    public bool Held(RawButton b, Controller c) => (RawMask(touchHeld, handHeld, c) & (uint)b) != 0;

    public bool Down(RawButton b, Controller c) => (RawMask(touchDown, handDown, c) & (uint)b) != 0;

    public bool Up(RawButton b, Controller c) => (RawMask(touchUp, handUp, c) & (uint)b) != 0;

    public RawButton RawHeld(Controller c) => (RawButton)RawMask(touchHeld, handHeld, c);

    private bool Test(uint touch, uint hand, Button b, Controller c)
    {
        c = Resolve(c);
        // The button is mapped separately for each set, since the sides asked for can differ
        // between touch and hands.
        return (touch & ButtonMap.Raw(b, TouchSideOf(c))) != 0 || (hand & ButtonMap.Raw(b, HandSideOf(c))) != 0;
    }

    private uint RawMask(uint touch, uint hand, Controller c)
    {
        c = Resolve(c);
        return (touch & ButtonMap.SideMask(TouchSideOf(c))) | (hand & ButtonMap.SideMask(HandSideOf(c)));
    }

    public Vector2 Axis(Axis2D axis, Controller c)
    {
        int side = TouchSideOf(Resolve(c));
        // Side is 1 for left, 2 for right, 3 for both. A single controller's own stick is its
        // primary one, so the right stick is secondary for the pair but primary for the right
        // controller alone. Hands give zero.
        return (side, axis) switch
        {
            (3, Axis2D.PrimaryThumbstick) or (1, Axis2D.PrimaryThumbstick) => leftStick,
            (3, Axis2D.SecondaryThumbstick) or (2, Axis2D.PrimaryThumbstick) => rightStick,
            _ => Vector2.Zero,
        };
    }

    public float Axis(Axis1D axis, Controller c)
    {
        var b = axis switch
        {
            Axis1D.PrimaryIndexTrigger => Button.PrimaryIndexTrigger,
            Axis1D.SecondaryIndexTrigger => Button.SecondaryIndexTrigger,
            Axis1D.PrimaryHandTrigger => Button.PrimaryHandTrigger,
            _ => Button.SecondaryHandTrigger,
        };
        // Triggers are digital here: 1 while the matching button is held, else 0.
        return Held(b, c) ? 1f : 0f;
    }

    /// <summary>
    /// True when at least one of the requested controllers is connected, not necessarily all.
    /// </summary>
    public bool IsConnected(Controller c) => (connected & Resolve(c)) != 0;

    // ---- vibration -----------------------------------------------------------------------------------------

    public void SetVibration(float frequency, float amplitude, Controller c)
    {
        c = Resolve(c);
        var v = new ControllerVibration(Math.Clamp(frequency, 0f, 1f), Math.Clamp(amplitude, 0f, 1f));
        if ((c & Controller.LTouch) != 0) leftVibration = v;
        if ((c & Controller.RTouch) != 0) rightVibration = v;
    }

    /// <summary>
    /// Right is returned only when the resolved touch part is exactly the right side; both sides or
    /// neither give the left value.
    /// </summary>
    public ControllerVibration Vibration(Controller c)
        => (Resolve(c) & Controller.Touch) == Controller.RTouch ? rightVibration : leftVibration;

    // ---- sets ----------------------------------------------------------------------------------------------

    private Controller Resolve(Controller c) => (c & Controller.Active) != 0 ? active | (c & Controller.All) : c;

    private static int TouchSideOf(Controller c) => (int)((uint)c & 3u);

    /// <summary>
    /// The hand pair sits in bits 5 and 6, so 0x60 gives 3, the same side numbering as the touch
    /// pair in bits 0 and 1.
    /// </summary>
    private static int HandSideOf(Controller c) => (int)(((uint)c >> 5) & 3u);
}

/// <summary>The vibration last asked of a touch controller: frequency and amplitude, each 0 to 1.</summary>
public readonly record struct ControllerVibration(float Frequency, float Amplitude);
