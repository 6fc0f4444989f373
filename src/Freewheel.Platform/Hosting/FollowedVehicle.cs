using System.Numerics;
using Freewheel.Platform.Core;

namespace Freewheel.Platform.Hosting;

/// <summary>A vehicle the trace follows: its pose line every half second.</summary>
public interface IFollowedVehicle
{
    /// <summary>Name shown in the pose line.</summary>
    string VehicleName { get; }
    /// <summary>Current world position and speed (m/s); false when there is nothing to report.</summary>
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

/// <summary>Writes the followed vehicle's pose to the trace every half second of unscaled time (at 0.5, 1.0, …).</summary>
public sealed class PoseTracker
{
    public const float Interval = 0.5f;

    readonly Engine _engine;
    readonly JsonLinesTrace _trace;
    IFollowedVehicle? _vehicle;
    double _nextAt;

    PoseTracker(Engine engine, JsonLinesTrace trace) { _engine = engine; _trace = trace; }

    public static PoseTracker Install(Engine engine, JsonLinesTrace trace)
    {
        var t = new PoseTracker(engine, trace);
        engine.SetService(t);
        engine.FrameEnded += t.OnFrameEnded;
        return t;
    }

    public IFollowedVehicle? Current => _vehicle;

    public void Follow(IFollowedVehicle vehicle)
    {
        _vehicle = vehicle;
        // Poses fall on a half-second grid of the unscaled clock, so runs line up.
        _nextAt = Math.Ceiling(_engine.Clock.UnscaledTimeAsDouble / Interval - 1e-3) * Interval;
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
        double now = _engine.Clock.UnscaledTimeAsDouble;
        if (now + 1e-4 < _nextAt) return;
        _nextAt += Interval;
        if (_nextAt <= now) _nextAt = Math.Ceiling(now / Interval + 1e-3) * Interval;
        if (v.TryGetPose(out var position, out var speed)) _trace.WritePose(v.VehicleName, position, speed);
    }
}
