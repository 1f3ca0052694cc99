using System.Numerics;
using Raylib_cs;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Vr;

namespace Stillwend.Desktop;

/// <summary>What the keyboard and mouse asked of the reaching hands in one frame.</summary>
internal readonly record struct ReachInput(bool SwitchHand, bool Spread, int SpanSteps, float Wheel, bool ThumbUp, bool ThumbDown);

/// <summary>
/// The movement-training module's stand-in for two tracked arms: one hand reaches along the cursor ray at a
/// distance the wheel sets, the other rests at the side; Tab swaps them, holding T spreads both arms level to the
/// span, which [ and ] change. The arrows push the thumbstick. The pointer ray of the interface stays the eye's.
/// </summary>
internal sealed class ReachMode
{
    public const float MinReach = 0.3f;
    public const float MaxReach = 0.9f;
    public const float DefaultReach = 0.5f;
    public const float ReachPerWheelStep = 0.05f;
    public const float DefaultSpan = 1.7f;
    public const float SpanStep = 0.05f;
    public const float MinSpan = 1.0f;
    public const float MaxSpan = 2.4f;

    /// <summary>Below the eyes, where spread hands are held level.</summary>
    public const float ShoulderDrop = 0.18f;

    private static readonly Vector3 RestOffset = new(0.22f, -0.55f, 0.12f);

    /// <summary>The hand that follows the cursor: the right (white orbs) at first.</summary>
    public HandSide Reaching { get; private set; } = HandSide.Right;

    /// <summary>How far along the ray the reaching hand is, in metres.</summary>
    public float Reach { get; private set; } = DefaultReach;

    /// <summary>The distance between the hands while T spreads the arms, in metres.</summary>
    public float Span { get; private set; } = DefaultSpan;

    /// <summary>Takes the frame's keys and wheel.</summary>
    public void Take(ReachInput input)
    {
        if (input.SwitchHand) Reaching = Reaching == HandSide.Right ? HandSide.Left : HandSide.Right;
        if (input.SpanSteps != 0) Span = Math.Clamp(MathF.Round((Span + input.SpanSteps * SpanStep) * 100f) / 100f, MinSpan, MaxSpan);
        if (input.Wheel != 0) Reach = Math.Clamp(Reach + input.Wheel * ReachPerWheelStep, MinReach, MaxReach);
    }

    /// <summary>
    /// Places the hands for the frame: spread to the span about the head while <paramref name="spread"/>, else the
    /// reaching hand on the ray (when there is one) and the other at rest beside the body.
    /// </summary>
    public void Place(VrRuntime vr, bool spread, Vector3? rayOrigin, Vector3? rayDirection)
    {
        var head = vr.HeadDevicePose;
        var yaw = EulerMath.FromEuler(0f, vr.HeadYaw, 0f);
        if (spread)
        {
            foreach (var side in (ReadOnlySpan<HandSide>)[HandSide.Left, HandSide.Right])
            {
                float x = (side == HandSide.Right ? 0.5f : -0.5f) * Span;
                vr.SetControllerPose(side, head.Position + Vector3.Transform(new Vector3(x, -ShoulderDrop, 0f), yaw), yaw);
            }
            return;
        }
        var resting = Reaching == HandSide.Right ? HandSide.Left : HandSide.Right;
        var rest = RestOffset with { X = resting == HandSide.Right ? RestOffset.X : -RestOffset.X };
        vr.SetControllerPose(resting, head.Position + Vector3.Transform(rest, yaw), yaw);
        if (rayOrigin is { } origin && rayDirection is { } direction && direction.LengthSquared() > 1e-8f)
        {
            var along = Vector3.Normalize(direction);
            vr.PlaceController(Reaching, origin + along * Reach, EulerMath.LookRotation(along, Vector3.UnitY));
        }
    }

    /// <summary>Reads the window's keys and mouse for the frame and places the hands (after the usual mapping).</summary>
    public void Feed(World world, KeyPoll keys)
    {
        int steps = (keys.WasPressed(KeyboardKey.RightBracket) ? 1 : 0) - (keys.WasPressed(KeyboardKey.LeftBracket) ? 1 : 0);
        bool up = keys.IsDown(KeyboardKey.Up), down = keys.IsDown(KeyboardKey.Down);
        var input = new ReachInput(keys.WasPressed(KeyboardKey.Tab), keys.IsDown(KeyboardKey.T), steps, Raylib.GetMouseWheelMove(), up, down);
        Take(input);
        VrInput.SetThumbstick(VrInput.Controller.LTouch, new Vector2(0f, (input.ThumbUp ? 1f : 0f) - (input.ThumbDown ? 1f : 0f)));
        var vr = world.Service<VrRuntime>();
        bool ray = VrMapper.TryPointerRay(out var origin, out var direction);
        Place(vr, input.Spread, ray ? origin : null, ray ? direction : null);
    }
}
