using System.Numerics;
using Freewheel.Platform.Core;

namespace Freewheel.Platform.Hosting;

/// <summary>A vehicle the trace follows: its pose line every half second (or as often as the run asks).</summary>
public interface IFollowedVehicle
{
    /// <summary>Name shown in the pose line.</summary>
    string VehicleName { get; }
    /// <summary>Current world position as drawn this frame, and speed (m/s); false when there is nothing to report.</summary>
    bool TryGetPose(out Vector3 position, out float speed);
}

/// <summary>
/// Which vehicle the trace follows. A vehicle (or its camera) calls <see cref="Follow"/> when it starts
/// and <see cref="Unfollow"/> when it goes; a destroyed component is dropped on its own.
/// </summary>
public static class FollowedVehicle
{
    public static void Follow(IFollowedVehicle vehicle) => Tracker()?.Follow(vehicle);
    public static void Unfollow(IFollowedVehicle vehicle) => Tracker()?.Unfollow(vehicle);
    public static IFollowedVehicle? Current => Tracker()?.Current;

    static PoseTracker? Tracker() => Engine.Current?.GetService<PoseTracker>();
}

/// <summary>
/// Writes the followed vehicle's pose to the trace on a grid of unscaled time (every half second unless the run
/// asks otherwise: at 0.5, 1.0, …), or at the end of every frame when the interval is 0.
/// </summary>
public sealed class PoseTracker
{
    public const float DefaultInterval = 0.5f;

    readonly Engine _engine;
    readonly JsonLinesTrace _trace;
    IFollowedVehicle? _vehicle;
    double _nextAt;

    /// <summary>Seconds between pose lines; 0 writes one every frame.</summary>
    public float Interval { get; }

    PoseTracker(Engine engine, JsonLinesTrace trace, float interval)
    {
        if (!(interval >= 0f) || !float.IsFinite(interval)) throw new ArgumentOutOfRangeException(nameof(interval), $"pose interval {interval} must be 0 or more seconds");
        _engine = engine; _trace = trace; Interval = interval;
    }

    public static PoseTracker Install(Engine engine, JsonLinesTrace trace, float interval = DefaultInterval)
    {
        var t = new PoseTracker(engine, trace, interval);
        engine.SetService(t);
        engine.FrameEnded += t.OnFrameEnded;
        return t;
    }

    public IFollowedVehicle? Current => _vehicle;

    public void Follow(IFollowedVehicle vehicle)
    {
        _vehicle = vehicle;
        // Poses fall on a grid of the unscaled clock, so runs line up.
        _nextAt = Interval > 0f ? Math.Ceiling(_engine.Clock.UnscaledTimeAsDouble / Interval - 1e-3) * Interval : 0.0;
    }

    public void Unfollow(IFollowedVehicle vehicle)
    {
        if (ReferenceEquals(_vehicle, vehicle)) _vehicle = null;
    }

    void OnFrameEnded()
    {
        var v = _vehicle;
        if (v == null) return;
        if (v is Component c && c.IsDestroyed) { _vehicle = null; return; }
        if (Interval > 0f)
        {
            double now = _engine.Clock.UnscaledTimeAsDouble;
            if (now + 1e-4 < _nextAt) return;
            _nextAt += Interval;
            if (_nextAt <= now) _nextAt = Math.Ceiling(now / Interval + 1e-3) * Interval;
        }
        if (v.TryGetPose(out var position, out var speed)) _trace.WritePose(v.VehicleName, position, speed);
    }
}
