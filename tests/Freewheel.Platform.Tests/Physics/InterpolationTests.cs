using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Physics;

namespace Freewheel.Platform.Tests.Physics;

/// <summary>Bodies drawn between physics steps: even motion on screen, exact poses for the simulation.</summary>
public class InterpolationTests
{
    const float Speed = 5f;

    /// <summary>A weightless ball gliding along +x, free of drag.</summary>
    static Rigidbody Glider(string name, Vector3 at, bool interpolate)
    {
        var rb = PhysicsScene.Ball(name, at, 0.25f);
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        rb.Velocity = new Vector3(Speed, 0f, 0f);
        if (interpolate) rb.Interpolation = RigidbodyInterpolation.Interpolate;
        return rb;
    }

    /// <summary>How far the transform moved in each of <paramref name="frames"/> frames of <paramref name="dt"/>.</summary>
    static List<float> FrameSteps(PhysicsScene s, Transform t, int frames, float dt)
    {
        var steps = new List<float>();
        var last = t.Position;
        for (int i = 0; i < frames; i++)
        {
            s.Engine.Frame(dt);
            steps.Add(Vector3.Distance(t.Position, last));
            last = t.Position;
        }
        return steps;
    }

    [Theory]
    [InlineData(45)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_body_that_asks_for_it_moves_evenly_every_frame_and_one_that_does_not_moves_by_whole_steps(int fps)
    {
        Rigidbody smooth = null!, stepped = null!;
        using var s = new PhysicsScene(_ =>
        {
            smooth = Glider("Smooth", new Vector3(0, 5, 0), interpolate: true);
            stepped = Glider("Stepped", new Vector3(0, 5, 3), interpolate: false);
        });
        float dt = 1f / fps;
        FrameSteps(s, smooth.Transform, fps / 2, dt); // past the first step
        var even = FrameSteps(s, smooth.Transform, fps, dt);
        Assert.All(even, d => Assert.InRange(d, Speed * dt * 0.99f, Speed * dt * 1.01f));

        var jumps = FrameSteps(s, stepped.Transform, fps, dt);
        Assert.All(jumps, d => Assert.True(d < 1e-5f || MathF.Abs(d / (Speed * s.Dt) - MathF.Round(d / (Speed * s.Dt))) < 0.01f,
            $"a body without interpolation moved {d} m, not a whole number of steps"));
        if (fps > 50) Assert.Contains(jumps, d => d < 1e-5f); // frames without a step stand still
    }

    [Fact]
    public void The_body_is_drawn_one_step_behind_the_simulation_by_the_time_since_the_last_step()
    {
        Rigidbody ball = null!;
        using var s = new PhysicsScene(_ => ball = Glider("Ball", new Vector3(0, 5, 0), interpolate: true));
        const float dt = 1f / 60f;
        for (int i = 0; i < 40; i++)
        {
            s.Engine.Frame(dt);
            // The drawn pose belongs to the game time one step ago; the body's own pose is the stepped one.
            float drawnTime = MathF.Max(0f, s.Engine.Clock.Time - s.Dt);
            Assert.InRange(ball.Transform.Position.X, Speed * drawnTime - 1e-3f, Speed * drawnTime + 1e-3f);
            Assert.InRange(ball.Position.X, Speed * s.Engine.Clock.FixedTime - 1e-3f, Speed * s.Engine.Clock.FixedTime + 1e-3f);
        }
    }

    /// <summary>Pulls its body toward the origin from where its transform says it is, every step.</summary>
    sealed class Spring : Behaviour
    {
        public readonly List<Vector3> Seen = new();
        Rigidbody? _rb;
        protected internal override void Start() => _rb = GetComponent<Rigidbody>();
        protected internal override void FixedUpdate()
        {
            var p = Transform.Position;
            Seen.Add(p);
            _rb!.AddForce(-4f * new Vector3(p.X, p.Y - 5f, p.Z), ForceMode.Acceleration);
            Transform.Rotation = Rotation.Euler(0f, p.X * 10f, 0f); // turned every step, as a rider's controller does
        }
    }

    [Fact]
    public void Physics_step_callbacks_and_the_simulation_see_the_stepped_poses_so_interpolation_changes_no_motion()
    {
        var runs = new List<(List<Vector3> seen, Vector3 end)>();
        foreach (bool interpolate in new[] { false, true })
        {
            Rigidbody ball = null!;
            Spring spring = null!;
            using var s = new PhysicsScene(_ =>
            {
                ball = Glider("Ball", new Vector3(1f, 5f, 0f), interpolate);
                spring = ball.GameObject.AddComponent<Spring>();
            });
            var drawn = new List<float>();
            for (int i = 0; i < 300; i++)
            {
                s.Engine.Frame(1f / 60f);
                drawn.Add(ball.Transform.Position.X);
            }
            runs.Add((spring.Seen, ball.Position));
            if (interpolate) Assert.NotEqual(runs[0].seen.Select(p => p.X).Take(10), drawn.Take(10)); // the frames did see blends
        }
        Assert.Equal(runs[0].seen, runs[1].seen);
        Assert.Equal(runs[0].end, runs[1].end);
    }

    /// <summary>Moves its body somewhere else when told to, in a frame update or in a physics step.</summary>
    sealed class Mover : Behaviour
    {
        public Vector3? InUpdate, InStep;
        public Quaternion? TurnInUpdate;
        protected internal override void Update()
        {
            if (InUpdate is { } p) { Transform.Position = p; InUpdate = null; }
            if (TurnInUpdate is { } q) { Transform.Rotation = q; TurnInUpdate = null; }
        }
        protected internal override void FixedUpdate()
        {
            if (InStep is { } p) { Transform.Position = p; InStep = null; }
        }
    }

    [Theory]
    [InlineData(60, false)]
    [InlineData(144, false)]
    [InlineData(60, true)]
    [InlineData(144, true)]
    public void A_teleport_jumps_in_one_frame_and_the_motion_goes_on_evenly_from_the_new_place(int fps, bool inStep)
    {
        Rigidbody ball = null!;
        Mover mover = null!;
        using var s = new PhysicsScene(_ =>
        {
            ball = Glider("Ball", new Vector3(0, 5, 0), interpolate: true);
            mover = ball.GameObject.AddComponent<Mover>();
        });
        float dt = 1f / fps;
        FrameSteps(s, ball.Transform, fps / 2, dt);
        var target = new Vector3(0f, 5f, 40f);
        if (inStep) mover.InStep = target; else mover.InUpdate = target;
        var z = new List<float>();
        var x = new List<float>();
        for (int i = 0; i < fps / 2; i++)
        {
            s.Engine.Frame(dt);
            z.Add(ball.Transform.Position.Z);
            x.Add(ball.Transform.Position.X);
        }
        // No frame is drawn part of the way: the old place until the move, then the new one for good.
        int moved = z.FindIndex(v => v == 40f);
        Assert.InRange(moved, 0, inStep ? 2 : 0);
        Assert.All(z.Take(moved), v => Assert.Equal(0f, v));
        Assert.All(z.Skip(moved), v => Assert.Equal(40f, v));
        // From the new place on, it glides on as before (a frame that moved nothing at 144 fps waits for the step).
        var steps = x.Skip(moved).Zip(x.Skip(moved + 1), (a, b) => b - a).Skip(2).ToList();
        Assert.All(steps, d => Assert.InRange(d, Speed * dt * 0.99f, Speed * dt * 1.01f));
    }

    [Fact]
    public void A_placement_at_speed_puts_the_body_exactly_where_the_code_put_it()
    {
        Rigidbody ball = null!;
        Mover mover = null!;
        using var s = new PhysicsScene(_ =>
        {
            ball = Glider("Ball", new Vector3(0, 5, 0), interpolate: true);
            mover = ball.GameObject.AddComponent<Mover>();
        });
        for (int i = 0; i < 31; i++) s.Engine.Frame(1f / 60f); // mid-step: the drawn pose lags the body
        Assert.True(ball.Position.X - ball.Transform.Position.X > 0.01f);
        var target = new Vector3(-3f, 5f, 7f);
        mover.InUpdate = target;
        s.Engine.Frame(1f / 60f);
        Assert.Equal(target, ball.Position); // where the move puts it
        float stepsBefore = s.Engine.Clock.FixedTime;
        while (s.Engine.Clock.FixedTime == stepsBefore) s.Engine.Frame(1f / 60f);
        // One step on from the target itself, gliding on at its speed.
        Assert.Equal(target.X + Speed * s.Dt, ball.Position.X, 3);
        Assert.Equal(target.Z, ball.Position.Z, 4);
    }

    /// <summary>Eases its object a little toward a line every frame, as a ride played back corrects its course.</summary>
    sealed class Easer : Behaviour
    {
        protected internal override void Update()
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X, p.Y, p.Z + (2f - p.Z) * 0.05f);
        }
    }

    [Fact]
    public void Code_easing_a_moving_body_every_frame_moves_it_as_it_would_without_interpolation()
    {
        var ends = new List<Vector3>();
        foreach (bool interpolate in new[] { false, true })
        {
            Rigidbody ball = null!;
            using var s = new PhysicsScene(_ =>
            {
                ball = Glider("Ball", new Vector3(0, 5, 0), interpolate);
                ball.GameObject.AddComponent<Easer>();
            });
            for (int i = 0; i < 120; i++) s.Engine.Frame(1f / 60f);
            ends.Add(ball.Position);
        }
        // Without the nudge semantics each frame would put the body back to where it was drawn, a step behind.
        Assert.True(Vector3.Distance(ends[0], ends[1]) < 0.02f, $"eased to {ends[1]} instead of {ends[0]}");
        Assert.InRange(ends[1].X, 9f, 10.1f);
    }

    [Fact]
    public void A_script_turning_a_spinning_body_turns_it_at_once_rather_than_sweeping_over()
    {
        Rigidbody ball = null!;
        Mover mover = null!;
        using var s = new PhysicsScene(_ =>
        {
            ball = Glider("Ball", new Vector3(0, 5, 0), interpolate: true);
            ball.AngularVelocity = new Vector3(0f, 1f, 0f);
            mover = ball.GameObject.AddComponent<Mover>();
        });
        s.Steps(10);
        for (int i = 0; i < 5; i++) s.Engine.Frame(1f / 60f);
        var yaw = Rotation.Euler(0f, 90f, 0f);
        mover.TurnInUpdate = yaw;
        s.Engine.Frame(1f / 60f);
        // Shown as set, and one step later turned on by the spin from there: about 1 rad/s, never back through the old heading.
        Assert.True(Quaternion.Dot(ball.Transform.Rotation, yaw) > 0.99999f, "the turn did not show in its frame");
        for (int i = 0; i < 10; i++)
        {
            s.Engine.Frame(1f / 60f);
            float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(ball.Transform.Rotation, yaw)), 0f, 1f));
            Assert.InRange(angle, 0f, (i + 1) / 60f + 0.03f);
        }
    }

    [Fact]
    public void A_child_body_swung_round_by_its_parent_turning_every_step_is_drawn_moving_evenly()
    {
        Rigidbody parent = null!, child = null!;
        using var s = new PhysicsScene(_ =>
        {
            parent = PhysicsScene.Ball("Frame", new Vector3(0, 5, 0), 0.25f);
            parent.UseGravity = false;
            parent.Interpolation = RigidbodyInterpolation.Interpolate;
            parent.GameObject.AddComponent<Turner>();
            child = PhysicsScene.Ball("Wheel", new Vector3(0, 5, 1f), 0.25f);
            child.UseGravity = false;
            child.Interpolation = RigidbodyInterpolation.Interpolate;
            child.Transform.SetParent(parent.Transform);
        });
        const float dt = 1f / 60f;
        FrameSteps(s, child.Transform, 30, dt);
        var steps = FrameSteps(s, child.Transform, 60, dt);
        // 2 degrees a step on a 1 m arm: the wheel sweeps 1.75 m/s, each frame as far as the last.
        float expected = Turner.DegreesPerStep * Rotation.Deg2Rad / s.Dt * dt;
        Assert.All(steps, d => Assert.InRange(d, expected * 0.97f, expected * 1.03f));
    }

    /// <summary>Turns its object about the vertical by a fixed angle every physics step, as a steering controller does.</summary>
    sealed class Turner : Behaviour
    {
        public const float DegreesPerStep = 2f;
        int _steps;
        protected internal override void FixedUpdate() => Transform.Rotation = Rotation.Euler(0f, DegreesPerStep * ++_steps, 0f);
    }

    [Fact]
    public void While_the_game_is_paused_the_drawn_pose_holds_still()
    {
        Rigidbody ball = null!;
        using var s = new PhysicsScene(_ => ball = Glider("Ball", new Vector3(0, 5, 0), interpolate: true));
        for (int i = 0; i < 25; i++) s.Engine.Frame(1f / 60f);
        s.Engine.Clock.TimeScale = 0f;
        var held = ball.Transform.Position;
        var steps = FrameSteps(s, ball.Transform, 20, 1f / 60f);
        Assert.All(steps, d => Assert.Equal(0f, d));
        Assert.Equal(held, ball.Transform.Position);
    }
}
