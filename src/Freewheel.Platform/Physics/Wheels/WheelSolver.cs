using System.Numerics;
using Freewheel.Platform.Maths;

namespace Freewheel.Platform.Physics;

/// <summary>
/// The wheels of one body, each step before the library steps: suspension from a ray, then the axle
/// (motor, brake, rolling resistance), then tyre grip solved as impulses that can at most cancel the slip
/// (so a light wheel never overshoots) and at most reach what the friction curves allow for the load.
/// </summary>
internal static class WheelSolver
{
    const int Iterations = 4;

    public static void Step(PhysicsWorld world, BodyBinding b, float dt)
    {
        var wheels = b.Wheels;
        var rb = b.Rb;
        int active = 0;
        for (int i = 0; i < wheels.Count; i++) if (wheels[i].IsActiveAndEnabled) active++;
        if (active == 0) return;
        float sprung = rb.Mass / active;
        bool dynamic = !rb.IsKinematic;
        var body = b.Body;

        // Suspension.
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            var s = w.State;
            s.SprungMass = sprung;
            s.AccForward = s.AccSide = 0f;
            s.LoadImpulse = 0f;
            if (!w.IsActiveAndEnabled) { s.Grounded = false; continue; }
            var t = w.Transform;
            var up = t.Up;
            var top = t.TransformPoint(w.Center);
            float radius = MathF.Max(0.01f, w.Radius);
            float travelMax = MathF.Max(0f, w.SuspensionDistance);
            bool hitGround = world.RaycastFrom(body, w.GameObject.Layer, top, -up, travelMax + radius, out var hit);
            s.LastTravel = s.HasRun ? s.Travel : travelMax;
            if (!hitGround)
            {
                s.Grounded = false;
                s.Travel = travelMax;
                s.Hit = default;
                s.Load = 0f;
                continue;
            }
            float rawTravel = hit.Distance - radius;
            float travel = Math.Clamp(rawTravel, 0f, travelMax);
            s.Travel = travel;
            s.Grounded = true;
            var n = hit.Normal.LengthSquared() > 0.5f ? Vector3.Normalize(hit.Normal) : up;

            float rest = travelMax * (1f - Math.Clamp(w.SuspensionSpring.TargetPosition, 0f, 1f));
            float compressionSpeed = (s.LastTravel - travel) / dt;
            float spring = MathF.Max(0f, w.SuspensionSpring.Spring) * (rest - travel);
            float damper = MathF.Max(0f, w.SuspensionSpring.Damper) * compressionSpeed;
            // The damper can at most stop the suspension within the step.
            float damperCap = sprung * MathF.Abs(compressionSpeed) / dt;
            damper = Math.Clamp(damper, -damperCap, damperCap);
            float force = MathF.Max(0f, spring + damper);
            if (rawTravel < 0f)
            {
                // Bottomed out: stop the body sinking further along the normal at this wheel.
                float sink = -Vector3.Dot(rb.GetPointVelocity(hit.Point), n);
                if (sink > 0f) force += sprung * sink / dt;
                force += sprung * (-rawTravel) / (dt * dt) * 0.2f;
            }
            s.Load = force;
            s.LoadImpulse = force * dt;
            s.Normal = n;
            var steer = Quaternion.CreateFromAxisAngle(up, w.SteerAngle * Rotation.Deg2Rad);
            var fwd = Vector3.Transform(t.Forward, steer);
            fwd -= n * Vector3.Dot(fwd, n);
            fwd = fwd.LengthSquared() > 1e-8f ? Vector3.Normalize(fwd) : Vector3.Normalize(Vector3.Cross(t.Right, n));
            s.Forward = fwd;
            s.Side = Vector3.Cross(n, fwd);
            var centre = top - up * travel;
            s.Point = centre - up * radius + up * w.ForceAppPointDistance;
            s.Hit = new WheelHit { Point = hit.Point, Normal = n, ForwardDir = fwd, SidewaysDir = s.Side, Force = force, Collider = hit.Collider };
            if (dynamic && force > 0f) b.ApplyImpulse(n * s.LoadImpulse, s.Point);
            var ground = hit.Rigidbody?.Binding;
            if (ground != null && ground != b && force > 0f && !ground.Rb.IsKinematic) ground.ApplyImpulse(-n * s.LoadImpulse, hit.Point);
        }

        // Axles: motor, brake and rolling resistance act on the wheel's spin.
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (!w.IsActiveAndEnabled) continue;
            var s = w.State;
            float inertia = Inertia(w);
            s.AngularVelocity += (w.MotorTorque - MathF.Max(0f, w.WheelDampingRate) * s.AngularVelocity) * dt / inertia;
            float brake = MathF.Max(0f, w.BrakeTorque) * dt / inertia;
            float stopped = MathF.Min(MathF.Abs(s.AngularVelocity), brake);
            s.AngularVelocity -= MathF.Sign(s.AngularVelocity) * stopped;
            // What the brake did not use this step still holds the wheel against the tyre below.
            s.BrakeLeft = (brake - stopped) * inertia;
        }

        // Slip before the tyres act, and how much grip each direction has: a tyre that can hold (the
        // impulse that stops its slip is within the curve's peak) holds; one that cannot slides with the
        // grip of the curve at the slip that remains.
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            var s = w.State;
            if (!w.IsActiveAndEnabled || !s.Grounded) continue;
            var v = ContactVelocity(b, s);
            float r = MathF.Max(0.01f, w.Radius);
            float slipF = s.AngularVelocity * r - Vector3.Dot(v, s.Forward);
            float slipS = Vector3.Dot(v, s.Side);
            s.Hit.ForwardSlip = slipF;
            s.Hit.SidewaysSlip = slipS;
            if (!dynamic) continue;
            var arm = s.Point - (Vector3)b.Body.Position;
            float kF = b.InverseEffectiveMass(arm, s.Forward) + r * r / Inertia(w);
            float kS = b.InverseEffectiveMass(arm, s.Side);
            s.LimitForward = Grip(w.ForwardFriction, slipF, kF, s.LoadImpulse);
            s.LimitSide = Grip(w.SidewaysFriction, slipS, kS, s.LoadImpulse);
        }

        if (dynamic)
        {
            for (int it = 0; it < Iterations; it++)
            {
                for (int i = 0; i < wheels.Count; i++)
                {
                    var w = wheels[i];
                    var s = w.State;
                    if (!w.IsActiveAndEnabled || !s.Grounded || s.LoadImpulse <= 0f) continue;
                    float r = MathF.Max(0.01f, w.Radius);
                    float inertia = Inertia(w);
                    var arm = s.Point - (Vector3)b.Body.Position;
                    var v = ContactVelocity(b, s);

                    // Along the tyre: impulse that makes tyre and ground speeds meet, shared by wheel and body.
                    float slipF = s.AngularVelocity * r - Vector3.Dot(v, s.Forward);
                    float kF = b.InverseEffectiveMass(arm, s.Forward) + r * r / inertia;
                    float jF = slipF / kF;
                    float limF = s.LimitForward;

                    // Across the tyre: impulse that stops the sideways motion.
                    float slipS = Vector3.Dot(v, s.Side);
                    float kS = b.InverseEffectiveMass(arm, s.Side);
                    float jS = kS > 0f ? -slipS / kS : 0f;
                    float limS = s.LimitSide;

                    float oldF = s.AccForward, oldS = s.AccSide;
                    float accF = oldF + jF, accS = oldS + jS;
                    // Friction ellipse: both directions share the grip.
                    float ex = limF > 1e-9f ? accF / limF : (accF != 0f ? float.PositiveInfinity : 0f);
                    float ey = limS > 1e-9f ? accS / limS : (accS != 0f ? float.PositiveInfinity : 0f);
                    float e = ex * ex + ey * ey;
                    if (e > 1f)
                    {
                        if (float.IsPositiveInfinity(e))
                        {
                            accF = Math.Clamp(accF, -limF, limF);
                            accS = Math.Clamp(accS, -limS, limS);
                        }
                        else
                        {
                            float k = 1f / MathF.Sqrt(e);
                            accF *= k; accS *= k;
                        }
                    }
                    s.AccForward = accF; s.AccSide = accS;
                    float dF = accF - oldF, dS = accS - oldS;
                    var impulse = s.Forward * dF + s.Side * dS;
                    b.ApplyImpulse(impulse, s.Point);
                    s.AngularVelocity -= dF * r / inertia;
                    if (s.BrakeLeft > 0f)
                    {
                        float hold = MathF.Min(MathF.Abs(s.AngularVelocity), s.BrakeLeft / inertia);
                        s.AngularVelocity -= MathF.Sign(s.AngularVelocity) * hold;
                        s.BrakeLeft -= hold * inertia;
                    }
                }
            }
        }
        else
        {
            // A held body: the wheels roll with the ground speed.
            for (int i = 0; i < wheels.Count; i++)
            {
                var w = wheels[i];
                var s = w.State;
                if (w.IsActiveAndEnabled && s.Grounded) s.AngularVelocity = -s.Hit.ForwardSlip / MathF.Max(0.01f, w.Radius) + s.AngularVelocity;
            }
        }

        for (int i = 0; i < wheels.Count; i++)
        {
            var s = wheels[i].State;
            s.SpinAngle += s.AngularVelocity * dt;
            if (s.SpinAngle > MathF.PI * 2f || s.SpinAngle < -MathF.PI * 2f) s.SpinAngle %= MathF.PI * 2f;
        }
    }

    /// <summary>Largest tyre impulse in one direction this step.</summary>
    static float Grip(in WheelFrictionCurve curve, float slip, float inverseMass, float load)
    {
        float peak = curve.Stiffness * MathF.Max(curve.ExtremumValue, curve.AsymptoteValue) * load;
        if (!(inverseMass > 0f)) return peak;
        float needed = MathF.Abs(slip) / inverseMass;
        if (needed <= peak) return peak;
        // Sliding: the slip left after the peak impulse sets the grip, never more than the peak.
        float remaining = MathF.Abs(slip) - peak * inverseMass;
        if (remaining <= curve.ExtremumSlip) return peak;
        return MathF.Min(peak, curve.Evaluate(remaining) * load);
    }

    static float Inertia(WheelCollider w)
    {
        float r = MathF.Max(0.01f, w.Radius);
        return MathF.Max(0.01f, 0.5f * MathF.Max(0.01f, w.Mass) * r * r);
    }

    static Vector3 ContactVelocity(BodyBinding b, WheelState s)
    {
        var body = b.Body;
        var v = (Vector3)body.Velocity + Vector3.Cross(body.AngularVelocity, s.Point - (Vector3)body.Position);
        var ground = s.Hit.Collider?.AttachedRigidbody;
        if (ground != null && ground.Binding != b) v -= ground.GetPointVelocity(s.Hit.Point);
        return v;
    }
}
