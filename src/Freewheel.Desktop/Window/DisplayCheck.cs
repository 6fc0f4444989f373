using System.Runtime.InteropServices;

namespace Freewheel.Desktop.Window;

/// <summary>
/// Whether a window can be opened at all. Opening one without a display kills the process inside the native
/// library, so this asks the X server first.
/// </summary>
internal static partial class DisplayCheck
{
    [LibraryImport("libX11.so.6")] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport("libGL.so.1")] private static partial int glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);

    public static bool CanOpenWindow(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux()) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            // A Wayland session without X compatibility cannot host the window either.
            why = "DISPLAY is not set";
            return false;
        }
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) { why = $"cannot connect to the X display {Environment.GetEnvironmentVariable("DISPLAY")}"; return false; }
            try
            {
                // Without OpenGL on the display the window would crash inside the native library.
                if (glXQueryExtension(d, out _, out _) == 0) { why = "the X display offers no OpenGL (GLX)"; return false; }
            }
            catch (DllNotFoundException) { why = "OpenGL (libGL) is not installed"; return false; }
            finally { XCloseDisplay(d); }
            return true;
        }
        catch (DllNotFoundException) { why = "libX11 is not installed"; return false; }
        catch (EntryPointNotFoundException) { why = "libX11 is not usable"; return false; }
    }
}
