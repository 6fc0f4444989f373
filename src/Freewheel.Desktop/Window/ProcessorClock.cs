using System.Diagnostics;
using Freewheel.Platform.Core;

namespace Freewheel.Desktop.Window;

/// <summary>
/// The processor time the whole process has used so far, all threads (the rasteriser's too), in milliseconds.
/// Read once a frame: on Linux and macOS a single system call that allocates nothing.
/// </summary>
internal static class ProcessorClock
{
    static bool _noRusage = !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS());

    public static double Milliseconds()
    {
        if (!_noRusage)
        {
            if (ResourceUsage.TryMilliseconds(ResourceUsage.Of.Process, out var ms)) return ms;
            _noRusage = true;
        }
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime.TotalMilliseconds;
    }
}
