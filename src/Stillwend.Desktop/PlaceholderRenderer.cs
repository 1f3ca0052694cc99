/*
 * Fills the window with two stacked gradients, then draws a centred title and a frame-time line
 * over them. The title's width is measured once at construction, while positions follow the window
 * size at every draw. The smoothed frame time carries over from one draw to the next.
 */
using System.Globalization;
using Raylib_cs;
using Stillwend.Engine.Runtime;

namespace Stillwend.Desktop;

/// <summary>Stands in for the scene renderer: a still night-sky gradient, the name, and the frame time.</summary>
internal sealed unsafe class PlaceholderRenderer : IFrameRenderer
{
    private const int TitleSize = 50;
    private const int InfoSize = 20;

    private static readonly Color SkyTop = new(9, 10, 30, 255);
    private static readonly Color SkyMiddle = new(30, 26, 72, 255);
    private static readonly Color Horizon = new(86, 52, 100, 255);
    private static readonly Color Text = new(246, 242, 255, 255);
    private static readonly Color Shadow = new(4, 4, 16, 110);

    private readonly int titleWidth;
    private double smoothedFrameSeconds;

    public PlaceholderRenderer()
    {
        // Needs the window open first: raylib measures with its default font, which loads with the
        // window.
        fixed (byte* title = Title) titleWidth = Raylib.MeasureText((sbyte*)title, TitleSize);
    }

    private static ReadOnlySpan<byte> Title => "Stillwend\0"u8;

    public void Draw(World world)
    {
        int w = Raylib.GetScreenWidth();
        int h = Raylib.GetScreenHeight();
        int split = h * 7 / 10;
        Raylib.DrawRectangleGradientV(0, 0, w, split, SkyTop, SkyMiddle);
        Raylib.DrawRectangleGradientV(0, split, w, h - split, SkyMiddle, Horizon);

        fixed (byte* title = Title) ShadowedText((sbyte*)title, (w - titleWidth) / 2, h * 2 / 5 - TitleSize / 2, TitleSize);

        // A short running mean keeps the figure readable instead of flickering every frame.
        double dt = world.UnscaledDeltaTime;
        // The first frame seeds the mean; later ones move it a tenth of the way, so 16 ms followed
        // by a 26 ms frame gives 17 ms.
        smoothedFrameSeconds = smoothedFrameSeconds <= 0 ? dt : smoothedFrameSeconds + (dt - smoothedFrameSeconds) * 0.1;
        Span<byte> line = stackalloc byte[48];
        "frame "u8.CopyTo(line);
        int n = 6;
        (smoothedFrameSeconds * 1000).TryFormat(line[n..], out int written, "0.0", CultureInfo.InvariantCulture);
        n += written;
        " ms"u8.CopyTo(line[n..]);
        n += 3;
        // raylib reads up to a zero byte: "frame 16.7 ms" fills 6 + 4 + 3 bytes, so the terminator
        // lands at index 13.
        line[n] = 0;
        fixed (byte* text = line) ShadowedText((sbyte*)text, 24, h - InfoSize - 20, InfoSize);
    }

    private static void ShadowedText(sbyte* text, int x, int y, int size)
    {
        // The shadow goes first so the text covers it.
        Raylib.DrawText(text, x + 2, y + 2, size, Shadow);
        Raylib.DrawText(text, x, y, size, Text);
    }
}
