using System.Runtime.InteropServices;

namespace Townbus.Desktop.Platform;

/// <summary>
/// Asks the X server whether a window with OpenGL can be opened, before the window library tries:
/// it ends the process without a word when it cannot.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>Null when a window can open, else why not, in words for the player.</summary>
    public static string? WhyNoWindow()
    {
        IntPtr display;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
        }
        catch (DllNotFoundException)
        {
            return "the X11 library (libX11.so.6) is not installed";
        }
        if (display == IntPtr.Zero) return "no display (DISPLAY is not set or the X server does not answer)";
        try
        {
            return glXQueryExtension(display, out _, out _) != 0 ? null : "the X server offers no OpenGL (GLX)";
        }
        catch (DllNotFoundException)
        {
            return "the OpenGL library (libGL.so.1) is not installed";
        }
        catch (EntryPointNotFoundException)
        {
            return "the OpenGL library has no GLX";
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libGL.so.1")]
    private static partial int glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);
}
