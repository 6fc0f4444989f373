/*
 * Forwards physics calls to the wrapped simulation and adds their elapsed wall time to one running
 * total, which builds up until TakeMilliseconds drains it.
 */
using System.Diagnostics;
using Freewheel.Platform.Core;

namespace Freewheel.Desktop.Window;

/// <summary>Wraps the physics layer to measure how long its steps take in each frame.</summary>
internal sealed class TimedPhysics(IPhysicsSimulation inner) : IPhysicsSimulation
{
    /// <summary>
    /// Raw Stopwatch ticks; the += is not atomic, so timed calls and the reading belong on one
    /// thread.
    /// </summary>
    long _ticks;

    /// <summary>
    /// Calls made directly on this object go untimed.
    /// </summary>
    public IPhysicsSimulation Inner => inner;

    public void Simulate(float dt)
    {
        long t0 = Stopwatch.GetTimestamp();
        inner.Simulate(dt);
        // Not reached if the inner call throws, so a failed step adds no time.
        _ticks += Stopwatch.GetTimestamp() - t0;
    }

    public void DispatchContacts()
    {
        long t0 = Stopwatch.GetTimestamp();
        inner.DispatchContacts();
        _ticks += Stopwatch.GetTimestamp() - t0;
    }

    public void ShowSteppedPoses()
    {
        long t0 = Stopwatch.GetTimestamp();
        inner.ShowSteppedPoses();
        _ticks += Stopwatch.GetTimestamp() - t0;
    }

    public void ShowInterpolatedPoses(float alpha)
    {
        long t0 = Stopwatch.GetTimestamp();
        inner.ShowInterpolatedPoses(alpha);
        _ticks += Stopwatch.GetTimestamp() - t0;
    }

    /// <summary>Milliseconds spent since the last call.</summary>
    public float TakeMilliseconds()
    {
        // At 10,000,000 ticks a second, 50,000 ticks give 5 ms.
        float ms = (float)(_ticks * 1000.0 / Stopwatch.Frequency);
        _ticks = 0;
        return ms;
    }
}
