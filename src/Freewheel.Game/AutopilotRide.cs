using Freewheel.Game.Track;
using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;

namespace Freewheel.Game;

/// <summary>What the autopilot rides outside the off-road levels: a vehicle, its route and when the ride runs.</summary>
public interface IAutopilotRide
{
    GameObject? Rider { get; }
    LevelRoute? Route { get; }
    bool IsStarted { get; }
    bool IsFinished { get; }
    /// <summary>The vehicle is down and needs R to get back on its wheels.</summary>
    bool IsDown { get; }
    /// <summary>Both wheels are off the ground: hands still.</summary>
    bool IsAirborne { get; }
}

/// <summary>The ride the autopilot follows when no off-road level runs; the latest published wins.</summary>
public static class AutopilotRides
{
    public static void Publish(IAutopilotRide ride) { var e = Engine.Current; if (e != null) e.SetService(new Holder(ride)); }
    public static IAutopilotRide? Current
    {
        get
        {
            var r = Engine.Current?.GetService<Holder>()?.Ride;
            return r is Component c && c.IsDestroyed ? null : r;
        }
    }

    sealed class Holder(IAutopilotRide ride) { public readonly IAutopilotRide Ride = ride; }
}

/// <summary>
/// A scene's autopilot ride: the scene sets the vehicle and the route; a level controller may set the start
/// and finish tests. It publishes itself when enabled.
/// </summary>
public sealed class AutopilotRide : Behaviour, IAutopilotRide
{
    public GameObject? rider;
    public LevelRoute? route;
    public Func<bool>? isStarted;
    public Func<bool>? isFinished;
    public Func<bool>? isDown;
    public Func<bool>? isAirborne;

    public GameObject? Rider => rider;
    public LevelRoute? Route => route;
    public bool IsStarted => isStarted?.Invoke() ?? true;
    public bool IsFinished => isFinished?.Invoke() ?? false;
    public bool IsDown => isDown?.Invoke() ?? false;
    public bool IsAirborne => isAirborne?.Invoke() ?? false;

    protected override void OnEnable() => AutopilotRides.Publish(this);
}
