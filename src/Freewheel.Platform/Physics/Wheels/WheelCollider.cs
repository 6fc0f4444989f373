using System.Numerics;
using Freewheel.Platform.Core;
using Jitter2.Collision.Shapes;

namespace Freewheel.Platform.Physics;

/// <summary>
/// A ray-cast wheel on a body (the first <see cref="Rigidbody"/> up the hierarchy). Each physics step it casts
/// a ray down its object's −Y axis from <see cref="Collider.Center"/>, pushes the body up with a spring-damper
/// suspension, and grips the ground along and across the tyre by its friction curves. It has no solid shape
/// of its own. Settings are plain fields, read every step.
/// </summary>
public sealed class WheelCollider : Collider
{
    public float Radius = 0.5f;
    /// <summary>Travel of the suspension, metres (from fully extended to fully compressed).</summary>
    public float SuspensionDistance = 0.3f;
    /// <summary>Spring (N/m), damper (N·s/m) and rest point (0 = fully extended, 1 = fully compressed).</summary>
    public JointSpring SuspensionSpring = new(30000f, 4000f, 0.5f);
    /// <summary>Mass of the wheel, kilograms; with the radius it sets how quickly the wheel spins up.</summary>
    public float Mass = 20f;
    /// <summary>Where the forces act, metres up from the bottom of the wheel at rest. Low values keep the body level.</summary>
    public float ForceAppPointDistance;
    /// <summary>Torque on the axle, N·m; positive drives forward.</summary>
    public float MotorTorque;
    /// <summary>Braking torque, N·m (never negative).</summary>
    public float BrakeTorque;
    /// <summary>Degrees about the object's up axis; positive turns right.</summary>
    public float SteerAngle;
    /// <summary>Rolling resistance of the axle, N·m per rad/s.</summary>
    public float WheelDampingRate = 0.25f;
    public WheelFrictionCurve ForwardFriction = WheelFrictionCurve.DefaultForward;
    public WheelFrictionCurve SidewaysFriction = WheelFrictionCurve.DefaultSideways;

    [NonSerialized] internal WheelState State = new();

    /// <summary>Turning rate of the wheel, revolutions per minute.</summary>
    public float Rpm => State.AngularVelocity * (60f / (2f * MathF.PI));
    public bool IsGrounded => State.Grounded;
    /// <summary>Mass of the body this wheel carries (the body's mass shared among its wheels).</summary>
    public float SprungMass => State.SprungMass;

    /// <summary>The ground contact of the last step; false in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = State.Hit;
        return State.Grounded;
    }

    /// <summary>World position of the wheel's centre (suspension applied) and its rotation (steer and spin applied).</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var up = t.Up;
        float travel = State.HasRun ? State.Travel : SuspensionDistance * (1f - Math.Clamp(SuspensionSpring.TargetPosition, 0f, 1f));
        position = t.TransformPoint(Center) - up * travel;
        rotation = t.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * Maths.Rotation.Deg2Rad)
                   * Quaternion.CreateFromAxisAngle(Vector3.UnitX, State.SpinAngle);
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale) => null;

    protected internal override void OnEnable() => PhysicsWorld.Find()?.WheelEnabled(this);
    protected internal override void OnDisable() => PhysicsWorld.Find()?.WheelDisabled(this);
}

/// <summary>Run-time state of a wheel, kept by the world.</summary>
internal sealed class WheelState
{
    public float AngularVelocity;
    public float SpinAngle;
    public float Travel;
    public float LastTravel;
    public bool Grounded;
    public bool HasRun;
    public float SprungMass;
    public WheelHit Hit;
    public Rigidbody? Body;
    // Per-step solver values.
    public float Load, LoadImpulse, AccForward, AccSide, LimitForward, LimitSide;
    /// <summary>Angular impulse the brake can still spend this step, N·m·s.</summary>
    public float BrakeLeft;
    public Vector3 Point, Forward, Side, Normal;
}
