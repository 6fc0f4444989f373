/*
 * Simulates bodies held by hinge and configurable joints and checks where they end up or how fast
 * they turn. A test creates its objects in the callback given to PhysicsScene, whose constructor
 * runs it before returning, so the locals declared as null! are filled by the time they are used.
 * It then advances simulated time with Seconds and compares transforms, velocities or joint
 * readings with a range around a value worked out by hand. Some tests change or destroy the joint
 * between two runs, to check that a live joint follows. A joint given no ConnectedBody holds its
 * body to a fixed place in the world.
 */
using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;

namespace Freewheel.Platform.Tests.Physics;

public class JointTests
{
    /// <summary>
    /// Runs the motor in both directions, since the sign of the rate has to show in the spin about
    /// X. 360°/s is about 6.28 rad/s, so 5.97 to 6.60 passes; -720°/s is about -12.57 rad/s.
    /// </summary>
    [Theory]
    [InlineData(360f)]
    [InlineData(-720f)]
    public void A_hinge_motor_spins_a_wheel_at_its_target_rate(float degreesPerSecond)
    {
        HingeJoint hinge = null!;
        Rigidbody wheel = null!;
        using var s = new PhysicsScene(_ =>
        {
            var g = new GameObject("Wheel");
            g.Transform.Position = new Vector3(0, 2, 0);
            g.AddComponent<SphereCollider>().Radius = 0.35f;
            wheel = g.AddComponent<Rigidbody>();
            wheel.Mass = 2f;
            // Lifts the body's own cap on spin, so that the motor alone decides the final rate.
            wheel.MaxAngularVelocity = float.PositiveInfinity;
            hinge = g.AddComponent<HingeJoint>();
            hinge.Axis = Vector3.UnitX;
            hinge.UseMotor = true;
            hinge.Motor = new JointMotor(degreesPerSecond, 50f);
        });
        s.Seconds(1.5f);
        float target = degreesPerSecond * MathF.PI / 180f;
        // The tolerance is 5% of the absolute target: with a plain 5% of a negative target the
        // lower bound would end up above the upper one.
        Assert.InRange(wheel.AngularVelocity.X, target - 0.05f * MathF.Abs(target), target + 0.05f * MathF.Abs(target));
        Assert.InRange(MathF.Abs(wheel.AngularVelocity.Y) + MathF.Abs(wheel.AngularVelocity.Z), 0f, 0.05f);
        // The joint reports its rate in degrees per second, while the body's angular velocity is
        // in radians per second.
        Assert.InRange(hinge.Velocity, degreesPerSecond - 0.05f * MathF.Abs(degreesPerSecond), degreesPerSecond + 0.05f * MathF.Abs(degreesPerSecond));
        // Held at its anchor against gravity.
        Assert.InRange(wheel.Transform.Position.Y, 1.98f, 2.02f);
    }

    [Fact]
    public void A_hinge_spring_pulls_a_door_to_its_angle_within_the_limits()
    {
        HingeJoint hinge = null!;
        using var s = new PhysicsScene(_ =>
        {
            var g = new GameObject("Door");
            g.Transform.Position = new Vector3(0.5f, 1, 0);
            g.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 0.1f);
            var rb = g.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            hinge = g.AddComponent<HingeJoint>();
            // The door is 1 m wide with its centre at x 0.5, so this anchor puts the hinge line on
            // its left edge, at world x 0.
            hinge.Anchor = new Vector3(-0.5f, 0, 0);
            hinge.Axis = Vector3.UnitY;
            hinge.UseSpring = true;
            hinge.Spring = new JointSpring(50f, 5f, 40f);
            hinge.UseLimits = true;
            // The upper limit lies below the spring's target, so the spring keeps pressing the
            // door against the stop and the limit has to win.
            hinge.Limits = new JointLimits(-30f, 30f);
        });
        s.Seconds(3f);
        Assert.InRange(hinge.Angle, 27f, 34f); // at the limit, short of the spring's 40°
        // The target of 40° now lies inside the limits. The door must leave the old stop and
        // settle at the spring's angle, which shows that limits set on a live joint are taken up.
        hinge.Limits = new JointLimits(-60f, 60f);
        s.Seconds(3f);
        Assert.InRange(hinge.Angle, 37f, 43f);
    }

    [Fact]
    public void A_configurable_joint_position_drive_pulls_its_body_to_the_target()
    {
        ConfigurableJoint joint = null!;
        Rigidbody body = null!;
        using var s = new PhysicsScene(_ =>
        {
            body = PhysicsScene.Box("Slider", new Vector3(0, 1, 0), new Vector3(0.5f, 0.5f, 0.5f), mass: 4f);
            body.UseGravity = false;
            joint = body.GameObject.AddComponent<ConfigurableJoint>();
            joint.XMotion = ConfigurableJointMotion.Free;
            joint.YMotion = ConfigurableJointMotion.Locked;
            joint.ZMotion = ConfigurableJointMotion.Locked;
            joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Locked;
            // Read as spring and damper, 400 and 80 are critical damping for the 4 kg body, as
            // 2·√(400·4) = 80. The box therefore closes in on its target without swinging past,
            // and 3 s is ample.
            joint.XDrive = new JointDrive(400f, 80f, 1000f);
            // The body starts at x 0, so a target of 1.5 along the joint's X should leave it at
            // world x 1.5. Y and Z are locked, which is why the height may drift by only 1 cm.
            joint.TargetPosition = new Vector3(1.5f, 0, 0);
        });
        s.Seconds(3f);
        Assert.InRange(body.Transform.Position.X, 1.45f, 1.55f);
        Assert.InRange(body.Transform.Position.Y, 0.99f, 1.01f);
        Assert.True(body.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void A_configurable_joint_slerp_drive_turns_its_body_to_the_target_rotation()
    {
        ConfigurableJoint joint = null!;
        Rigidbody body = null!, parent = null!;
        using var s = new PhysicsScene(_ =>
        {
            parent = PhysicsScene.Box("Torso", new Vector3(0, 2, 0), new Vector3(0.4f, 0.6f, 0.3f), mass: 10f);
            // A kinematic torso does not fall or give way, so the turn measured below is the arm's
            // alone.
            parent.IsKinematic = true;
            body = PhysicsScene.Box("Arm", new Vector3(0, 1.4f, 0), new Vector3(0.1f, 0.6f, 0.1f), mass: 1f);
            body.UseGravity = false;
            joint = body.GameObject.AddComponent<ConfigurableJoint>();
            joint.ConnectedBody = parent;
            // The arm is 0.6 m long with its centre at y 1.4, so this anchor is its top end at y
            // 1.7, level with the bottom of the torso (2 - 0.3).
            joint.Anchor = new Vector3(0, 0.3f, 0);
            joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
            joint.RotationDriveMode = RotationDriveMode.Slerp;
            joint.SlerpDrive = new JointDrive(200f, 20f, 2000f);
            // The target is 0.6 rad, about 34°, about Z. The angle checked below must come out
            // with the same sign, as the arm's rotation relative to the torso.
            joint.TargetRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.6f);
        });
        s.Seconds(3f);
        var relative = Quaternion.Inverse(parent.Transform.Rotation) * body.Transform.Rotation;
        // A turn by θ about Z has the quaternion parts z = sin(θ/2) and w = cos(θ/2), so this
        // gives the signed angle back: 2·atan2(0.296, 0.955) ≈ 0.6.
        float angle = 2f * MathF.Atan2(relative.Z, relative.W);
        Assert.InRange(angle, 0.55f, 0.65f);
        // The pivot stays on the torso's bottom edge.
        var pivot = body.Transform.TransformPoint(new Vector3(0, 0.3f, 0));
        Assert.InRange(Vector3.Distance(pivot, new Vector3(0, 1.7f, 0)), 0f, 0.02f);
    }

    [Fact]
    public void Joined_bodies_do_not_collide_and_a_removed_joint_lets_go()
    {
        Rigidbody hanging = null!;
        HingeJoint hinge = null!;
        using var s = new PhysicsScene(_ =>
        {
            PhysicsScene.Ground();
            // The frame spans y 2.9 to 3.1 and the hanging box y 2.65 to 3.15, so a contact
            // between them would drive the box out of the range checked after the first second.
            var frame = PhysicsScene.Box("Frame", new Vector3(0, 3, 0), new Vector3(1, 0.2f, 1), mass: 5f);
            frame.IsKinematic = true;
            // Overlapping the frame on purpose: joined, they must not push apart.
            hanging = PhysicsScene.Box("Hanging", new Vector3(0, 2.9f, 0), new Vector3(0.5f, 0.5f, 0.5f));
            hinge = hanging.GameObject.AddComponent<HingeJoint>();
            hinge.ConnectedBody = frame;
            hinge.Axis = Vector3.UnitZ;
        });
        s.Seconds(1f);
        Assert.InRange(hanging.Transform.Position.Y, 2.85f, 2.95f);
        // With the joint gone the box drops about 2.65 m, which takes some 0.74 s. The 1.5 s that
        // follow leave time to land, and a 0.5 m box at rest on the ground at y 0 has its centre
        // at 0.25.
        GameObject.Destroy(hinge);
        s.Seconds(1.5f);
        Assert.InRange(hanging.Transform.Position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void A_sprung_linear_limit_lets_a_load_sink_past_the_limit_only_as_far_as_the_spring_allows()
    {
        Rigidbody load = null!;
        using var s = new PhysicsScene(_ =>
        {
            load = PhysicsScene.Box("Load", new Vector3(0, 2, 0), new Vector3(0.3f, 0.3f, 0.3f), mass: 10f);
            var j = load.GameObject.AddComponent<ConfigurableJoint>();
            j.XMotion = j.ZMotion = ConfigurableJointMotion.Locked;
            j.YMotion = ConfigurableJointMotion.Limited;
            j.LinearLimit = new SoftJointLimit(0.05f);
            // For 10 kg on 2000 N/m critical damping is 2·√(2000·10) ≈ 283, so a damper of 300
            // lets the load sink without bouncing, as the speed check at the end needs.
            j.LinearLimitSpring = new SoftJointLimitSpring(2000f, 300f);
            j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = ConfigurableJointMotion.Locked;
        });
        s.Seconds(3f);
        // Free for 5 cm, then the spring carries m·g: 98.1 N / 2000 N/m ≈ 4.9 cm more.
        Assert.InRange(2f - load.Transform.Position.Y, 0.05f + 0.049f * 0.85f, 0.05f + 0.049f * 1.15f);
        Assert.InRange(load.Transform.Position.X, -1e-3f, 1e-3f);
        Assert.True(load.Velocity.Length() < 0.01f);
    }

    [Fact]
    public void Hard_linear_limits_on_open_axes_keep_a_body_in_its_box()
    {
        Rigidbody ball = null!;
        using var s = new PhysicsScene(_ =>
        {
            ball = PhysicsScene.Ball("Ball", new Vector3(0, 3, 0), 0.2f, mass: 2f);
            var j = ball.GameObject.AddComponent<ConfigurableJoint>();
            j.XMotion = j.YMotion = ConfigurableJointMotion.Limited;
            j.ZMotion = ConfigurableJointMotion.Free;
            // No limit spring is set, so the stop is hard. The one value serves both limited axes:
            // the ball may sink from y 3 to 2.7 and move 0.3 m to either side.
            j.LinearLimit = new SoftJointLimit(0.3f);
        });
        // Unhindered, this would carry the ball 4 m along X and 2 m along Z in the 2 s run. Only
        // the limited axis may cut that short; the range for Z allows for some loss of speed.
        ball.Velocity = new Vector3(2f, 0, 1f);
        s.Seconds(2f);
        var p = ball.Transform.Position;
        Assert.InRange(p.Y, 2.68f, 2.75f);                 // hangs at the lower limit
        Assert.InRange(p.X, -0.32f, 0.32f);                // kept within the sideways limit
        Assert.InRange(p.Z, 1.5f, 2.1f);                   // free along Z
    }

    [Fact]
    public void A_damper_only_rotation_drive_spins_its_body_at_the_target_angular_velocity()
    {
        Rigidbody rotor = null!;
        using var s = new PhysicsScene(_ =>
        {
            rotor = PhysicsScene.Box("Rotor", new Vector3(0, 2, 0), new Vector3(1f, 0.1f, 0.1f), mass: 2f);
            rotor.UseGravity = false;
            rotor.MaxAngularVelocity = float.PositiveInfinity;
            var j = rotor.GameObject.AddComponent<ConfigurableJoint>();
            j.XMotion = j.YMotion = j.ZMotion = ConfigurableJointMotion.Locked;
            j.AngularXMotion = ConfigurableJointMotion.Locked;
            j.AngularYMotion = ConfigurableJointMotion.Free;
            j.AngularZMotion = ConfigurableJointMotion.Locked;
            // Without a spring the drive pulls toward no angle and works only on the difference in
            // angular velocity. It covers Y and Z together, but Z is locked, so only the spin
            // about Y can follow the target.
            j.AngularYZDrive = new JointDrive(0f, 50f, 100f);
            j.TargetAngularVelocity = new Vector3(0, 4f, 0);
        });
        s.Seconds(2f);
        Assert.InRange(rotor.AngularVelocity.Y, 3.9f, 4.05f);
        Assert.InRange(MathF.Abs(rotor.AngularVelocity.X) + MathF.Abs(rotor.AngularVelocity.Z), 0f, 0.01f);
    }

    // A ball hanging on a slide joint that is free for the limit along Y; the limit changes while it hangs.
    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.3f)]
    [InlineData(0.7f)]
    [InlineData(0.5000001f)]
    public void A_new_hard_limit_takes_effect_exactly_measured_from_the_configured_anchor(float limit)
    {
        Rigidbody ball = null!;
        ConfigurableJoint joint = null!;
        using var s = new PhysicsScene(_ =>
        {
            ball = PhysicsScene.Ball("Ball", new Vector3(0, 3, 0), 0.2f, mass: 2f);
            joint = ball.GameObject.AddComponent<ConfigurableJoint>();
            joint.XMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
            joint.YMotion = ConfigurableJointMotion.Limited;
            // The first limit lets the ball hang at y 2.5, the state from which the new limit has
            // to take over.
            joint.LinearLimit = new SoftJointLimit(0.5f);
            joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Locked;
        });
        s.Seconds(2f);
        Assert.InRange(ball.Transform.Position.Y, 2.48f, 2.52f);

        // The limit counts from y 3, where the joint was set up, and not from where the ball hangs
        // now: 0.7 must lead to y 2.3, not 1.8. With 0.25 the ball is outside the new limit and
        // has to be drawn back up to 2.75. 0.5000001 differs from 0.5 even as a float, yet must
        // leave the ball in place.
        joint.LinearLimit = new SoftJointLimit(limit);
        s.Seconds(3f);
        Assert.InRange(ball.Transform.Position.Y, 3f - limit - 0.02f, 3f - limit + 0.02f);
        Assert.InRange(ball.Transform.Position.X, -1e-3f, 1e-3f);
    }

    [Fact]
    public void A_widened_angular_limit_takes_effect_from_the_configured_rotation()
    {
        Rigidbody bar = null!;
        ConfigurableJoint joint = null!;
        using var s = new PhysicsScene(_ =>
        {
            // A bar held at its left end, free to swing about Z only, between -10 and 10 degrees at first.
            bar = PhysicsScene.Box("Bar", new Vector3(0, 3, 0), new Vector3(1f, 0.1f, 0.1f), mass: 2f);
            joint = bar.GameObject.AddComponent<ConfigurableJoint>();
            joint.Anchor = new Vector3(-0.5f, 0f, 0f);
            // The joint's angular X limits apply about this axis, so the low and high X limits set
            // below bound the bar's swing about Z.
            joint.Axis = Vector3.UnitZ;
            joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
            joint.AngularXMotion = ConfigurableJointMotion.Limited;
            joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Locked;
            joint.LowAngularXLimit = new SoftJointLimit(-10f);
            joint.HighAngularXLimit = new SoftJointLimit(10f);
        });
        s.Seconds(2f);
        // Gives the angle of the bar's long direction in the XY plane in degrees: 0 as built,
        // negative once the free right end sinks. Gravity therefore brings the bar to rest on the
        // low limit.
        float Tilt() => MathF.Atan2(bar.Transform.Right.Y, bar.Transform.Right.X) * 180f / MathF.PI;
        Assert.InRange(Tilt(), -11f, -9f);

        // Measured from the rotation at set-up, the bar must come to rest at -40°. Counting from
        // its present -10° would give -50° and fail the range.
        joint.LowAngularXLimit = new SoftJointLimit(-40f);
        s.Seconds(3f);
        Assert.InRange(Tilt(), -41.5f, -38.5f);
    }
}
