/*
 * Turns virtual buttons and thumbstick positions into raw button bits, so callers can test a raw
 * state with a plain AND. Static initialisation runs Build for the left, right and combined sides,
 * and Raw then ORs together the entries of the requested buttons from the table for that side.
 * StickBits is independent of those tables and derives direction bits from the two stick vectors.
 * Side is used directly as an array index, so a value outside 0 to 3 throws unless Raw returns
 * early for None.
 */
using System.Numerics;
using Button = Stillwend.Engine.Vr.VrInput.Button;
using RawBit = Stillwend.Engine.Vr.VrInput.RawButton;

namespace Stillwend.Engine.Vr;

/// <summary>
/// Which raw buttons give a virtual button on the left side, the right side or both sides of a set
/// (a touch pair or the two hands). Tables are built once; a lookup walks only the set bits.
/// </summary>
internal static class ButtonMap
{
    /// <summary>
    /// Covers bits 0 to 8 plus Back; the left mask covers bits 10 to 18 plus Start.
    /// </summary>
    public const uint RightMask = 0x1FFu | (uint)RawBit.Back;
    public const uint LeftMask = (0x1FFu << 10) | (uint)RawBit.Start;

    /// <summary>Side index: 1 left, 2 right, 3 both.</summary>
    private static readonly uint[][] Tables = [new uint[32], Build(left: true, right: false), Build(left: false, right: true), Build(left: true, right: true)];

    private static readonly uint[] SideMasks = [0, LeftMask, RightMask, LeftMask | RightMask];

    /// <summary>The raw bits that give the virtual button(s) on a side (1 left, 2 right, 3 both).</summary>
    public static uint Raw(Button buttons, int side)
    {
        if (side == 0 || buttons == Button.None) return 0;
        // Any takes the whole side mask, so its result does not depend on which buttons the table
        // maps.
        if (buttons == Button.Any) return SideMasks[side];
        var table = Tables[side];
        uint bits = (uint)buttons, raw = 0;
        while (bits != 0)
        {
            // Each pass handles the lowest set bit and then clears it: 0b10100 reads entry 2,
            // becomes 0b10000, reads entry 4 and ends. A button with no mapping on this side has
            // entry 0 and adds nothing.
            int i = BitOperations.TrailingZeroCount(bits);
            raw |= table[i];
            bits &= bits - 1;
        }
        return raw;
    }

    /// <summary>Every raw bit of a side.</summary>
    public static uint SideMask(int side) => SideMasks[side];

    /// <summary>The raw thumbstick-direction bits a stick position gives (pushed past half way).</summary>
    public static uint StickBits(Vector2 left, Vector2 right)
        => Directions(left, (uint)RawBit.LThumbstickUp, (uint)RawBit.LThumbstickDown, (uint)RawBit.LThumbstickLeft, (uint)RawBit.LThumbstickRight)
         | Directions(right, (uint)RawBit.RThumbstickUp, (uint)RawBit.RThumbstickDown, (uint)RawBit.RThumbstickLeft, (uint)RawBit.RThumbstickRight);

    private static uint Directions(Vector2 v, uint up, uint down, uint left, uint right)
    {
        // The comparisons are strict, so exactly 0.5 gives no direction, while a diagonal such as
        // (0.6, 0.7) gives both right and up.
        const float Threshold = 0.5f;
        uint r = 0;
        if (v.Y > Threshold) r |= up;
        if (v.Y < -Threshold) r |= down;
        if (v.X < -Threshold) r |= left;
        if (v.X > Threshold) r |= right;
        return r;
    }

    private static uint[] Build(bool left, bool right)
    {
        var t = new uint[32];
        // The button must be a single bit, since its position is the table index; zero would give
        // index 32, past the end. OR keeps earlier mappings of the same button.
        void Map(Button b, RawBit r) => t[BitOperations.TrailingZeroCount((uint)b)] |= (uint)r;
        void Directions(RawBit up, RawBit down, RawBit l, RawBit r)
        {
            Map(Button.DpadUp, up); Map(Button.Up, up);
            Map(Button.DpadDown, down); Map(Button.Down, down);
            Map(Button.DpadLeft, l); Map(Button.Left, l);
            Map(Button.DpadRight, r); Map(Button.Right, r);
        }

        // With both sides, Primary means left and Secondary means right, and only the left stick
        // feeds the direction buttons.
        if (left && right)
        {
            Map(Button.One, RawBit.A); Map(Button.Two, RawBit.B); Map(Button.Three, RawBit.X); Map(Button.Four, RawBit.Y);
            Map(Button.Start, RawBit.Start); Map(Button.Back, RawBit.Back);
            Map(Button.PrimaryIndexTrigger, RawBit.LIndexTrigger); Map(Button.SecondaryIndexTrigger, RawBit.RIndexTrigger);
            Map(Button.PrimaryHandTrigger, RawBit.LHandTrigger); Map(Button.SecondaryHandTrigger, RawBit.RHandTrigger);
            Map(Button.PrimaryThumbstick, RawBit.LThumbstick); Map(Button.SecondaryThumbstick, RawBit.RThumbstick);
            Map(Button.PrimaryTouchpad, RawBit.LThumbstick);
            Directions(RawBit.LThumbstickUp, RawBit.LThumbstickDown, RawBit.LThumbstickLeft, RawBit.LThumbstickRight);
        }
        else if (left)
        {
            // For one hand, One, Two and Primary refer to that hand's own controls; Three, Four
            // and the Secondary buttons stay unmapped.
            Map(Button.One, RawBit.X); Map(Button.Two, RawBit.Y); Map(Button.Start, RawBit.Start);
            Map(Button.PrimaryIndexTrigger, RawBit.LIndexTrigger); Map(Button.PrimaryHandTrigger, RawBit.LHandTrigger);
            Map(Button.PrimaryThumbstick, RawBit.LThumbstick); Map(Button.PrimaryTouchpad, RawBit.LThumbstick);
            Directions(RawBit.LThumbstickUp, RawBit.LThumbstickDown, RawBit.LThumbstickLeft, RawBit.LThumbstickRight);
        }
        else
        {
            Map(Button.One, RawBit.A); Map(Button.Two, RawBit.B); Map(Button.Back, RawBit.Back);
            Map(Button.PrimaryIndexTrigger, RawBit.RIndexTrigger); Map(Button.PrimaryHandTrigger, RawBit.RHandTrigger);
            Map(Button.PrimaryThumbstick, RawBit.RThumbstick); Map(Button.PrimaryTouchpad, RawBit.RThumbstick);
            Directions(RawBit.RThumbstickUp, RawBit.RThumbstickDown, RawBit.RThumbstickLeft, RawBit.RThumbstickRight);
        }
        return t;
    }
}
