using System.Numerics;
using Freewheel.Game.Track;
using Freewheel.Platform.Core;
using Freewheel.Platform.Rendering;

namespace Freewheel.Playtests;

/// <summary>
/// What the player sees of the bicycle between physics steps (0.02 s): it moves on by the same distance every
/// frame at any frame rate, the chase camera keeps it still in view, and a respawn jumps in one frame.
/// </summary>
public class SmoothMotionPlaytests
{
    const float Settle = 5f;
    const string RideStraight = "5 axis Vertical 1 12";

    /// <summary>Asserts every value lies within <paramref name="tolerance"/> of the mean and returns the mean.</summary>
    static float Even(List<float> steps, float tolerance, string what)
    {
        float mean = steps.Average();
        float worst = steps.Max(d => MathF.Abs(d - mean)) / mean;
        Assert.True(worst <= tolerance, $"{what}: a frame moved {worst:P1} off the mean {mean * 100f:0.00} cm (min {steps.Min() * 100f:0.00}, max {steps.Max() * 100f:0.00})");
        return mean;
    }

    [Theory]
    [InlineData(60)]
    [InlineData(45)]
    [InlineData(144)]
    public void Riding_straight_at_a_steady_speed_the_bicycle_moves_as_far_every_frame_and_the_camera_keeps_it_still(int fps)
    {
        using var t = new RidingTrack(RideStraight);
        Assert.Equal(0.02f, t.Engine.Clock.FixedDeltaTime);
        float dt = 1f / fps;
        t.RunUntil(Settle + 6f, frameTime: dt); // at the relaxed limit by now
        var camera = Camera.Main?.Transform ?? throw new InvalidOperationException("the track has no main camera");
        var parts = new (string Name, Transform T)[]
        {
            ("frame", t.Bike.Transform), ("front wheel", t.Bike.fPhysicsWheel!.Transform),
            ("rear wheel", t.Bike.rPhysicsWheel!.Transform), ("rider", t.Rider.Transform), ("camera", camera),
        };
        var last = parts.Select(p => p.T.Position).ToArray();
        var steps = parts.Select(_ => new List<float>()).ToArray();
        var inView = new List<float>();
        var lastInView = camera.InverseTransformPoint(t.Bike.Transform.Position);
        float speedBefore = t.Speed;
        t.RunUntil(Settle + 8f, () =>
        {
            for (int i = 0; i < parts.Length; i++)
            {
                var p = parts[i].T.Position;
                steps[i].Add(Vector3.Distance(p, last[i]));
                last[i] = p;
            }
            var v = camera.InverseTransformPoint(t.Bike.Transform.Position);
            inView.Add(Vector3.Distance(v, lastInView));
            lastInView = v;
        }, dt);
        Assert.InRange(t.Speed, speedBefore * 0.99f, speedBefore * 1.01f); // steady
        for (int i = 0; i < parts.Length; i++)
        {
            float mean = Even(steps[i], 0.10f, $"{fps} fps, {parts[i].Name}");
            Assert.InRange(mean, t.Speed * dt * 0.97f, t.Speed * dt * 1.03f);
        }
        // On screen the bicycle stays put while the world goes by.
        Assert.True(inView.Max() < 0.1f * t.Speed * dt, $"the bicycle moved {inView.Max() * 100f:0.00} cm in the camera's view in one frame");
    }

    [Fact]
    public void The_trace_writes_the_drawn_position_every_frame_with_a_pose_interval_of_zero()
    {
        using var tmp = new TempDir();
        var run = PlayTrace.Play(tmp, RideStraight, Settle + 8, "--scene", "TestTrack", "--fps", "60", "--pose-interval", "0");
        var poses = run.Of("pose").ToList();
        Assert.True(poses.Count >= 60 * (Settle + 8) - 2, $"{poses.Count} pose lines for {60 * (Settle + 8)} frames");
        var at = poses.Where(p => p.GetProperty("t").GetDouble() > Settle + 6).Select(p =>
        {
            var a = p.GetProperty("position");
            return new Vector3(a[0].GetSingle(), a[1].GetSingle(), a[2].GetSingle());
        }).ToList();
        var steps = at.Zip(at.Skip(1), Vector3.Distance).ToList();
        float mean = Even(steps, 0.10f, "pose lines");
        Assert.InRange(mean, 9f / 60f, 11f / 60f); // about 10 m/s
    }

    [Fact]
    public void A_script_moving_the_bicycle_at_speed_shows_it_at_the_new_place_in_one_frame_and_rides_on_evenly()
    {
        using var t = new RidingTrack(RideStraight);
        t.RunUntil(Settle + 6f);
        var wheel = t.Bike.fPhysicsWheel!.Transform;
        var before = t.Position;
        var wheelOffset = wheel.Position - before;
        var jump = new Vector3(0f, 0f, -30f);
        t.Bike.Transform.Position = before + jump; // as a level's restart places the rider
        var z = new List<float>();
        t.RunUntil(Settle + 7f, () => z.Add(t.Position.Z));
        // The first frame already stands at the new place (plus at most a step of riding); none lies in between.
        float step = t.Speed * 0.02f;
        Assert.InRange(z[0] - (before.Z + jump.Z), -0.01f, step * 1.1f);
        Assert.True(Vector3.Distance(wheel.Position - t.Position, wheelOffset) < 0.05f, "the wheel was left behind");
        // From there it rides on: the drawn motion starts with the first step at the new place (a frame may
        // wait for it), then every frame moves as far as the last.
        var steps = z.Zip(z.Skip(1), (a, b) => b - a).ToList();
        Assert.All(steps, d => Assert.InRange(d, 0f, step));
        Even(steps.Skip(2).ToList(), 0.10f, "after the move");
    }

    [Fact]
    public void A_respawn_puts_the_rider_at_the_checkpoint_in_one_frame_without_sliding_back()
    {
        using var s = new LevelSession("Off_RoadMode", autopilot: true, ("level", 1));
        s.RunFor(12f);
        var respawn = GameObject.FindObjectOfType<TrackRespawn>() ?? throw new InvalidOperationException("no respawn");
        var target = (respawn.lastCheckpoint ?? s.Gui.PlayerSpawn[0]).Position;
        var from = s.Rider.Transform.Position;
        Assert.True(Vector3.Distance(from, target) > 20f, $"the rider is only {Vector3.Distance(from, target):0.0} m from the respawn point");
        respawn.RespawnRider();
        var seen = new List<Vector3>();
        for (int i = 0; i < 30; i++)
        {
            s.Host.Step(LevelSession.FrameTime);
            seen.Add(s.Rider.Transform.Position);
        }
        Assert.True(Vector3.Distance(seen[0], target) < 0.1f, $"the first frame shows the rider {Vector3.Distance(seen[0], target):0.00} m from the respawn point");
        // Then it rides off from rest: no frame slides back toward where the rider was.
        var steps = seen.Zip(seen.Skip(1), Vector3.Distance).ToList();
        Assert.True(steps.Max() < 0.1f, $"a frame after the respawn moved the rider {steps.Max():0.00} m");
    }
}
