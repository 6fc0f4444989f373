using System.Numerics;
using Freewheel.Game.Levels;
using Freewheel.Game.Track;
using Freewheel.Platform.Core;
using Freewheel.Platform.Input;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Physics;

namespace Freewheel.Game;

/// <summary>
/// Rides the active off-road level along its route, for tests and a demo ride. It is an input device like a
/// keyboard: it writes the "Horizontal" and "Vertical" axes (and R to get back on after a fall) and nothing
/// else, so the bicycle is driven exactly as a player drives it.
/// </summary>
public sealed class Autopilot : IInputDevice
{
    /// <summary>Metres of route looked ahead at rest, and per m/s of speed.</summary>
    public float LookAheadBase = 5f, LookAheadPerSpeed = 0.9f;
    /// <summary>Heading error (degrees) that gives full steer.</summary>
    public float FullSteerDegrees = 25f;
    /// <summary>Seconds of the heading error's trend added to it, which damps the weave of a lagging bicycle.</summary>
    public float DampingSeconds = 0.35f;
    /// <summary>Speed ridden where the route names none (m/s).</summary>
    public float CruiseSpeed = 30f;

    game_gui? _gui;
    IAutopilotRide? _ride;
    LevelRoute? _route;
    GameObject? _rider;
    Rigidbody? _frame;
    Track.Player? _finishWatch;
    Riding.BicycleStatus? _status;
    Riding.BicycleController? _bike;
    float _progress;
    float _lastError;
    double _lastTime = -1.0;
    double _downSince = -1.0;

    /// <summary>Last values written, for the trace and tests.</summary>
    public float Steer { get; private set; }
    public float Throttle { get; private set; }
    public float Progress => _progress;

    /// <summary>Adds the autopilot to the engine's input layer once; later calls return the same one.</summary>
    public static Autopilot EnsureInstalled(Engine engine)
    {
        var existing = engine.GetService<Autopilot>();
        if (existing != null) return existing;
        var pilot = new Autopilot();
        InputSystem.Install(engine).AddDevice(pilot);
        engine.SetService(pilot);
        Log.Info("autopilot on");
        return pilot;
    }

    public void Poll(DeviceState state)
    {
        if (!Bind()) { Steer = Throttle = 0f; return; }
        var rider = _rider!;
        var pos3 = rider.Transform.Position;
        var pos = new Vector2(pos3.X, pos3.Z);
        var fwd3 = rider.Transform.Forward;
        float heading = RouteGeometry.Heading(new Vector2(fwd3.X, fwd3.Z));
        float speed = _frame != null ? _frame.Velocity.Length() : 0f;
        var points = _route!.points;

        // Follow the route in order: look for the rider a little behind and well ahead of the last progress.
        var pr = RouteGeometry.ProjectWithin(points, pos, _progress - 5f, _progress + 25f);
        if (pr.Distance > 25f) pr = RouteGeometry.Project(points, pos); // far off, e.g. after a respawn
        _progress = pr.Along;

        float ahead = LookAheadBase + LookAheadPerSpeed * speed;
        var target = RouteGeometry.PointAt(points, _progress + ahead);
        float error = Mathx.DeltaAngle(heading, RouteGeometry.Heading(target - pos));
        double now = Engine.Current?.Clock.UnscaledTimeAsDouble ?? 0.0;
        float trend = 0f;
        if (_lastTime >= 0.0 && now - _lastTime > 1e-4) trend = Math.Clamp((error - _lastError) / (float)(now - _lastTime), -200f, 200f);
        _lastError = error;
        _lastTime = now;
        float steer = Math.Clamp((error + DampingSeconds * trend) / FullSteerDegrees, -1f, 1f);

        float wanted = _route.SpeedAt(_progress);
        if (wanted <= 0f) wanted = CruiseSpeed;
        float throttle = speed < wanted - 0.5f ? 1f : speed > wanted + 1f ? -0.7f : 0f;
        if (MathF.Abs(error) > 40f) throttle = MathF.Min(throttle, speed > 4f ? -0.3f : 0.6f);

        if (!RideStarted() || Finished()) { steer = 0f; throttle = Finished() && speed > 0.5f ? -1f : 0f; }
        // In the air the bar and pedals turn and pitch the bike; hands still until the wheels are down.
        if ((_bike != null && _bike.isAirborne) || (_ride != null && _ride.IsAirborne)) steer = throttle = 0f;

        Steer = steer;
        Throttle = throttle;
        state.SetAxis("Horizontal", steer);
        state.SetAxis("Vertical", throttle);

        // Back on the bike after a fall: R, as a player would press it.
        if ((_status != null && _status.dislodged) || (_ride != null && _ride.IsDown))
        {
            if (_downSince < 0f) _downSince = now;
            if (now - _downSince > 2f) { PressGetUp(state); _downSince = now; }
        }
        else _downSince = -1f;
    }

    /// <summary>Gets back up as a player does: the bound key of the bicycle's get-up (or the kit's restart).</summary>
    void PressGetUp(DeviceState state)
    {
        var action = _status != null ? Settings.RideActions.BicycleGetUp : Settings.RideActions.KitRestart;
        var b = Settings.KeyBindings.Current.Get(action);
        if (b.Key != Key.None) state.SetKey(b.Key, true);
        else if (b.AltKey != Key.None) state.SetKey(b.AltKey, true);
        else if (b.Button >= 0) state.SetGamepadButton(b.Button, true);
    }

    bool RideStarted() => _ride != null ? _ride.IsStarted : _gui!.FadeScreen == null || !_gui.FadeScreen.ActiveInHierarchy;
    bool Finished() => _ride != null ? _ride.IsFinished : _finishWatch != null && _finishWatch.isGameCompleted;

    bool Bind()
    {
        var gui = game_gui.instance;
        if (gui == null || gui.IsDestroyed)
        {
            _gui = null;
            return BindRide();
        }
        _ride = null;
        if (gui != _gui)
        {
            _gui = gui;
            _progress = 0f;
            _lastTime = -1f;
            _rider = gui.SelectedRider;
            _route = gui.ActiveLevel >= 1 && gui.ActiveLevel <= gui.GameLevels.Length
                ? gui.GameLevels[gui.ActiveLevel - 1].GetComponentInChildren<LevelRoute>(true)
                : null;
            _frame = _rider?.GetComponent<Rigidbody>();
            _finishWatch = _rider?.GetComponent<Track.Player>();
            _status = _rider?.GetComponentInChildren<Riding.BicycleStatus>(true);
            _bike = _rider?.GetComponent<Riding.BicycleController>();
        }
        return _rider != null && _route != null && _route.points.Length >= 2 && _rider.ActiveInHierarchy;
    }

    /// <summary>A ride published by another mode's scene (see <see cref="AutopilotRides"/>).</summary>
    bool BindRide()
    {
        var ride = AutopilotRides.Current;
        if (ride == null) { _ride = null; return false; }
        if (ride != _ride || ride.Rider != _rider)
        {
            _ride = ride;
            _progress = 0f;
            _lastTime = -1f;
            _rider = ride.Rider;
            _frame = _rider?.GetComponent<Rigidbody>();
            _finishWatch = null;
            _status = null;
            _bike = null;
        }
        _route = ride.Route;
        return _rider != null && _route != null && _route.points.Length >= 2 && _rider.ActiveInHierarchy;
    }
}
