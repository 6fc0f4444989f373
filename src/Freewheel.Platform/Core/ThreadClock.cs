using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Freewheel.Platform.Core;

/// <summary>
/// The processor time the calling thread has used so far, in milliseconds: what a frame's own work cost, whatever
/// else the machine is busy with. On Linux one system call that allocates nothing; elsewhere the wall clock.
/// </summary>
public static partial class ThreadClock
{
    // struct rusage: user and system time (two timevals), then fourteen longs not read here.
    [StructLayout(LayoutKind.Sequential)]
    struct Usage
    {
        public long UserSeconds, UserMicros, SystemSeconds, SystemMicros;
        public long R0, R1, R2, R3, R4, R5, R6, R7, R8, R9, R10, R11, R12, R13;
    }

    const int UsageOfThisThread = 1;   // RUSAGE_THREAD

    [LibraryImport("libc", EntryPoint = "getrusage")]
    private static partial int GetRusage(int who, out Usage usage);

    static bool _wallOnly = !OperatingSystem.IsLinux();

    /// <summary>True when the figures are the thread's own processor time (false: wall time stands in).</summary>
    public static bool MeasuresProcessorTime => !_wallOnly;

    public static double Milliseconds()
    {
        if (!_wallOnly)
        {
            try
            {
                if (GetRusage(UsageOfThisThread, out var u) == 0)
                    return (u.UserSeconds + u.SystemSeconds) * 1000.0 + (u.UserMicros + u.SystemMicros) / 1000.0;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
            _wallOnly = true;
        }
        return Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;
    }
}

/// <summary>The work of one frame: its wall time and the processor time of the thread that ran it.</summary>
public readonly record struct FrameCost(double Milliseconds, double ProcessorMilliseconds);

/// <summary>A scene that was loaded, and what the first frame after its load cost.</summary>
public sealed record SceneStart(string Scene, FrameCost FirstFrame);
