using System.Runtime.InteropServices;

namespace Freewheel.Desktop.Window;

/// <summary>
/// Whether a window can be opened at all. Opening one without a display, or on a display without OpenGL,
/// kills the process inside the native library, so this asks the X server first.
/// The check speaks only the X protocol and leaves OpenGL to the window. Its connection stays open until the
/// window's is up: an X server whose last client leaves resets itself, and a connection that arrives during the
/// reset is refused, so closing the check's connection first made the window's own fail now and then (often
/// on a busy machine). What still goes wrong inside the window start is caught by <see cref="WindowStartGuard"/>.
/// </summary>
internal static partial class DisplayCheck
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)] private static partial IntPtr XOpenDisplay(string name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XInitThreads();
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    /// <summary>An open connection to the display that passed the check; dispose it once the window is open.</summary>
    public sealed class Probe : IDisposable
    {
        IntPtr _display;
        internal Probe(IntPtr display) { _display = display; }

        public void Dispose()
        {
            if (_display != IntPtr.Zero) XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }

    /// <summary>
    /// Checks the display named by DISPLAY (or <paramref name="display"/>): null with the reason when no
    /// window can be opened there.
    /// </summary>
    public static Probe? Check(out string why, string? display = null)
    {
        why = "";
        if (!OperatingSystem.IsLinux()) return new Probe(IntPtr.Zero);
        display ??= Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            // A Wayland session without X compatibility cannot host the window either.
            why = "DISPLAY is not set";
            return null;
        }
        try
        {
            // The window library turns on Xlib's thread support when it starts, and Xlib wants that before its
            // first connection (older versions do not do it by themselves): this is the first.
            XInitThreads();
            var d = XOpenDisplay(display);
            if (d == IntPtr.Zero) { why = $"cannot connect to the X display {display}"; return null; }
            if (XQueryExtension(d, "GLX", out _, out _, out _) == 0)
            {
                XCloseDisplay(d);
                why = "the X display offers no OpenGL (GLX)";
                return null;
            }
            return new Probe(d);
        }
        catch (DllNotFoundException) { why = "libX11 is not installed"; return null; }
        catch (EntryPointNotFoundException) { why = "libX11 is not usable"; return null; }
    }
}
