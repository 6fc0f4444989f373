namespace Freewheel.Platform.Core;

/// <summary>
/// A wall clock that stands where it is set and moves only when told: for tests and for runs that must
/// see a given date and time of day. Its local time zone is UTC unless another is given, so the local
/// time it reports is the one it was set to, whatever zone the machine is in.
/// </summary>
public sealed class ManualWallClock : TimeProvider
{
    DateTimeOffset _now;
    readonly TimeZoneInfo _zone;

    public ManualWallClock(DateTimeOffset now, TimeZoneInfo? zone = null)
    {
        _zone = zone ?? TimeZoneInfo.Utc;
        _now = now;
    }

    /// <summary>A clock at this local date and time in <paramref name="zone"/> (UTC when null).</summary>
    public static ManualWallClock AtLocal(DateTime local, TimeZoneInfo? zone = null)
    {
        var z = zone ?? TimeZoneInfo.Utc;
        var unspecified = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        return new ManualWallClock(new DateTimeOffset(unspecified, z.GetUtcOffset(unspecified)), z);
    }

    public override TimeZoneInfo LocalTimeZone => _zone;
    public override DateTimeOffset GetUtcNow() => _now.ToUniversalTime();

    /// <summary>Local date and time now.</summary>
    public DateTime LocalNow
    {
        get => GetLocalNow().DateTime;
        set => _now = AtLocal(value, _zone)._now;
    }

    public void Advance(TimeSpan by) => _now += by;
}
