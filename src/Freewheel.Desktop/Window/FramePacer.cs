namespace Freewheel.Desktop.Window;

/// <summary>A monotonic clock in timestamp ticks that can wait until a given tick.</summary>
internal interface IPacingClock
{
    long Now { get; }

    /// <summary>Returns at <paramref name="timestamp"/> or soon after it.</summary>
    void SleepUntil(long timestamp);
}

/// <summary>
/// Holds frames to the asked rate: each frame is due one budget after the last one was due, so a frame that ran long
/// is made up by the next one; a frame later than a whole budget starts the count again instead of hurrying the
/// frames after it.
/// </summary>
internal sealed class FramePacer
{
    readonly IPacingClock _clock;
    readonly double _frequency;
    long _due;

    /// <param name="frequency">Ticks of <paramref name="clock"/> per second.</param>
    public FramePacer(IPacingClock clock, double frequency)
    {
        _clock = clock;
        _frequency = frequency;
        _due = clock.Now;
    }

    /// <summary>The next frame is counted from now (the screen's vertical sync paced this one).</summary>
    public void Restart() => _due = _clock.Now;

    /// <summary>Waits until the next frame is due at <paramref name="budgetSeconds"/> per frame.</summary>
    public void Wait(double budgetSeconds)
    {
        long budget = (long)(budgetSeconds * _frequency);
        _due += budget;
        long now = _clock.Now;
        if (now - _due > budget) _due = now;   // fell behind: do not try to catch up
        if (_due > now) _clock.SleepUntil(_due);
    }
}
