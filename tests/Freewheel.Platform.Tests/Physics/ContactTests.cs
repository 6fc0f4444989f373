/*
 * Runs small simulated scenes to pin down how contacts are reported and when they happen. Each
 * test builds its objects inside the callback given to `PhysicsScene`, advances time with
 * `Seconds` or `Steps`, then checks positions or what a `ContactLog` recorded. The locals start as
 * `null!` because the callback fills them in, so they can be read once the scene has been
 * constructed. The expected ranges follow from the speeds, sizes and fall heights set up in each
 * scene, so changing one of those means working out the matching range again.
 */
using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;

namespace Freewheel.Platform.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// Turns each physics callback into a "verb name" string in the order received. Trigger and
    /// collision callbacks use different verbs, so a test can tell which kind of contact it got.
    /// </summary>
    sealed class ContactLog : Behaviour
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// Impact details are copied out as plain values during the callback, so the assertions
        /// don't need the `Collision` afterwards.
        /// </summary>
        public readonly List<(string tag, float speed, Vector3 normal, int points)> Hits = new();
        protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
        protected internal override void OnTriggerStay(Collider other) => Events.Add("stay " + other.Name);
        protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
        protected internal override void OnCollisionEnter(Collision c)
        {
            Events.Add("hit " + c.GameObject.Name);
            // With no contact points the normal is recorded as zero, which fails the `normal.Y`
            // check instead of throwing on index 0.
            Hits.Add((c.Tag, c.RelativeVelocity.Length(), c.ContactCount > 0 ? c.GetContact(0).Normal : Vector3.Zero, c.ContactCount));
        }
        protected internal override void OnCollisionStay(Collision c) => Events.Add("touch " + c.GameObject.Name);
        protected internal override void OnCollisionExit(Collision c) => Events.Add("leave " + c.GameObject.Name);

        /// <summary>
        /// Matches the whole string, verb and name, so renaming an object in a scene means changing
        /// the expected text too.
        /// </summary>
        public int Count(string e) => Events.Count(x => x == e);
    }

    [Fact]
    public void A_ball_passing_through_a_trigger_enters_once_stays_while_inside_and_exits_once()
    {
        ContactLog onBall = null!, onGate = null!;
        Rigidbody ball = null!;
        using var s = new PhysicsScene(_ =>
        {
            var gate = new GameObject("Gate");
            gate.Transform.Position = new Vector3(0, 0, 0);
            var box = gate.AddComponent<BoxCollider>();
            box.Size = new Vector3(4, 4, 1f);
            box.IsTrigger = true;
            onGate = gate.AddComponent<ContactLog>();
            ball = PhysicsScene.Ball("Ball", new Vector3(0, 0, -3f), 0.25f);
            ball.UseGravity = false;
            // At 3 m/s without gravity the ball covers 7.5 m in 2.5 s, from z = -3 to about 4.5.
            // It overlaps the gate while its centre is between -0.75 and 0.75.
            ball.Velocity = new Vector3(0, 0, 3f);
            onBall = ball.GameObject.AddComponent<ContactLog>();
        });
        s.Seconds(2.5f);
        Assert.InRange(ball.Transform.Position.Z, 3f, 5f); // passed straight through
        foreach (var (log, other) in new[] { (onGate, "Ball"), (onBall, "Gate") })
        {
            Assert.Equal(1, log.Count("enter " + other));
            Assert.Equal(1, log.Count("exit " + other));
            // Inside for about (1 m + 0.5 m) / 3 m/s = 0.5 s: stay on each step in between.
            Assert.InRange(log.Count("stay " + other), 20, 30);
            // `IndexOf` gives the first match and `LastIndexOf` the last, so the two comparisons
            // put all the stays between the enter and the exit.
            int enter = log.Events.IndexOf("enter " + other), exit = log.Events.IndexOf("exit " + other);
            Assert.True(enter < log.Events.IndexOf("stay " + other) && log.Events.LastIndexOf("stay " + other) < exit);
        }
        Assert.DoesNotContain(onBall.Events, e => e.StartsWith("hit", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_kinematic_body_moved_by_code_through_a_static_trigger_enters_and_exits_once(bool smoothly)
    {
        ContactLog onGate = null!;
        Rigidbody ball = null!;
        using var s = new PhysicsScene(_ =>
        {
            var gate = new GameObject("Gate") { Tag = "Checkpoint" };
            var box = gate.AddComponent<BoxCollider>();
            box.Size = new Vector3(4, 4, 1f);
            box.IsTrigger = true;
            onGate = gate.AddComponent<ContactLog>();
            ball = PhysicsScene.Ball("Ball", new Vector3(0, 0, -3f), 0.25f);
            ball.IsKinematic = true;
        });
        // Sixty moves of 0.1 m take the ball from z = -3 to 3. The overlap is 1.5 m long, about 15
        // steps, so no single move can skip the gate.
        for (int i = 0; i < 60; i++)
        {
            var next = ball.Position + new Vector3(0, 0, 0.1f);
            // Both ways of moving the body must give the same events; one physics step follows
            // each move so that the overlap is seen at every position.
            if (smoothly) ball.MovePosition(next); else ball.Transform.Position = next;
            s.Steps(1);
        }
        Assert.InRange(ball.Position.Z, 2.9f, 3.1f);
        Assert.Equal(1, onGate.Count("enter Ball"));
        Assert.Equal(1, onGate.Count("exit Ball"));
        Assert.True(onGate.Count("stay Ball") > 5);
    }

    [Fact]
    public void A_trigger_on_a_child_collider_is_also_reported_to_the_body_object()
    {
        ContactLog onRoot = null!, onChild = null!;
        using var s = new PhysicsScene(_ =>
        {
            var zone = new GameObject("Zone") { Tag = "Checkpoint" };
            var z = zone.AddComponent<BoxCollider>();
            // The zone spans y = 1.5 to 2.5. A body falling from y = 4 for 1.2 s drops about 7 m,
            // so it goes right through.
            z.Size = new Vector3(10, 1, 10);
            z.IsTrigger = true;
            zone.Transform.Position = new Vector3(0, 2, 0);
            var root = new GameObject("Bike");
            root.Transform.Position = new Vector3(0, 4, 0);
            var child = new GameObject("Seat", root.Transform);
            child.AddComponent<SphereCollider>().Radius = 0.3f;
            // The body sits on the root while the collider sits on the child, so both objects must
            // hear of the same contact, once each.
            root.AddComponent<Rigidbody>();
            onRoot = root.AddComponent<ContactLog>();
            onChild = child.AddComponent<ContactLog>();
        });
        s.Seconds(1.2f);
        Assert.Equal(1, onRoot.Count("enter Zone"));
        Assert.Equal(1, onChild.Count("enter Zone"));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(3f)]
    public void A_collision_reports_the_impact_speed_tag_and_normal(float height)
    {
        ContactLog onBall = null!, onGround = null!;
        Rigidbody ball = null!;
        using var s = new PhysicsScene(_ =>
        {
            onGround = PhysicsScene.Ground(tag: "game").AddComponent<ContactLog>();
            // `height` is the gap under the ball: the centre starts one radius higher, with the
            // ground's surface at y = 0.
            ball = PhysicsScene.Ball("Ball", new Vector3(0, 0.3f + height, 0), 0.3f);
            onBall = ball.GameObject.AddComponent<ContactLog>();
        });
        s.Seconds(2f);
        // A single hit also shows that the ball does not bounce on the default material.
        Assert.Single(onBall.Hits);
        var (tag, speed, normal, points) = onBall.Hits[0];
        // Free fall gives v = sqrt(2gh): about 4.4 m/s from 1 m and 7.7 m/s from 3 m. The 10%
        // margin leaves room for stepped time.
        float expected = MathF.Sqrt(2f * 9.81f * height);
        // The ball's log holds the ground's tag: a collision describes the other object, not the
        // receiver.
        Assert.Equal("game", tag);
        Assert.InRange(speed, expected * 0.9f, expected * 1.1f);
        Assert.True(normal.Y > 0.99f, $"normal {normal} should point from the ground up to the ball");
        Assert.True(points >= 1);
        Assert.Equal(1, onGround.Count("hit Ball"));
        Assert.Contains("touch Ball", onGround.Events);
        Assert.DoesNotContain("leave Ball", onGround.Events);
    }

    [Fact]
    public void A_bouncing_ball_leaves_and_hits_again()
    {
        ContactLog onBall = null!;
        using var s = new PhysicsScene(_ =>
        {
            var g = PhysicsScene.Ground();
            // `Maximum` keeps the ball's own material from lowering the ground's 0.8. After a 2 m
            // drop the ball lands at about 0.64 s, leaves at 0.8 of its speed and lands again near
            // 1.66 s, inside the 2 s run.
            g.GetComponent<BoxCollider>()!.Material = new PhysicMaterial(0.5f, 0.5f, 0.8f) { BounceCombine = PhysicMaterialCombine.Maximum };
            var ball = PhysicsScene.Ball("Ball", new Vector3(0, 2.3f, 0), 0.3f);
            onBall = ball.GameObject.AddComponent<ContactLog>();
        });
        s.Seconds(2f);
        Assert.True(onBall.Count("hit Ground") >= 2, string.Join(",", onBall.Events));
        Assert.True(onBall.Count("leave Ground") >= 1);
    }

    [Fact]
    public void Ignored_layers_and_ignored_pairs_pass_through_each_other()
    {
        Rigidbody onIgnoredLayer = null!, ignoredPair = null!, normal = null!;
        using var s = new PhysicsScene(_ =>
        {
            var ground = PhysicsScene.Ground();
            onIgnoredLayer = PhysicsScene.Ball("Ghost", new Vector3(-3, 1, 0), 0.3f);
            onIgnoredLayer.GameObject.Layer = 9;
            ignoredPair = PhysicsScene.Ball("Pair", new Vector3(3, 1, 0), 0.3f);
            // The control: it has neither exemption, so its coming to rest shows that the ground
            // is solid for other balls.
            normal = PhysicsScene.Ball("Normal", new Vector3(0, 1, 0), 0.3f);
            PhysicsQuery.IgnoreLayerCollision(9, 0);
            PhysicsQuery.IgnoreCollision(ignoredPair.GetComponent<Collider>()!, ground.GetComponent<Collider>()!);
        });
        s.Seconds(1.5f);
        // Unhindered, a ball falls about 11 m in 1.5 s, far below this limit.
        Assert.True(onIgnoredLayer.Transform.Position.Y < -3f);
        Assert.True(ignoredPair.Transform.Position.Y < -3f);
        Assert.InRange(normal.Transform.Position.Y, 0.25f, 0.32f);
        // The pair was set as (9, 0) and is read as (0, 9), so the order of the layers must not
        // matter.
        Assert.True(s.World.GetIgnoreLayerCollision(0, 9));
    }

    [Fact]
    public void A_disabled_collider_stops_colliding_and_an_enabled_one_starts_again()
    {
        Rigidbody ball = null!;
        BoxCollider floor = null!;
        using var s = new PhysicsScene(_ =>
        {
            floor = PhysicsScene.Ground().GetComponent<BoxCollider>()!;
            ball = PhysicsScene.Ball("Ball", new Vector3(0, 1, 0), 0.3f);
        });
        s.Seconds(1f);
        Assert.InRange(ball.Transform.Position.Y, 0.25f, 0.32f);
        floor.Enabled = false;
        s.Seconds(0.5f);
        // With the floor off, the resting ball must start to fall again; 0.5 s takes it down about
        // 1.2 m. Below -0.3 the whole ball is under the surface.
        Assert.True(ball.Transform.Position.Y < -0.3f);
        // No step runs between this move and the enabling of the floor, so the ball is back above
        // the floor when the two next meet. Only the position is set, not the velocity gained in
        // the fall.
        ball.Transform.Position = new Vector3(0, 1, 0);
        floor.Enabled = true;
        s.Seconds(1.5f);
        Assert.InRange(ball.Transform.Position.Y, 0.25f, 0.32f);
    }
}
