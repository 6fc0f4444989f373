/*
 * Tests rigid bodies by building small scenes, stepping them and comparing the motion with
 * textbook formulas. BodyTests covers resting, friction, teleporting, constraints, kinematic
 * bodies, forces and torque; WorldLifeTests covers copied bodies and scene changes;
 * MassAndMaterialTests covers centre of mass, inertia and friction materials. A scene callback
 * creates the bodies and hands them out through captured variables, which is why these start as
 * null!. Fixed steps last 0.02 s, so 50 steps are one second. Expected ranges leave room for the
 * solver's error.
 */
using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;
using Freewheel.Tests;

namespace Freewheel.Platform.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void A_dropped_box_comes_to_rest_on_the_ground()
    {
        Rigidbody box = null!;
        using var s = new PhysicsScene(_ =>
        {
            PhysicsScene.Ground();
            box = PhysicsScene.Box("Box", new Vector3(0, 2f, 0), Vector3.One, mass: 3f);
        });
        s.Seconds(3f);
        // Resting half a metre up (within the library's 1 cm slop), not moving, and the transform follows the body.
        Assert.InRange(box.Transform.Position.Y, 0.48f, 0.51f);
        Assert.True(box.Velocity.Length() < 0.05f, $"still moving at {box.Velocity}");
        Assert.InRange(box.Transform.Up.Y, 0.999f, 1.001f);
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.6f)]
    public void A_sliding_box_stops_where_friction_says(float mu)
    {
        const float v0 = 6f;
        Rigidbody box = null!;
        using var s = new PhysicsScene(_ =>
        {
            PhysicsScene.Ground(friction: mu);
            box = PhysicsScene.Box("Box", new Vector3(0, 0.5f, 0), new Vector3(1f, 1f, 1f), mass: 2f, friction: mu);
            box.AngularDrag = 0f;
        });
        s.Seconds(0.5f); // settle on the ground
        float x0 = box.Transform.Position.X;
        box.Velocity = new Vector3(v0, 0, 0);
        // The box has been at rest until now, so the time condition makes sure that at least 0.1 s
        // of sliding has passed before the speed counts as stopped.
        s.Until(() => box.Velocity.X < 0.01f && s.Engine.Clock.FixedTime > 0.6f, 10f);
        s.Steps(5);
        // Stopping distance v²/(2μg): for μ 0.2 that is 36 / 3.924 ≈ 9.17 m, for μ 0.6 about 3.06
        // m.
        float expected = v0 * v0 / (2f * mu * 9.81f);
        float travelled = box.Transform.Position.X - x0;
        Assert.InRange(travelled, expected * 0.9f, expected * 1.1f);
    }

    [Fact]
    public void Game_code_moving_the_transform_teleports_the_body()
    {
        Rigidbody ball = null!;
        using var s = new PhysicsScene(_ =>
        {
            PhysicsScene.Ground();
            ball = PhysicsScene.Ball("Ball", new Vector3(0, 0.5f, 0), 0.5f);
        });
        s.Seconds(0.5f);
        ball.Transform.Position = new Vector3(10f, 5f, 0f);
        s.Steps(1);
        Assert.InRange(ball.Transform.Position.X, 9.99f, 10.01f);
        // The lower limit leaves room for the little that gravity pulls the ball down in the one
        // step after the move.
        Assert.InRange(ball.Transform.Position.Y, 4.9f, 5.01f);
        // Falling 4.5 m takes about 0.96 s, so 2 s is enough to land and settle at the ball's
        // radius of 0.5.
        s.Seconds(2f);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Frozen_z_position_and_x_y_rotation_keep_a_body_in_its_plane()
    {
        Rigidbody box = null!;
        using var s = new PhysicsScene(_ =>
        {
            PhysicsScene.Ground();
            box = PhysicsScene.Box("Box", new Vector3(0, 1f, 0), new Vector3(1f, 0.5f, 2f));
            box.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
        });
        for (int i = 0; i < 100; i++)
        {
            // The pushes aim at the locked directions on purpose: force along Z, torque about X
            // and Y, and an off-centre push that would turn a free body.
            box.AddForce(new Vector3(MathF.Sin(i) * 20f, 5f, 30f * MathF.Cos(i * 0.7f)));
            box.AddTorque(new Vector3(15f, -10f, 4f * MathF.Sin(i)));
            box.AddForceAtPosition(new Vector3(0, 0, 25f), box.Transform.Position + new Vector3(0.5f, 0.2f, 1f));
            s.Steps(1);
        }
        Assert.InRange(box.Transform.Position.Z, -1e-3f, 1e-3f);
        var fwd = box.Transform.Forward;
        Assert.InRange(fwd.Z, 0.9999f, 1.0001f);   // still facing +Z: only roll about Z allowed
        // Shows that the constraints did not simply freeze the whole body: X is still free.
        Assert.NotEqual(0f, box.Transform.Position.X);
    }

    [Fact]
    public void Freezing_the_rotation_of_a_spinning_wheel_locks_it_and_releasing_lets_it_turn()
    {
        Rigidbody wheel = null!;
        using var s = new PhysicsScene(_ =>
        {
            wheel = PhysicsScene.Ball("Wheel", new Vector3(0, 5, 0), 0.35f);
            wheel.UseGravity = false;
            wheel.AngularDrag = 0f;
            // Raised before the spin is set, because the default limit of about 7 rad/s would cut
            // the 30 down.
            wheel.MaxAngularVelocity = 60f;
            wheel.AngularVelocity = new Vector3(0, 0, -30f);
        });
        s.Steps(5);
        Assert.InRange(wheel.AngularVelocity.Z, -30.1f, -29.9f);
        wheel.Constraints = RigidbodyConstraints.FreezeRotation;
        // Applied while the rotation is frozen. It must be lost, not stored up: the spin after the
        // release starts from zero.
        wheel.AddTorque(new Vector3(0, 0, -5f), ForceMode.Impulse);
        s.Steps(5);
        Assert.Equal(Vector3.Zero, wheel.AngularVelocity);
        wheel.Constraints = RigidbodyConstraints.None;
        // Ten velocity changes of -1.2 rad/s add up to -12, whatever the wheel's inertia.
        for (int i = 0; i < 10; i++) { wheel.AddTorque(new Vector3(0, 0, -60f * 0.02f), ForceMode.VelocityChange); s.Steps(1); }
        Assert.InRange(wheel.AngularVelocity.Z, -12.1f, -11.9f);
    }

    [Fact]
    public void Switching_kinematic_on_holds_a_body_and_off_releases_it()
    {
        Rigidbody ball = null!;
        using var s = new PhysicsScene(_ => { ball = PhysicsScene.Ball("Ball", new Vector3(0, 10f, 0), 0.3f); });
        s.Seconds(0.3f);
        // 0.3 s of free fall gives about 2.9 m/s downwards.
        Assert.True(ball.Velocity.Y < -2f);
        ball.IsKinematic = true;
        float held = ball.Transform.Position.Y;
        s.Seconds(1f);
        Assert.InRange(ball.Transform.Position.Y, held - 1e-3f, held + 1e-3f);
        ball.IsKinematic = false;
        // From rest it falls about 1.23 m. Had the earlier 2.9 m/s come back, it would fall about
        // 2.7 m and miss the range.
        s.Seconds(0.5f);
        // Released from rest: it falls about g·t²/2.
        Assert.InRange(held - ball.Transform.Position.Y, 0.9f, 1.4f);
    }

    [Theory]
    [InlineData(ForceMode.Force, 10f, 5f)]          // 10 N on 2 kg for 1 s
    [InlineData(ForceMode.Acceleration, 10f, 10f)]  // 10 m/s² for 1 s
    [InlineData(ForceMode.Impulse, 0.2f, 5f)]       // 0.2 N·s per step, 50 steps, 2 kg
    [InlineData(ForceMode.VelocityChange, 0.2f, 10f)]
    public void Force_modes_change_velocity_as_named(ForceMode mode, float amount, float expected)
    {
        Rigidbody ball = null!;
        using var s = new PhysicsScene(_ =>
        {
            ball = PhysicsScene.Ball("Ball", Vector3.Zero, 0.3f, mass: 2f);
            ball.UseGravity = false;
            ball.AngularDrag = 0f;
        });
        // The ball does not turn, so its own X axis stays the world's X axis. Mass divides the
        // result for Force and Impulse but not for the other two modes.
        for (int i = 0; i < 50; i++) { ball.AddRelativeForce(new Vector3(amount, 0, 0), mode); s.Steps(1); }
        Assert.InRange(ball.Velocity.X, expected * 0.98f, expected * 1.02f);
    }

    [Fact]
    public void Torque_spins_a_body_and_the_angular_cap_holds_unless_raised()
    {
        Rigidbody capped = null!, free = null!;
        using var s = new PhysicsScene(_ =>
        {
            capped = PhysicsScene.Ball("Capped", new Vector3(-5, 0, 0), 0.5f);
            free = PhysicsScene.Ball("Free", new Vector3(5, 0, 0), 0.5f);
            capped.UseGravity = free.UseGravity = false;
            capped.AngularDrag = free.AngularDrag = 0f;
            free.MaxAngularVelocity = float.PositiveInfinity;
        });
        // 100 steps are 2 s: 1 rad/s² gives 2 rad/s, still under the default limit, while 20
        // rad/s² gives 40 on the ball whose limit was lifted.
        for (int i = 0; i < 100; i++)
        {
            capped.AddTorque(new Vector3(0, 1f, 0), ForceMode.Acceleration);
            free.AddTorque(new Vector3(0, 20f, 0), ForceMode.Acceleration);
            s.Steps(1);
        }
        Assert.InRange(capped.AngularVelocity.Y, 1.95f, 2.05f);
        Assert.InRange(free.AngularVelocity.Y, 39f, 41f);
        // This would add another 20 rad/s, but the default limit stops the ball at about 7.
        for (int i = 0; i < 100; i++) { capped.AddTorque(new Vector3(0, 10f, 0), ForceMode.Acceleration); s.Steps(1); }
        Assert.InRange(capped.AngularVelocity.Length(), 6.9f, 7.01f);
    }
}

public class WorldLifeTests
{
    sealed class Spawner : Behaviour
    {
        public GameObject? Template;
        public GameObject? Copy;
        /// <summary>
        /// Copies in Start, so the template is already fully set up by the scene callback. Template
        /// must be assigned before Start runs.
        /// </summary>
        protected internal override void Start() => Copy = GameObject.Instantiate(Template!, new Vector3(5, 3, 0), Quaternion.Identity);
    }

    [Fact]
    public void A_copied_body_keeps_its_settings_and_gets_its_own_simulation()
    {
        Spawner spawner = null!;
        Rigidbody original = null!;
        using var s = new PhysicsScene(_ =>
        {
            PhysicsScene.Ground();
            original = PhysicsScene.Box("Crate", new Vector3(0, 3, 0), new Vector3(0.5f, 0.5f, 0.5f), mass: 7f);
            original.Drag = 0.3f;
            original.SetCenterOfMass(new Vector3(0, -0.1f, 0), keepInertiaTensor: false);
            // The motor gives both bodies a spin to check, and the joint keeps them from falling
            // to the ground.
            var hinge = original.GameObject.AddComponent<HingeJoint>();
            hinge.UseMotor = true;
            hinge.Motor = new JointMotor(90f, 50f);
            spawner = new GameObject("Spawner").AddComponent<Spawner>();
            spawner.Template = original.GameObject;
        });
        s.Seconds(1f);
        var copy = spawner.Copy!.GetComponent<Rigidbody>()!;
        Assert.NotSame(original, copy);
        Assert.Equal(7f, copy.Mass);
        Assert.Equal(0.3f, copy.Drag);
        Assert.Equal(new Vector3(0, -0.1f, 0), copy.CenterOfMass);
        Assert.Equal(90f, copy.GetComponent<HingeJoint>()!.Motor.TargetVelocity);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), copy.GetComponent<BoxCollider>()!.Size);
        // Both are simulated on their own: each hangs at its own anchor and spins.
        Assert.InRange(copy.Transform.Position.X, 4.95f, 5.05f);
        Assert.InRange(copy.Transform.Position.Y, 2.9f, 3.1f);
        Assert.True(copy.AngularVelocity.X > 1f && original.AngularVelocity.X > 1f);
        // Two crates and no more: the ground is a static collider and does not count as a body.
        Assert.Equal(2, s.World.BodyCount);
    }

    [Fact]
    public void Loading_another_scene_replaces_the_bodies_and_static_colliders()
    {
        var reg = new SceneRegistry();
        reg.Add(0, "Crates", _ =>
        {
            PhysicsScene.Ground();
            for (int i = 0; i < 5; i++) PhysicsScene.Box("Crate" + i, new Vector3(i * 2, 1, 0), Vector3.One);
        });
        reg.Add(1, "Empty", _ => PhysicsScene.Ball("Ball", new Vector3(0, 5, 0), 0.5f));
        using var e = TestEngine.New(reg);
        using var world = PhysicsWorld.Install(e);
        e.LoadSceneNow("Crates");
        e.Frame(0.02f);
        Assert.Equal(5, world.BodyCount);
        // The ray drops at x = 4, where the third crate stands (index 2, spaced 2 m apart).
        Assert.True(PhysicsQuery.Raycast(new Vector3(4, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("Crate2", hit.Collider!.Name);
        // The change of scene requested here shows after the next frame, so the old bodies are
        // counted only once that frame has run.
        e.LoadScene("Empty");
        e.Frame(0.02f);
        Assert.Equal(1, world.BodyCount);
        // The same ray now finds nothing, which proves that the ground collider went away with the
        // crates.
        Assert.False(PhysicsQuery.Raycast(new Vector3(4, 5, 0), -Vector3.UnitY, out _));
        e.Frame(0.5f);
        Assert.True(GameObject.Find("Ball")!.Transform.Position.Y < 5f);
    }
}

public class MassAndMaterialTests
{
    /// <summary>
    /// The 12° tilt lies just past the balance angle of a post with a central mass, atan(0.2 / 1) ≈
    /// 11.3°, so it falls. With the centre 0.1 m above the bottom the angle is atan(0.2 / 0.1) ≈
    /// 63°, and the post rocks back.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]     // centre of mass in the middle: a tilted post falls over
    [InlineData(-0.9f, true)]   // 0.1 m above its bottom: it rocks back upright
    public void The_centre_of_mass_decides_whether_a_tilted_post_rights_itself(float comY, bool stands)
    {
        Rigidbody post = null!;
        using var s = new PhysicsScene(_ =>
        {
            PhysicsScene.Ground();
            // Tilted by 12°, the lowest corner lies cos 12° + 0.2 × sin 12° ≈ 1.02 m below the
            // centre, so the post starts just touching the ground.
            post = PhysicsScene.Box("Post", new Vector3(0, 1.02f, 0), new Vector3(0.4f, 2f, 0.4f), mass: 5f);
            post.Transform.Rotation = Maths.Rotation.Euler(0, 0, 12f);
            // Keeps the inertia tensor, so the two cases differ only in where the centre of mass
            // lies.
            post.SetCenterOfMass(new Vector3(0, comY, 0), keepInertiaTensor: true);
        });
        s.Seconds(3f);
        bool upright = post.Transform.Up.Y > 0.99f;
        Assert.Equal(stands, upright);
    }

    [Fact]
    public void Keeping_the_inertia_tensor_keeps_it_while_the_centre_moves()
    {
        Rigidbody box = null!;
        using var s = new PhysicsScene(_ => box = PhysicsScene.Box("Box", Vector3.Zero, new Vector3(1f, 2f, 3f), mass: 6f));
        var before = box.InertiaTensor;
        // A 6 kg 1×2×3 box: I = m(b² + c²)/12 about each axis.
        Assert.InRange(before.X, 6f * (4f + 9f) / 12f * 0.98f, 6f * (4f + 9f) / 12f * 1.02f);
        box.SetCenterOfMass(new Vector3(0, -1f, 0), keepInertiaTensor: true);
        Assert.Equal(before, box.InertiaTensor);
        // Ends the keeping of the old tensor, so that the centre set next leads to a new one.
        box.ResetInertiaTensor();
        box.CenterOfMass = new Vector3(0, -1f, 0);
        // Recomputed about the lower centre: the parallel axis term adds m·d² about X and Z.
        Assert.InRange(box.InertiaTensor.X, before.X + 6f * 0.98f, before.X + 6f * 1.02f);
        Assert.InRange(box.InertiaTensor.Y, before.Y * 0.98f, before.Y * 1.02f);
    }

    [Fact]
    public void Friction_changed_while_sliding_takes_effect_at_once()
    {
        Rigidbody box = null!;
        PhysicMaterial ice = null!;
        using var s = new PhysicsScene(_ =>
        {
            var g = PhysicsScene.Ground();
            // With Minimum the lower friction of the pair applies: min(0, 0.5) = 0 now, and min(1,
            // 0.5) = 0.5 after the change below.
            ice = new PhysicMaterial(0f, 0f) { FrictionCombine = PhysicMaterialCombine.Minimum };
            g.GetComponent<BoxCollider>()!.Material = ice;
            box = PhysicsScene.Box("Box", new Vector3(0, 0.5f, 0), Vector3.One, friction: 0.5f);
        });
        s.Seconds(0.3f);
        box.Velocity = new Vector3(5f, 0, 0);
        s.Seconds(1f);
        Assert.InRange(box.Velocity.X, 4.8f, 5.01f);    // ice: barely slows
        // Changes the shared material while the box is touching it, so the new value has to reach
        // a contact that already exists.
        ice.StaticFriction = ice.DynamicFriction = 1f;   // the box keeps its 0.5, the minimum rules
        s.Seconds(0.5f);
        // μ 0.5 takes 5 m/s / (0.5 g) ≈ 1.02 s to stop: after 0.5 s about half the speed is gone.
        Assert.InRange(box.Velocity.X, 2.0f, 3.0f);
    }
}
