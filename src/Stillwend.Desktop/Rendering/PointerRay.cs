using System.Numerics;
using Raylib_cs;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Ui;

namespace Stillwend.Desktop.Rendering;

/// <summary>Makes the mouse the interface pointer: a ray from the eye through the cursor, the left button, the wheel.</summary>
internal static class PointerRay
{
    /// <summary>The pointer id the mouse drives.</summary>
    public const int MousePointer = 0;

    /// <summary>Feeds this frame's pointer to the interface; call after the event poll and before the world's frame.</summary>
    public static void Feed(World world)
    {
        var events = world.Service<UiEventSystem>();
        var camera = SceneCameras.Find(world);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (camera == null || w <= 0 || h <= 0 || !Raylib.IsCursorOnScreen())
        {
            events.ClearRay(MousePointer);
        }
        else
        {
            var mouse = Raylib.GetMousePosition();
            var (origin, direction) = camera.ViewportPointToRay(new Vector2(mouse.X / w, mouse.Y / h), (float)w / h);
            events.SetRay(MousePointer, origin, direction);
        }
        events.SetPressed(MousePointer, Raylib.IsMouseButtonDown(MouseButton.Left));
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) events.AddScroll(MousePointer, wheel);
    }
}
