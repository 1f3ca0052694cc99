using System.Numerics;
using Raylib_cs;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Vr;

namespace Stillwend.Desktop;

/// <summary>
/// Stands the keyboard and mouse in for the headset: right-drag looks around, the cursor is the pointer ray, the left
/// button the index trigger (a pinch of the right hand while hand tracking is on, of the left with Shift), Escape Back, Enter Start, G and H the grips, Q and E
/// snap turns, R the primary thumbstick's click (the application recentres on it; a scene viewed without the application
/// recentres directly), F2 hand tracking, F3 takes the headset off and on.
/// </summary>
internal static class VrMapper
{
    /// <summary>Degrees the head turns per pixel of right-drag.</summary>
    private const float LookDegreesPerPixel = 0.15f;

    /// <summary>True when no application runs (the test scene, a scene file): R recentres the headset itself.</summary>
    public static bool DirectRecentre { get; set; }

    /// <summary>The keys that stand for controller buttons.</summary>
    private static readonly (KeyboardKey Key, VrInput.Button Button)[] ButtonKeys =
    [
        (KeyboardKey.Escape, VrInput.Button.Back), (KeyboardKey.Enter, VrInput.Button.Start),
        (KeyboardKey.G, VrInput.Button.PrimaryHandTrigger), (KeyboardKey.H, VrInput.Button.SecondaryHandTrigger),
        (KeyboardKey.One, VrInput.Button.One), (KeyboardKey.Two, VrInput.Button.Two),
        (KeyboardKey.Q, VrInput.Button.Three), (KeyboardKey.E, VrInput.Button.Four),
    ];

    public static void Feed(World world, KeyPoll keys)
    {
        var vr = world.Service<VrRuntime>();

        if (Raylib.IsMouseButtonDown(MouseButton.Right))
        {
            var d = Raylib.GetMouseDelta();
            if (d != Vector2.Zero) vr.RotateHead(d.X * LookDegreesPerPixel, d.Y * LookDegreesPerPixel);
        }

        if (TryPointerRay(out var origin, out var direction)) vr.PointControllersAlong(origin, direction);

        bool click = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        FeedLeftButton(vr, click, shift);

        FeedKeys(vr, keys);
    }

    /// <summary>
    /// The left mouse button: the index trigger, or with hand tracking on an index pinch, of the left hand with Shift
    /// and of the right hand without.
    /// </summary>
    public static void FeedLeftButton(VrRuntime vr, bool down, bool shift)
    {
        if (vr.Hands.Enabled)
        {
            vr.Hands.SetIndexPinch(HandSide.Left, down && shift);
            vr.Hands.SetIndexPinch(HandSide.Right, down && !shift);
        }
        else VrInput.SetButton(VrInput.Button.SecondaryIndexTrigger, down);
    }

    /// <summary>
    /// The controller buttons and headset actions of the frame's keys. A key pressed since the last poll presses its
    /// button first, so a tap released within the same frame still gives the button one press.
    /// </summary>
    public static void FeedKeys(VrRuntime vr, KeyPoll keys)
    {
        foreach (var (key, button) in ButtonKeys)
        {
            if (keys.WasPressed(key)) VrInput.SetButton(button, true);
            VrInput.SetButton(button, keys.IsDown(key));
        }

        // R is the primary thumbstick's click, which the application turns into a recentre; with no application
        // running it recentres the headset itself.
        if (DirectRecentre)
        {
            if (keys.WasPressed(KeyboardKey.R)) vr.Recentre();
        }
        else
        {
            if (keys.WasPressed(KeyboardKey.R)) VrInput.SetButton(VrInput.Button.PrimaryThumbstick, true);
            VrInput.SetButton(VrInput.Button.PrimaryThumbstick, keys.IsDown(KeyboardKey.R));
        }
        if (keys.WasPressed(KeyboardKey.F2)) vr.Hands.Enabled = !vr.Hands.Enabled;
        if (keys.WasPressed(KeyboardKey.F3)) vr.SetMounted(!vr.IsUserPresent);
    }

    /// <summary>Tells the headset stand-in whether the window has focus.</summary>
    public static void Focus(World world, bool focused)
    {
        var vr = world.Service<VrRuntime>();
        vr.SetInputFocus(focused);
        if (!focused) VrInput.ReleaseAll();
    }

    /// <summary>The ray from the eye through the mouse cursor, in world space.</summary>
    public static bool TryPointerRay(out Vector3 origin, out Vector3 direction)
    {
        origin = default;
        direction = default;
        var cam = Camera.main;
        if (cam == null || !Raylib.IsCursorOnScreen()) return false;
        float w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w <= 0 || h <= 0) return false;
        var p = Raylib.GetMousePosition();
        (origin, direction) = cam.ViewportPointToRay(new Vector2(p.X / w, p.Y / h), w / h);
        return true;
    }
}
