using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Freewheel.Desktop.Window;

/// <summary>
/// The processor time the whole process has used so far, all threads (the rasteriser's too), in milliseconds.
/// Read once a frame: on Linux and macOS a single system call that allocates nothing.
/// </summary>
internal static partial class ProcessorClock
{
    // struct rusage: user and system time (two timevals), then fourteen longs we do not read.
    [StructLayout(LayoutKind.Sequential)]
    struct Usage
    {
        public long UserSeconds, UserMicros, SystemSeconds, SystemMicros;
        public long R0, R1, R2, R3, R4, R5, R6, R7, R8, R9, R10, R11, R12, R13;
    }

    [LibraryImport("libc", EntryPoint = "getrusage")]
    private static partial int GetRusage(int who, out Usage usage);

    static bool _noRusage = !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS());

    public static double Milliseconds()
    {
        if (!_noRusage)
        {
            try
            {
                if (GetRusage(0, out var u) == 0)   // RUSAGE_SELF
                    return (u.UserSeconds + u.SystemSeconds) * 1000.0 + (u.UserMicros + u.SystemMicros) / 1000.0;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
            _noRusage = true;
        }
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime.TotalMilliseconds;
    }
}
