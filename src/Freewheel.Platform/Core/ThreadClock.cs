using System.Diagnostics;

namespace Freewheel.Platform.Core;

/// <summary>
/// The processor time the calling thread has used so far, in milliseconds: what a frame's own work cost, whatever
/// else the machine is busy with. On Linux one system call that allocates nothing; elsewhere the wall clock.
/// </summary>
public static class ThreadClock
{
    static bool _wallOnly = !OperatingSystem.IsLinux();

    /// <summary>True when the figures are the thread's own processor time (false: wall time stands in).</summary>
    public static bool MeasuresProcessorTime => !_wallOnly;

    public static double Milliseconds()
    {
        if (!_wallOnly)
        {
            if (ResourceUsage.TryMilliseconds(ResourceUsage.Of.Thread, out var ms)) return ms;
            _wallOnly = true;
        }
        return Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;
    }
}

/// <summary>The work of one frame: its wall time and the processor time of the thread that ran it.</summary>
public readonly record struct FrameCost(double Milliseconds, double ProcessorMilliseconds);

/// <summary>A scene that was loaded, and what the first frame after its load cost.</summary>
public sealed record SceneStart(string Scene, FrameCost FirstFrame);
