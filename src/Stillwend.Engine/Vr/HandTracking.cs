using Stillwend.Engine.Logging;

namespace Stillwend.Engine.Vr;

/// <summary>
/// The tracked hands of one world: off unless switched on (F2 on the desktop). While on, each hand counts as tracked
/// unless the feed says otherwise, and reports a pinch strength per finger. Feeds are latched at the start of the
/// frame; a pinch that began and ended between two frames still shows for one frame.
/// </summary>
public sealed class HandTracking
{
    /// <summary>Strength from which a finger counts as pinching.</summary>
    public const float PinchedStrength = 0.9f;

    /// <summary>Strength up to which a finger counts as open.</summary>
    public const float OpenStrength = 0.1f;

    private const int Fingers = 5;
    private readonly bool[] trackedFed = [true, true];
    private readonly bool[] tracked = new bool[2];
    private readonly float[] strengthFed = new float[2 * Fingers];
    private readonly float[] strengthPeak = new float[2 * Fingers];
    private readonly float[] strength = new float[2 * Fingers];
    private bool enabled;

    /// <summary>Switches hand tracking on or off; takes effect from the next frame.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            EngineLog.Info(value ? "VR hand tracking switched on" : "VR hand tracking switched off");
        }
    }

    /// <summary>Feeds whether a hand is seen by the cameras (true unless said otherwise).</summary>
    public void SetTracked(HandSide side, bool isTracked) => trackedFed[(int)side] = isTracked;

    /// <summary>Feeds a finger's pinch strength, 0 open to 1 fully pinched.</summary>
    public void SetPinchStrength(HandSide side, HandFinger finger, float value)
    {
        int i = (int)side * Fingers + (int)finger;
        value = Math.Clamp(value, 0f, 1f);
        strengthFed[i] = value;
        if (value > strengthPeak[i]) strengthPeak[i] = value;
    }

    /// <summary>Feeds a full index pinch or an open index finger (the desktop's left click).</summary>
    public void SetIndexPinch(HandSide side, bool pinching) => SetPinchStrength(side, HandFinger.Index, pinching ? 1f : 0f);

    /// <summary>Whether the hand is tracked this frame (never while hand tracking is off).</summary>
    public bool IsTracked(HandSide side) => tracked[(int)side];

    /// <summary>This frame's pinch strength of a finger; 0 for a hand that is not tracked.</summary>
    public float GetPinchStrength(HandSide side, HandFinger finger) => strength[(int)side * Fingers + (int)finger];

    /// <summary>Whether the finger pinches this frame.</summary>
    public bool IsPinching(HandSide side, HandFinger finger) => GetPinchStrength(side, finger) >= PinchedStrength;

    /// <summary>Whether the finger counts as open this frame (an untracked hand counts as open).</summary>
    public bool IsOpen(HandSide side, HandFinger finger) => GetPinchStrength(side, finger) <= OpenStrength;

    internal void Latch()
    {
        for (int s = 0; s < 2; s++)
        {
            bool on = enabled && trackedFed[s];
            tracked[s] = on;
            for (int f = 0; f < Fingers; f++)
            {
                int i = s * Fingers + f;
                // The highest strength since the last frame, so a pinch released before this frame still shows once.
                strength[i] = on ? Math.Max(strengthFed[i], strengthPeak[i]) : 0f;
                strengthPeak[i] = 0f;
            }
        }
    }
}
