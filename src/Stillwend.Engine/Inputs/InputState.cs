using System.Numerics;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Runtime;

namespace Stillwend.Engine.Inputs;

/// <summary>
/// The keyboard and mouse of one world, latched once a frame in the input phase: "down" and "up" hold for exactly
/// one frame, "held" from the down frame until the up frame. Get it with <c>world.Service&lt;InputState&gt;()</c>;
/// feed it through <see cref="IInputFeed"/> and read it through <see cref="Input"/>.
/// </summary>
public sealed class InputState : IInputFeed, IFrameSystem, IWorldService
{
    /// <summary>Axis units of "Mouse X" and "Mouse Y" per pixel moved, and of "Mouse ScrollWheel" per notch.</summary>
    public const float MouseAxisScale = 0.1f;

    /// <summary>Units per second the smoothed keyboard axes move towards a held direction.</summary>
    public const float AxisSensitivity = 3f;

    /// <summary>Units per second the smoothed keyboard axes fall back to rest once released.</summary>
    public const float AxisGravity = 3f;

    /// <summary>Number of mouse buttons the input keeps.</summary>
    public const int MouseButtonCount = 7;

    private const int SlotCount = (int)KeyCode.Mouse6 + 1;

    // Transitions fed since the last latch and not yet shown. They alternate, so a count is enough: the next one
    // is a press when the key reads up and a release when it reads held. Each frame shows at most one.
    private readonly byte[] pending = new byte[SlotCount];
    private readonly bool[] raw = new bool[SlotCount];
    private readonly bool[] held = new bool[SlotCount];
    private readonly bool[] down = new bool[SlotCount];
    private readonly bool[] up = new bool[SlotCount];
    private readonly HashSet<string> unknownAxes = new();
    private int heldCount;
    private bool anyDown;

    private Vector2 rawPosition;
    private bool hasRawPosition;
    private bool hasPosition;
    private Vector2 scrollFed;
    private float horizontal;
    private float vertical;

    /// <summary>The pointer position of this frame in window pixels, origin bottom-left.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>How far the pointer moved since the last frame, in pixels, y up.</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel notches turned since the last frame.</summary>
    public Vector2 ScrollDelta { get; private set; }

    /// <summary>True while any key or mouse button is held.</summary>
    public bool AnyKey => heldCount > 0;

    /// <summary>True in the frame any key or mouse button went down.</summary>
    public bool AnyKeyDown => anyDown;

    void IWorldService.Attach(World world) => world.AddSystem(FramePhase.Input, this);

    void IFrameSystem.Tick(World world) => Latch((float)world.UnscaledDeltaTime);

    public void SetKey(KeyCode key, bool isDown)
    {
        // Caps lock is a state, not a key: each press switches it, unless the host reports the system's own state.
        if (key == KeyCode.CapsLock)
        {
            if (isDown && !capsLockFed && !capsLockReported) CapsLockOn = !CapsLockOn;
            capsLockFed = isDown;
        }
        Feed((int)key, isDown);
    }

    private bool capsLockReported, capsLockFed;

    /// <summary>Whether caps lock is on: switched by each caps-lock press, or as the host last reported it.</summary>
    public bool CapsLockOn { get; private set; }

    /// <summary>The host reports the system's caps-lock state; from then on presses no longer switch it here.</summary>
    public void SetCapsLock(bool on)
    {
        capsLockReported = true;
        CapsLockOn = on;
    }

    public void SetMouseButton(int button, bool isDown)
    {
        if ((uint)button < MouseButtonCount) Feed((int)KeyCode.Mouse0 + button, isDown);
    }

    public void SetMousePosition(Vector2 position)
    {
        rawPosition = position;
        hasRawPosition = true;
    }

    public void AddScroll(Vector2 notches) => scrollFed += notches;

    /// <summary>True while the key is held.</summary>
    public bool GetKey(KeyCode key) => Read(held, (int)key);

    /// <summary>True in the one frame the key went down.</summary>
    public bool GetKeyDown(KeyCode key) => Read(down, (int)key);

    /// <summary>True in the one frame the key was released.</summary>
    public bool GetKeyUp(KeyCode key) => Read(up, (int)key);

    /// <summary>True while the mouse button is held (0 left, 1 right, 2 middle).</summary>
    public bool GetMouseButton(int button) => (uint)button < MouseButtonCount && held[(int)KeyCode.Mouse0 + button];

    /// <summary>True in the one frame the mouse button went down.</summary>
    public bool GetMouseButtonDown(int button) => (uint)button < MouseButtonCount && down[(int)KeyCode.Mouse0 + button];

    /// <summary>True in the one frame the mouse button was released.</summary>
    public bool GetMouseButtonUp(int button) => (uint)button < MouseButtonCount && up[(int)KeyCode.Mouse0 + button];

    /// <summary>
    /// A named axis: "Horizontal" (Left/Right arrows, A/D) and "Vertical" (Up/Down arrows, W/S) in -1..1, eased
    /// towards the keys; "Mouse X", "Mouse Y" and "Mouse ScrollWheel" from this frame's pointer and wheel movement.
    /// An unknown name reads 0 and is logged once.
    /// </summary>
    public float GetAxis(string axisName) => axisName switch
    {
        "Horizontal" => horizontal,
        "Vertical" => vertical,
        _ => GetAxisRaw(axisName),
    };

    /// <summary>A named axis without easing: the keyboard axes read exactly -1, 0 or 1.</summary>
    public float GetAxisRaw(string axisName)
    {
        switch (axisName)
        {
            case "Horizontal": return RawHorizontal();
            case "Vertical": return RawVertical();
            case "Mouse X": return MouseDelta.X * MouseAxisScale;
            case "Mouse Y": return MouseDelta.Y * MouseAxisScale;
            case "Mouse ScrollWheel": return ScrollDelta.Y * MouseAxisScale;
        }
        if (unknownAxes.Add(axisName)) EngineLog.Warning($"Input axis '{axisName}' is not set up; it reads 0");
        return 0f;
    }

    /// <summary>Makes what was fed since the last latch the state of a new frame lasting dt seconds.</summary>
    internal void Latch(float dt)
    {
        heldCount = 0;
        anyDown = false;
        for (int i = 0; i < SlotCount; i++)
        {
            down[i] = false;
            up[i] = false;
            if (pending[i] > 0)
            {
                pending[i]--;
                held[i] = !held[i];
                if (held[i]) down[i] = true;
                else up[i] = true;
                anyDown |= down[i];
            }
            if (held[i]) heldCount++;
        }

        var previous = MousePosition;
        if (hasRawPosition)
        {
            MousePosition = rawPosition;
            // The first position known is where the pointer is, not a jump from the corner.
            MouseDelta = hasPosition ? rawPosition - previous : Vector2.Zero;
            hasPosition = true;
        }
        ScrollDelta = scrollFed;
        scrollFed = Vector2.Zero;

        horizontal = Ease(horizontal, RawHorizontal(), dt);
        vertical = Ease(vertical, RawVertical(), dt);
    }

    private void Feed(int slot, bool isDown)
    {
        if ((uint)slot >= SlotCount || slot == 0 || raw[slot] == isDown) return;
        raw[slot] = isDown;
        // Keep at most one unshown press-release pair beyond the next transition: a burst of taps within a frame
        // reads as one tap, not as a backlog replayed over many frames.
        pending[slot] = (byte)(pending[slot] >= 2 ? pending[slot] - 1 : pending[slot] + 1);
    }

    private static bool Read(bool[] flags, int slot) => (uint)slot < SlotCount && flags[slot];

    private float RawHorizontal() => Direction(KeyCode.RightArrow, KeyCode.D) - Direction(KeyCode.LeftArrow, KeyCode.A);

    private float RawVertical() => Direction(KeyCode.UpArrow, KeyCode.W) - Direction(KeyCode.DownArrow, KeyCode.S);

    private float Direction(KeyCode arrow, KeyCode letter) => held[(int)arrow] || held[(int)letter] ? 1f : 0f;

    private static float Ease(float value, float target, float dt)
    {
        if (target != 0f)
        {
            // Reversing passes through rest at once rather than gliding back across it.
            if (value != 0f && MathF.Sign(value) != MathF.Sign(target)) value = 0f;
            return Math.Clamp(value + target * AxisSensitivity * dt, -1f, 1f);
        }
        float step = AxisGravity * dt;
        return MathF.Abs(value) <= step ? 0f : value - MathF.Sign(value) * step;
    }
}
