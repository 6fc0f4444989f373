using System.Numerics;
using Freewheel.Game.Levels;
using Freewheel.Game.Motorcycle;
using Freewheel.Game.Track;
using Freewheel.Platform.Core;
using Freewheel.Platform.Input;
using Freewheel.Platform.Physics;

namespace Freewheel.Game;

/// <summary>
/// Rides the side-view motorcycle level to its finish, for tests and a demo ride. Like a player at the keyboard it
/// writes only the "Vertical" axis (throttle and brake, holding the speed the level's route names) and the
/// "Horizontal" axis (tipping the machine: on the ground against a wheelie or a nose-dive, in the air to land
/// square on the ground below), and presses C (back to the last gate) or R after a crash.
/// </summary>
public sealed class MotorcycleAutopilot : IInputDevice
{
    /// <summary>Speed ridden where the route names none (m/s).</summary>
    public float CruiseSpeed = 25f;
    /// <summary>Pitch against the ground (degrees) tolerated on the wheels before tipping back.</summary>
    public float GroundTolerance = 9f;
    /// <summary>Pitch error (degrees) tolerated in the air, and the seconds of turn rate counted against it.</summary>
    public float AirTolerance = 5f, AirDamping = 0.3f;
    /// <summary>Seconds after a crash before getting going again.</summary>
    public float RecoverAfter = 1.2f;

    readonly int _groundMask;
    double _crashedAt = -1.0;

    /// <summary>Last values written, for the trace and tests.</summary>
    public float Throttle { get; private set; }
    public float Lean { get; private set; }
    public int Recoveries { get; private set; }

    MotorcycleAutopilot()
    {
        int moto = Layers.NameToLayer("Motorcycle"), ragdoll = Layers.NameToLayer("Ragdoll"), switches = Layers.NameToLayer("TrackSwitch");
        _groundMask = Layers.AllMask & ~(moto >= 0 ? 1 << moto : 0) & ~(ragdoll >= 0 ? 1 << ragdoll : 0) & ~(switches >= 0 ? 1 << switches : 0);
    }

    /// <summary>Adds the autopilot to the engine's input layer once; later calls return the same one.</summary>
    public static MotorcycleAutopilot EnsureInstalled(Engine engine)
    {
        var existing = engine.GetService<MotorcycleAutopilot>();
        if (existing != null) return existing;
        var pilot = new MotorcycleAutopilot();
        InputSystem.Install(engine).AddDevice(pilot);
        engine.SetService(pilot);
        Log.Info("motorcycle autopilot on");
        return pilot;
    }

    public void Poll(DeviceState state)
    {
        Throttle = Lean = 0f;
        var level = MotorcycleLevelController.instance;
        if (level == null || level.IsDestroyed || !level.RideBegun) return;
        var moto = level.Machine;
        if (moto?.body is not { } body) return;
        double now = Engine.Current?.Clock.UnscaledTimeAsDouble ?? 0.0;

        // Past the finish the ride is over, whatever happens to the machine.
        if (level.Finished || BodyTrigger.finish) return;
        if (Motorcycle_Controller.crashed)
        {
            if (_crashedAt < 0.0) _crashedAt = now;
            if (now - _crashedAt > RecoverAfter)
            {
                state.SetKey(Checkpoint.HasLastPoint ? Key.C : Key.R, true);
                _crashedAt = -1.0;
                Recoveries++;
            }
            return;
        }
        _crashedAt = -1.0;

        float speed = body.Velocity.X;
        float wanted = CruiseSpeed;
        if (level.ActiveLevelObject?.GetComponent<LevelRoute>() is { points.Length: >= 2 } route)
        {
            float along = body.Position.X - route.points[0].X;
            float s = route.SpeedAt(along);
            if (s > 0f) wanted = s;
        }
        float throttle = speed < wanted ? 1f : speed > wanted + 2f ? -1f : 0f;

        float pitch = Signed(moto.Roll);
        float turnRate = body.AngularVelocity.Z * (180f / MathF.PI);
        float lean = 0f;
        if (!moto.inAir)
        {
            // On the wheels the machine follows the ground (round a loop too): only a wheelie or a dive is put right.
            var down = -Vector3.Transform(Vector3.UnitY, body.Rotation);
            float surface = PhysicsQuery.Raycast(body.Position, down, out var hit, 3f, _groundMask, TriggerQuery.Ignore)
                ? SurfaceAngle(hit.Normal) : pitch;
            float against = Signed(pitch - surface);
            if (against > GroundTolerance) lean = 1f;
            else if (against < -GroundTolerance) lean = -1f;
        }
        else
        {
            // In the air: square to the ground below, the way it lands.
            float target = PhysicsQuery.Raycast(body.Position, -Vector3.UnitY, out var below, 60f, _groundMask, TriggerQuery.Ignore)
                ? SurfaceAngle(below.Normal) : 0f;
            float error = Signed(target - pitch) - AirDamping * turnRate;
            if (error > AirTolerance) lean = -1f;
            else if (error < -AirTolerance) lean = 1f;
            // Spinning the rear wheel in the air turns nothing; no throttle until it is down.
            throttle = 0f;
        }

        Throttle = throttle;
        Lean = lean;
        state.SetAxis("Vertical", throttle);
        state.SetAxis("Horizontal", lean);
    }

    /// <summary>The angle of a surface whose normal is <paramref name="n"/>, degrees, 0 for level ground, above 0 rising ahead.</summary>
    static float SurfaceAngle(Vector3 n) => MathF.Atan2(-n.X, n.Y) * (180f / MathF.PI);

    static float Signed(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        if (degrees < -180f) degrees += 360f;
        return degrees;
    }
}
