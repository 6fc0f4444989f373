/*
 * Drives a two-wheeled vehicle on wheel colliders and compares its motion with hand calculations
 * for standing, speeding up, braking and turning. Ride builds the vehicle on flat ground, lets it
 * settle for a second and hands over the scene, which the caller has to dispose; Turn builds on it
 * to measure one steady bend. The tests set motor torque, brake torque and steering on the wheels
 * between steps, so they act as the rider. The last test runs the same vehicle over a bumpy mesh
 * instead.
 */
using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;
using Xunit.Abstractions;

namespace Freewheel.Platform.Tests.Physics;

public class WheelTests(ITestOutputHelper output)
{
    const float Mass = 80f, Radius = 0.35f, WheelMass = 10f, Wheelbase = 1.2f;

    /// <summary>A two-wheeled test vehicle: a frame on a front and a rear wheel, its weight hung low between them.</summary>
    sealed class Vehicle
    {
        public Rigidbody Body = null!;
        public WheelCollider Front = null!, Rear = null!;

        public static Vehicle Build(Vector3 position)
        {
            var v = new Vehicle();
            var root = new GameObject("Vehicle");
            root.Transform.Position = position;
            root.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 1.0f);
            v.Front = Wheel(root, "Front", Wheelbase / 2f);
            v.Rear = Wheel(root, "Rear", -Wheelbase / 2f);
            v.Body = root.AddComponent<Rigidbody>();
            v.Body.Mass = Mass;
            // Half a metre below the root, and so below the wheel hubs at -0.2, which helps the
            // vehicle to stay upright.
            v.Body.CenterOfMass = new Vector3(0, -0.5f, 0);
            v.Body.AngularDrag = 2f;
            return v;
        }

        static WheelCollider Wheel(GameObject root, string name, float z)
        {
            var g = new GameObject(name, root.Transform);
            g.Transform.LocalPosition = new Vector3(0, -0.2f, z);
            var w = g.AddComponent<WheelCollider>();
            w.Radius = Radius;
            w.Mass = WheelMass;
            w.SuspensionDistance = 0.2f;
            // Half of the 80 kg frame weighs about 392 N, which corresponds to some 2 cm of travel
            // at 20000 N/m.
            w.SuspensionSpring = new JointSpring(20000f, 2500f, 0.5f);
            w.ForceAppPointDistance = 0.5f;
            return w;
        }

        /// <summary>
        /// Speed along the vehicle's own forward direction: sideways sliding does not count, and
        /// rolling backwards is negative.
        /// </summary>
        public float Speed => Vector3.Dot(Body.Velocity, Body.Transform.Forward);
        /// <summary>
        /// In radians, 0 along +Z and growing toward +X. It jumps between π and -π, so two headings
        /// must not simply be subtracted.
        /// </summary>
        public float Heading => MathF.Atan2(Body.Transform.Forward.X, Body.Transform.Forward.Z);
        /// <summary>
        /// In degrees and never negative, so it tells how far the vehicle leans but not to which
        /// side. Rounding can take Up.Y just past 1, where Acos would give NaN, hence the clamp.
        /// </summary>
        public float Tilt => MathF.Acos(Math.Clamp(Body.Transform.Up.Y, -1f, 1f)) * 180f / MathF.PI;
    }

    /// <summary>Wheel inertia counts as extra mass for anything that speeds up or slows down the wheels.</summary>
    static float EffectiveMass => Mass + 2f * (0.5f * WheelMass * Radius * Radius) / (Radius * Radius);

    static (PhysicsScene scene, Vehicle v) Ride()
    {
        Vehicle v = null!;
        var s = new PhysicsScene(_ =>
        {
            PhysicsScene.Ground(friction: 1f, size: 400f);
            v = Vehicle.Build(new Vector3(0, 0.8f, 0));
        });
        s.Seconds(1f); // settle on the suspension
        return (s, v);
    }

    [Fact]
    public void Standing_still_it_rests_level_on_both_wheels()
    {
        var (s, v) = Ride();
        using var scene = s;
        s.Seconds(1f);
        Assert.True(v.Front.IsGrounded && v.Rear.IsGrounded);
        Assert.True(v.Tilt < 2f, $"tilted {v.Tilt}°");
        Assert.True(v.Body.Velocity.Length() < 0.05f);
        // Together the wheels carry the weight.
        v.Front.GetGroundHit(out var hf);
        v.Rear.GetGroundHit(out var hr);
        // Only the 80 kg of the body count, about 785 N. The wheels' own mass is not part of the
        // load.
        Assert.InRange(hf.Force + hr.Force, Mass * 9.81f * 0.9f, Mass * 9.81f * 1.1f);
        v.Front.GetWorldPose(out var pos, out _);
        // A wheel standing on the ground at y 0 has its hub one radius above it.
        Assert.InRange(pos.Y, Radius - 0.03f, Radius + 0.03f);
    }

    [Fact]
    public void Motor_torque_accelerates_it_straight_ahead()
    {
        var (s, v) = Ride();
        using var scene = s;
        const float torque = 60f;
        for (int i = 0; i < 150; i++) { v.Rear.MotorTorque = torque; s.Steps(1); }
        // The force at the tyre is 60 / 0.35 ≈ 171 N. Each wheel's inertia, ½·m·r², adds 5 kg once
        // divided by r², so 90 kg are moved: 1.9 m/s² for the 3 s that 150 steps take, or about
        // 5.7 m/s.
        float expected = torque / Radius / EffectiveMass * 3f;
        output.WriteLine($"speed {v.Speed} expected {expected} x {v.Body.Transform.Position.X} tilt {v.Tilt} rpm {v.Rear.Rpm}");
        Assert.InRange(v.Speed, expected * 0.85f, expected * 1.1f);
        Assert.InRange(v.Body.Transform.Position.X, -0.2f, 0.2f);
        Assert.True(v.Tilt < 5f);
        // The wheels roll with the ground.
        Assert.InRange(v.Front.Rpm, v.Speed / Radius * 60f / (2f * MathF.PI) * 0.95f, v.Speed / Radius * 60f / (2f * MathF.PI) * 1.05f);
    }

    [Fact]
    public void Brake_torque_stops_it_within_the_expected_distance()
    {
        var (s, v) = Ride();
        using var scene = s;
        for (int i = 0; i < 200; i++) { v.Rear.MotorTorque = 80f; s.Steps(1); }
        // The drive has to be off before the start is recorded, so that the distance below depends
        // on the brakes alone.
        v.Rear.MotorTorque = 0f;
        float v0 = v.Speed, z0 = v.Body.Transform.Position.Z;
        // Below what the tyres can hold, so the wheels keep rolling and the brakes set the deceleration.
        const float brake = 60f;
        v.Front.BrakeTorque = v.Rear.BrakeTorque = brake;
        float t = s.Until(() => v.Speed < 0.05f, 10f);
        // Both wheels brake, so the force is 2·60 / 0.35 ≈ 343 N on 90 kg, about 3.8 m/s². From 10
        // m/s that gives v²/2a ≈ 13 m.
        float a = 2f * brake / Radius / EffectiveMass;
        float expected = v0 * v0 / (2f * a);
        float d = v.Body.Transform.Position.Z - z0;
        output.WriteLine($"v0 {v0} stopped after {t}s in {d} m, expected {expected}");
        // Distance is what is judged; the time from Until goes only to the log.
        Assert.InRange(d, expected * 0.85f, expected * 1.15f);
        Assert.True(v.Tilt < 10f);
    }

    /// <summary>
    /// Measures one bend at a held 5 m/s: the yaw rate in rad/s with the sign of the turn, the
    /// largest sideways slip of either wheel, and the lean in degrees at the end, positive toward
    /// the inside.
    /// </summary>
    static (float yawRate, float sideSlip, float tilt) Turn(float steer, float sidewaysStiffness, ITestOutputHelper output)
    {
        var (s, v) = Ride();
        using var scene = s;
        v.Front.SidewaysFriction.Stiffness = v.Rear.SidewaysFriction.Stiffness = sidewaysStiffness;
        // Up to speed, straight.
        for (int i = 0; i < 200; i++) { v.Rear.MotorTorque = Math.Clamp((5f - v.Speed) * 100f, -100f, 100f); s.Steps(1); }
        v.Front.SteerAngle = steer;
        float h0 = 0f, slip = 0f, tilt = 0f;
        for (int i = 0; i < 150; i++)
        {
            // Holds the speed in proportion to the error: 0.1 m/s too slow gives a torque of 10,
            // and the clamp takes over from 1 m/s. Without it the bend would slow the vehicle and
            // lower the yaw rate.
            v.Rear.MotorTorque = Math.Clamp((5f - v.Speed) * 100f, -100f, 100f);
            s.Steps(1);
            // The first 50 steps let the bend settle. Heading is taken here and again after the
            // last step, 100 steps or 2 s later.
            if (i == 49) h0 = v.Heading;
            if (i >= 50)
            {
                v.Front.GetGroundHit(out var front);
                v.Rear.GetGroundHit(out var rear);
                slip = MathF.Max(slip, MathF.Max(MathF.Abs(front.SidewaysSlip), MathF.Abs(rear.SidewaysSlip)));
                // Signed lean: positive toward the inside of the turn.
                var inside = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, v.Body.Transform.Forward)) * MathF.Sign(steer);
                // Tilt has no sign, so it is taken from whether the up direction points to the
                // inside of the bend.
                if (i == 149) tilt = v.Tilt * MathF.Sign(Vector3.Dot(v.Body.Transform.Up, inside));
            }
        }
        // The angle difference is taken in degrees across the jump at ±180° and turned back to
        // radians; the 2 is the seconds measured. This works while the vehicle turns less than
        // half a circle in that time: the sharpest bend used, 15°, should give about 128°.
        float rate = Maths.Mathx.DeltaAngle(h0 * 180f / MathF.PI, v.Heading * 180f / MathF.PI) * MathF.PI / 180f / 2f;
        output.WriteLine($"steer {steer} stiffness {sidewaysStiffness}: speed {v.Speed} yaw rate {rate} slip {slip} tilt {tilt}");
        return (rate, slip, tilt);
    }

    [Theory]
    [InlineData(8f)]
    [InlineData(-12f)]
    public void The_steer_angle_turns_it_at_the_rate_the_geometry_gives(float steer)
    {
        var (rate, _, lean) = Turn(steer, 1f, output);
        // With the rear wheel following the front, the yaw rate is v·tan(steer) / wheelbase: 8°
        // gives 5·0.1405 / 1.2 ≈ 0.59 rad/s, and -12° about -0.89.
        float expected = 5f * MathF.Tan(steer * MathF.PI / 180f) / Wheelbase;
        // For a negative rate the 85% bound is the larger of the two, so Min and Max put them in
        // order.
        Assert.InRange(rate, MathF.Min(expected * 0.85f, expected * 1.1f), MathF.Max(expected * 0.85f, expected * 1.1f));
        // It leans into the turn about as far as a rider would: atan(v·ω / g).
        float ideal = MathF.Atan(5f * MathF.Abs(rate) / 9.81f) * 180f / MathF.PI;
        // Turn makes the lean positive toward the inside, so one range serves left and right. At
        // 0.59 rad/s the ideal is about 17°, which allows roughly 10° to 23°.
        Assert.InRange(lean, ideal * 0.6f, ideal * 1.4f);
    }

    [Fact]
    public void Lowered_sideways_stiffness_makes_it_slide_out_of_the_turn()
    {
        var grip = Turn(15f, 1f, output);
        var slide = Turn(15f, 0.15f, output);
        // The two runs differ only in stiffness, so they are judged against each other and not
        // against fixed values. Sliding must show both as more slip and as a slower turn.
        Assert.True(slide.sideSlip > 3f * grip.sideSlip, $"slip {slide.sideSlip} vs {grip.sideSlip}");
        Assert.True(slide.yawRate < 0.7f * grip.yawRate, $"yaw {slide.yawRate} vs {grip.yawRate}");
    }

    [Fact]
    public void It_rides_over_a_bumpy_mesh_and_stays_on_its_wheels()
    {
        Vehicle v = null!;
        using var s = new PhysicsScene(_ =>
        {
            // 120 m of 1 m triangles with 10 cm bumps and a gentle 4 m rise.
            int nx = 9, nz = 121;
            // Nine points across give x -4 to 4, and 121 along give z -10 to 110. The vertex (i,
            // j) has the index i·121 + j.
            var verts = new Vector3[nx * nz];
            for (int i = 0; i < nx; i++)
                for (int j = 0; j < nz; j++)
                    verts[i * nz + j] = new Vector3(i - 4f, 0.05f * MathF.Sin(j * 1.7f) * MathF.Cos(i * 2.3f) + 2f * (1f - MathF.Cos(j * MathF.PI / 120f)), j - 10f);
            var tris = new List<int>();
            for (int i = 0; i < nx - 1; i++)
                for (int j = 0; j < nz - 1; j++)
                {
                    int a = i * nz + j, b = a + 1, c = a + nz, d = c + 1;
                    tris.AddRange(new[] { a, b, d, a, d, c });
                }
            new GameObject("Track").AddComponent<MeshCollider>().SetMesh(verts, tris.ToArray());
            v = Vehicle.Build(new Vector3(0, 0.8f, 0));
        });
        s.Seconds(1f); // settle on the suspension
        float minUp = 1f;
        // Stops after 600 steps, 12 s, or at z 95, well before the mesh ends at 110.
        for (int i = 0; i < 600 && v.Body.Transform.Position.Z < 95f; i++)
        {
            // Within what the rear tyre can pass to the ground: more would only spin it.
            v.Rear.MotorTorque = Math.Clamp((8f - v.Speed) * 100f, -60f, 60f);
            // The rider keeps to the middle of the track.
            var pos = v.Body.Transform.Position;
            // Steers back against both errors: heading is in radians, so 0.1 rad off line asks for
            // 2° the other way, and 1 m off the middle for 3°. The clamp keeps the steering gentle
            // at speed.
            v.Front.SteerAngle = Math.Clamp(-20f * v.Heading - 3f * pos.X, -10f, 10f);
            s.Steps(1);
            // Keeps the worst moment of the ride, since a tip that rights itself would not show at
            // the end. The bound of 0.9 is a lean of about 26°.
            minUp = MathF.Min(minUp, v.Body.Transform.Up.Y);
        }
        var p = v.Body.Transform.Position;
        output.WriteLine($"reached {p} at {v.Speed} m/s, least upright {minUp}");
        Assert.True(p.Z > 60f, $"only reached z {p.Z}");
        Assert.InRange(p.X, -1.5f, 1.5f);
        Assert.True(minUp > 0.9f, $"tipped to up.y {minUp}");
        // A bump may lift one wheel at the moment the run ends, so one on the ground is enough.
        Assert.True(v.Front.IsGrounded || v.Rear.IsGrounded);
    }
}
