using System.Diagnostics;

namespace Freewheel.Platform.Core;

/// <summary>
/// A wall clock set to a given local date and time that then runs on at the computer's pace: for a run that
/// must start at a known hour (a check of the daily rewards, a test of the whole game) and still see time pass.
/// </summary>
public sealed class RunningWallClock : TimeProvider
{
    readonly DateTimeOffset _start;
    readonly long _startedAt = Stopwatch.GetTimestamp();
    readonly TimeZoneInfo _zone;

    /// <summary>A clock that reads <paramref name="local"/> in <paramref name="zone"/> (the computer's when null) now.</summary>
    public RunningWallClock(DateTime local, TimeZoneInfo? zone = null)
    {
        _zone = zone ?? TimeZoneInfo.Local;
        var unspecified = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        _start = new DateTimeOffset(unspecified, _zone.GetUtcOffset(unspecified));
    }

    public override TimeZoneInfo LocalTimeZone => _zone;
    public override DateTimeOffset GetUtcNow() => (_start + Stopwatch.GetElapsedTime(_startedAt)).ToUniversalTime();
}
