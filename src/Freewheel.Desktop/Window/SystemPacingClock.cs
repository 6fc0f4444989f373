using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Freewheel.Desktop.Window;

/// <summary>
/// The stopwatch's clock, waiting without keeping a core busy: on Linux the kernel wakes the thread at the deadline
/// itself (an absolute sleep on the monotonic clock, with the thread's timer slack cut to a few microseconds);
/// elsewhere a coarse sleep and a short spin for the last two milliseconds.
/// </summary>
internal sealed partial class SystemPacingClock : IPacingClock
{
    const int ClockMonotonic = 1, TimerAbsolute = 1, Interrupted = 4, SetTimerSlack = 29;
    const long SlackNanoseconds = 20_000;

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds, Nanoseconds; }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec now);

    [LibraryImport("libc", EntryPoint = "clock_nanosleep")]
    private static partial int ClockNanoSleep(int clock, int flags, in TimeSpec until, IntPtr remaining);

    [LibraryImport("libc", EntryPoint = "prctl")]
    private static partial int Prctl(int option, nint value, nint a, nint b, nint c);

    static readonly double TicksPerNanosecond = Stopwatch.Frequency / 1e9;
    // The kernel wakes a sleeper some tens of microseconds late; waking this much early and spinning the rest
    // keeps the frames as evenly spaced as a spin alone for a few percent of its processor time.
    static readonly long WakeEarly = Stopwatch.Frequency / 5_000;
    bool _kernelSleep = OperatingSystem.IsLinux();
    bool _slackSet;

    public long Now => Stopwatch.GetTimestamp();

    public void SleepUntil(long timestamp)
    {
        if (_kernelSleep && TrySleepInKernel(timestamp - WakeEarly)) Spin(timestamp);
        else SleepAndSpin(timestamp);
    }

    static void Spin(long timestamp)
    {
        while (Stopwatch.GetTimestamp() < timestamp) Thread.SpinWait(20);
    }

    bool TrySleepInKernel(long timestamp)
    {
        try
        {
            // The timer slack belongs to the thread: the pacing thread sets it on its first wait.
            if (!_slackSet) { _slackSet = true; Prctl(SetTimerSlack, (nint)SlackNanoseconds, 0, 0, 0); }
            if (ClockGetTime(ClockMonotonic, out var now) != 0) return _kernelSleep = false;
            long left = (long)((timestamp - Stopwatch.GetTimestamp()) / TicksPerNanosecond);
            if (left <= 0) return true;
            long at = now.Nanoseconds + left;
            var until = new TimeSpec { Seconds = now.Seconds + at / 1_000_000_000, Nanoseconds = at % 1_000_000_000 };
            int r;
            while ((r = ClockNanoSleep(ClockMonotonic, TimerAbsolute, in until, IntPtr.Zero)) == Interrupted) { }
            return r == 0 || (_kernelSleep = false);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return _kernelSleep = false;
        }
    }

    static void SleepAndSpin(long timestamp)
    {
        double freq = Stopwatch.Frequency;
        while (true)
        {
            long left = timestamp - Stopwatch.GetTimestamp();
            if (left <= 0) return;
            double ms = left * 1000.0 / freq;
            if (ms > 2.0) Thread.Sleep((int)(ms - 1.5));
            else Thread.SpinWait(200);
        }
    }
}
