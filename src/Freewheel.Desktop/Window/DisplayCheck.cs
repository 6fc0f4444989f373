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
            XCloseDisplay(d);
            return true;
        }
        catch (DllNotFoundException) { why = "libX11 is not installed"; return false; }
        catch (EntryPointNotFoundException) { why = "libX11 is not usable"; return false; }
    }
}
