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
    float _nextAt;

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
        _nextAt = MathF.Ceiling(_engine.Clock.UnscaledTime / Interval - 1e-3f) * Interval;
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
        float now = _engine.Clock.UnscaledTime;
        if (now + 1e-4f < _nextAt) return;
        _nextAt += Interval;
        if (_nextAt <= now) _nextAt = MathF.Ceiling(now / Interval + 1e-3f) * Interval;
        if (v.TryGetPose(out var position, out var speed)) _trace.WritePose(v.VehicleName, position, speed);
    }
}
