using System.Runtime.InteropServices;

namespace Freewheel.Platform.Core;

/// <summary>
/// The processor time the system has counted so far for this process or the calling thread, in milliseconds: one
/// system call that allocates nothing, where the C library has it.
/// </summary>
public static partial class ResourceUsage
{
    /// <summary>Whose time: the whole process (all its threads), or the calling thread (Linux only).</summary>
    public enum Of { Process = 0, Thread = 1 }   // RUSAGE_SELF, RUSAGE_THREAD

    // struct rusage: user and system time (two timevals), then fourteen longs not read here.
    [StructLayout(LayoutKind.Sequential)]
    struct Usage
    {
        public long UserSeconds, UserMicros, SystemSeconds, SystemMicros;
        public long R0, R1, R2, R3, R4, R5, R6, R7, R8, R9, R10, R11, R12, R13;
    }

    [LibraryImport("libc", EntryPoint = "getrusage")]
    private static partial int GetRusage(int who, out Usage usage);

    /// <summary>False when the call is missing or refused; the caller then falls back on a clock of its own.</summary>
    public static bool TryMilliseconds(Of who, out double milliseconds)
    {
        try
        {
            if (GetRusage((int)who, out var u) == 0)
            {
                milliseconds = (u.UserSeconds + u.SystemSeconds) * 1000.0 + (u.UserMicros + u.SystemMicros) / 1000.0;
                return true;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        milliseconds = 0;
        return false;
    }
}
