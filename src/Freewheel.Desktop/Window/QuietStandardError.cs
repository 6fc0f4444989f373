using System.Runtime.InteropServices;

namespace Freewheel.Desktop.Window;

/// <summary>
/// Runs a native call with the process's standard error pointed at /dev/null. The sound library writes a
/// screenful of device errors there on a machine without sound; the game reports that in one log line instead.
/// </summary>
internal static class QuietStandardError
{
    const int StdErr = 2;
    const int WriteOnly = 1;

    [DllImport("libc", SetLastError = true)] static extern int dup(int fd);
    [DllImport("libc", SetLastError = true)] static extern int dup2(int oldFd, int newFd);
    [DllImport("libc", SetLastError = true)] static extern int close(int fd);
    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi)] static extern int open(string path, int flags);

    public static void Run(Action call)
    {
        if (!OperatingSystem.IsLinux()) { call(); return; }
        int saved = -1, devNull = -1;
        try
        {
            saved = dup(StdErr);
            devNull = open("/dev/null", WriteOnly);
            if (saved >= 0 && devNull >= 0) dup2(devNull, StdErr);
        }
        catch (DllNotFoundException) { saved = -1; }
        catch (EntryPointNotFoundException) { saved = -1; }
        try { call(); }
        finally
        {
            if (saved >= 0) { dup2(saved, StdErr); close(saved); }
            if (devNull >= 0) close(devNull);
        }
    }
}
