using System.Globalization;
using System.Runtime.InteropServices;

namespace Freewheel.Desktop.Window;

/// <summary>
/// Turns a failed window start into one line and exit 1. The native library's InitWindow carries on when its
/// platform start fails: it goes on to draw with OpenGL functions that were never loaded (a call to address 0),
/// or asks for the position of a window that was never made, and the process dies. The only word it gives
/// first is its log, so while InitWindow runs, a line saying that the display, the window or OpenGL could not
/// be set up ends the run before the native code gets that far.
/// </summary>
internal static partial class WindowStartGuard
{
    /// <summary>The native library's own lines for a platform start it has given up on.</summary>
    static readonly string[] GivenUp =
    {
        "GLFW: Failed to initialize GLFW",
        "GLFW: Failed to initialize Window",
        "GLFW: Failed to get primary monitor",
        "PLATFORM: Failed to initialize graphic",   // "graphics device" and "graphic device"
        "GLAD: Cannot load OpenGL extensions",
    };

    /// <summary>
    /// Window-library errors that stop the start: not initialised, out of memory, no such OpenGL, no such OpenGL
    /// version, a platform error, no pixel format, no context, no display. The others (a bad hint, a missing
    /// cursor or feature) leave a working window.
    /// </summary>
    static readonly int[] FatalErrors = { 0x10001, 0x10005, 0x10006, 0x10007, 0x10008, 0x10009, 0x1000A, 0x1000E };

    const string ErrorPrefix = "GLFW: Error: ";
    const string DescriptionMark = " Description: ";

    static volatile bool _starting;

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void ExitNow(int status);

    /// <summary>Runs the native window start with the guard on.</summary>
    public static void Run(Action start)
    {
        _starting = true;
        try { start(); }
        finally { _starting = false; }
    }

    /// <summary>Called with each native log line; ends the process when the window start has failed.</summary>
    public static void Inspect(string message)
    {
        if (!_starting || FailureOf(message) is not { } reason) return;
        Console.Error.WriteLine(OneLine(reason));
        Console.Error.Flush();
        ExitNow(1);
    }

    /// <summary>The player's line for a window that could not be opened.</summary>
    public static string OneLine(string reason) =>
        $"freewheel: the window could not be opened ({reason}); run with --headless to play without one";

    /// <summary>What went wrong when <paramref name="message"/> says the window start failed; null otherwise.</summary>
    public static string? FailureOf(string message)
    {
        if (message.StartsWith(ErrorPrefix, StringComparison.Ordinal))
        {
            int mark = message.IndexOf(DescriptionMark, StringComparison.Ordinal);
            var code = mark < 0 ? message[ErrorPrefix.Length..] : message[ErrorPrefix.Length..mark];
            if (!int.TryParse(code.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int error)) return null;
            if (Array.IndexOf(FatalErrors, error) < 0) return null;
            return mark < 0 ? message : message[(mark + DescriptionMark.Length)..].Trim();
        }
        foreach (var line in GivenUp)
            if (message.StartsWith(line, StringComparison.Ordinal)) return message.Trim();
        return null;
    }
}
