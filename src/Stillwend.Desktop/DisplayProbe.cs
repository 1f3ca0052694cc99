using System.Runtime.InteropServices;

namespace Stillwend.Desktop;

/// <summary>
/// Checks that an X display with OpenGL is there before raylib tries to open a window, because raylib does not
/// stop when its window fails to open: it crashes a moment later.
/// </summary>
internal static partial class DisplayProbe
{
    private const string X11 = "libX11.so.6";
    private const string Gl = "libGL.so.1";

    /// <summary>Null when a window can be opened, else the reason it cannot.</summary>
    public static string? WhyNoWindow()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var name = System.Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display: DISPLAY and WAYLAND_DISPLAY are not set (run under xvfb-run)"
                : "no X display: DISPLAY is not set, and the window needs X11 (XWayland or xvfb-run)";
        }
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return $"cannot open the X display '{name}' (is the X server or Xvfb running?)";
            try
            {
                if (glXQueryExtension(display, out _, out _) == 0) return $"the X display '{name}' has no OpenGL (GLX) support";
            }
            finally
            {
                _ = XCloseDisplay(display);
            }
        }
        catch (DllNotFoundException e)
        {
            return $"the X11 or OpenGL libraries are missing (install libx11-6 and libgl1 with Mesa): {e.Message}";
        }
        catch (EntryPointNotFoundException e)
        {
            return $"the X11 or OpenGL libraries are unusable: {e.Message}";
        }
        return null;
    }

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr displayName);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(Gl)]
    private static partial int glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);
}
