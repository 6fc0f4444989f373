/*
 * Rides the motorcycle through timed key scripts and checks its physics, scoring, crashes and
 * respawns. A test builds a MotoTrack from a script, moves the simulation on with RunUntil, then
 * reads the machine, the panels and the game's state. Times given to RunUntil are points on the
 * run's clock, not durations, so they have to rise through a test and fit the key times of its
 * script. Score, crash, control, finish and last gate are static members of the game's classes, so
 * they are read without an instance and are shared within the process.
 */
using System.Numerics;
using Freewheel.Content.Scenes;
using Freewheel.Game.Motorcycle;
using Freewheel.Game.Track;
using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;

namespace Freewheel.Playtests;

/// <summary>The side-view motorcycle ridden through input scripts on its test course.</summary>
public sealed class MotorcyclePlaytests
{
    /// <summary>
    /// Both keys must give the same throttle. x0 is read at 0.5 s, just when the key goes down, so
    /// the 10 m count only what the 4 s of throttle add and not any settling at the start.
    /// </summary>
    [Theory]
    [InlineData("0.5 hold W 4")]
    [InlineData("0.5 hold Up 4")]
    public void Throttle_moves_it_forward_on_the_rear_wheel(string script)
    {
        using var t = new MotoTrack(script);
        t.RunUntil(0.5f);
        float x0 = t.Position.X;
        t.RunUntil(4.5f);
        Assert.True(t.Position.X - x0 > 10f, $"moved {t.Position.X - x0:F2} m in 4 s of throttle");
        // Rolling towards +x is a negative turn about z, hence an upper bound of -10 and not a
        // lower bound of 10.
        Assert.True(t.Moto.rearWheel!.AngularVelocity.Z < -10f, $"rear wheel turns at {t.Moto.rearWheel.AngularVelocity.Z:F1} rad/s");
        Assert.False(Motorcycle_Controller.crash);
        Assert.True(Motorcycle_Controller.isControllable);
    }

    [Fact]
    public void Throttle_throws_earth_back_and_up_off_the_rear_wheel()
    {
        using var t = new MotoTrack("0.5 hold W 3");
        // W is down from 0.5 to 3.5 s, so the look at 2 s falls in the middle of the throttle,
        // when earth is already in the air.
        t.RunUntil(2f);
        var spray = t.Moto.dirt!;
        Assert.True(spray.IsPlaying, "no spray under throttle");
        Assert.True(spray.ParticleCount > 5, $"only {spray.ParticleCount} specks of earth");
        var wheel = t.Moto.rearWheel!.Position;
        int behind = 0, rising = 0;
        foreach (var p in spray.Particles)
        {
            var at = spray.WorldPosition(p);
            if (at.X < wheel.X) behind++;
            if (p.Velocity.Y > 0f) rising++;
            Assert.True(MathF.Abs(at.Z) < 1f, $"a speck left the course's plane at z {at.Z:F2}");
        }
        // The machine rides towards +x: the earth flies the other way, most of it still rising or falling back.
        Assert.True(behind == spray.ParticleCount, $"{spray.ParticleCount - behind} of {spray.ParticleCount} specks ahead of the rear wheel");
        // One rising speck is enough: a speck thrown upwards has a negative Y velocity once it is
        // falling back.
        Assert.True(rising > 0, "no speck thrown upwards");
    }

    [Fact]
    public void Brake_locks_the_rear_wheel_and_stops_the_machine()
    {
        // W is held from 0.5 to 3.5 s and S from 3.6 to 9.6 s. The looks at 3.5, 3.8 and 9.9 s
        // therefore fall before, during and after the braking, and the limit of 9.5 s makes the
        // machine stop while the brake is still down.
        using var t = new MotoTrack("0.5 hold W 3\n3.6 hold S 6");
        t.RunUntil(3.5f);
        float v0 = t.Speed;
        Assert.True(v0 > 5f, $"only {v0:F2} m/s before braking");
        Assert.False(t.Moto.RearLocked);
        t.RunUntil(3.8f);
        Assert.True(t.Moto.RearLocked, "the brake did not lock the rear wheel");
        // Exactly zero is asked for, so a locked wheel has to be held still and not merely slowed.
        Assert.Equal(0f, t.Moto.rearWheel!.AngularVelocity.Z);
        Assert.True(t.RunUntil(() => t.Speed < 0.2f, 9.5f), $"still at {t.Speed:F2} m/s");
        Assert.False(Motorcycle_Controller.crash);
        // Letting go frees the wheel again.
        t.RunUntil(9.9f);
        Assert.False(t.Moto.RearLocked);
    }

    [Fact]
    public void Tipping_back_on_the_ground_lifts_the_front_wheel()
    {
        using var t = new MotoTrack("1 hold A 1.2");
        t.RunUntil(1f);
        Assert.InRange(t.FrontLift, -0.05f, 0.05f);
        Assert.True(t.Moto.onGround, "the ground probe missed the ground at rest");
        float highest = 0f;
        // The callback keeps the highest lift seen between 1 and 2.2 s, because the wheel may
        // already be on its way down when the stretch ends.
        t.RunUntil(2.2f, () => highest = MathF.Max(highest, t.FrontLift));
        Assert.True(highest > 0.2f, $"the front wheel rose only {highest:F2} m");
        // A wheel standing on ground at height 0 has its centre one radius up; 5 cm are allowed on
        // top of that.
        Assert.True(t.Moto.rearWheel!.Position.Y < Freewheel.Content.Prefabs.Motorcycle.MotorcyclePrefab.WheelRadius + 0.05f, "the rear wheel left the ground");
    }

    /// <summary>
    /// Turning with A must pay 100 and turning with D 150. The key stays down until 4.2 s, past the
    /// limit of 3.5 s, so the input cannot run out before the turn is scored.
    /// </summary>
    [Theory]
    [InlineData("0.2 hold A 4", 100)]
    [InlineData("0.2 hold D 4", 150)]
    public void A_full_turn_in_the_air_scores_its_points(string script, int points)
    {
        using var t = new MotoTrack(script, MotorcycleTrack.SkyName);
        // The run stops as soon as the score leaves zero, so the exact value belongs to the first
        // scored turn, and inAir and the label are read at that same moment.
        Assert.True(t.RunUntil(() => Motorcycle_Controller.score > 0, 3.5f), $"no turn scored; roll {t.Moto.Roll:F0}");
        Assert.Equal(points, Motorcycle_Controller.score);
        Assert.True(t.Moto.inAir, "scored on the ground");
        Assert.Equal("SCORE : " + points, t.Moto.scoreText!.Text);
    }

    [Fact]
    public void A_crash_opens_the_failed_dialog_and_the_machine_tumbles()
    {
        // The script is empty: the crash has to come from the upside-down start alone.
        using var t = new MotoTrack("", MotorcycleTrack.UpsideDownName);
        Assert.True(t.RunUntil(() => Motorcycle_Controller.crashed, 3f), "landing on the rider was no crash");
        Assert.False(Motorcycle_Controller.isControllable);
        Assert.True(MotoTrack.Shown("crash text"));
        Assert.Equal("PRESS 'R' TO RESTART", GameObject.Find("crash text")!.GetComponent<Freewheel.Platform.UI.Label>()!.Text);
        // The camera now follows the rider's hand.
        Assert.Same(t.Moto.leftHand!.Transform, GameObject.FindObjectOfType<CameraFollow2D>()!.target);
        // The panel must still be closed when the crash is taken. It has until 8 s on the run's
        // clock to open, not 8 s from here.
        Assert.False(MotoTrack.Shown("failedPanel"));
        Assert.True(t.RunUntil(() => MotoTrack.Shown("failedPanel"), 8f), "the failed dialog never opened");
    }

    [Fact]
    public void A_respawn_returns_to_the_last_gate_with_its_score_and_a_reload_forgets_the_gate()
    {
        // Through the gate at full throttle, then a hard lean back tips it over onto the rider; C goes back to
        // the gate, and after a second crash R reloads the course.
        using var t = new MotoTrack("0.5 hold W 9.6\n10.1 hold A 4\n16 press C\n16.5 press C\n26 press R");
        t.RunUntil(1f);
        // The score is 250 before the gate and 900 after it, so the 250 found after the respawn
        // can only come from what the gate stored.
        Motorcycle_Controller.score = 250;
        Assert.True(t.RunUntil(() => Checkpoint.HasLastPoint, 10.1f), $"never passed the gate; at {t.Position}");
        var gate = Checkpoint.lastPoint!;
        Assert.Equal(MotorcycleTrack.GateX, gate.Position.X, 0.01f);
        Assert.Equal(250, Checkpoint.scoreAtLastPoint);
        Assert.Equal(new Freewheel.Platform.Maths.Color(0f, 1f, 0f, 1f), gate.GameObject.GetComponent<Checkpoint>()!.objectToChangeColor!.Material.Color);
        Motorcycle_Controller.score = 900;
        Assert.True(t.RunUntil(() => Motorcycle_Controller.crashed, 15.9f), $"the lean back never crashed; roll {t.Moto.Roll:F0}");
        Assert.Equal("PRESS 'C' TO GO TO LAST CHECKPOINT \n PRESS 'R' TO RESTART", GameObject.Find("crash text")!.GetComponent<Freewheel.Platform.UI.Label>()!.Text);
        // t.Moto gives the machine of the moment, so the crashed one is kept here to see it
        // destroyed and to tell it from its successor.
        var crashedMoto = t.Moto;
        Assert.True(t.RunUntil(() => crashedMoto.GameObject.IsDestroyed, 16.3f), "C did not go back to the gate");
        t.RunUntil(16.4f);
        Assert.NotSame(crashedMoto, t.Moto);
        Assert.Equal(250, Motorcycle_Controller.score);
        Assert.False(Motorcycle_Controller.crashed);
        Assert.True(Motorcycle_Controller.isControllable);
        Assert.InRange(t.Position.X, MotorcycleTrack.GateX - 1.5f, MotorcycleTrack.GateX + 1.5f);
        // The second C, before any crash of the new machine, does nothing.
        var second = t.Moto;
        t.RunUntil(17f);
        Assert.Same(second, t.Moto);

        // The second crash is handed over the way the rider's body trigger does it.
        t.RunUntil(20f);
        // Setting crash only reports the fall; crashed turns true once the game has taken it up.
        // The wait ends at 25.9 s because R is pressed at 26 s.
        Motorcycle_Controller.crash = true;
        Assert.True(t.RunUntil(() => Motorcycle_Controller.crashed, 25.9f), "the second crash was not taken");
        t.RunUntil(26.5f);
        Assert.Equal(0, Motorcycle_Controller.score);
        Assert.False(Checkpoint.HasLastPoint);
        Assert.InRange(t.Position.X, -1f, 3f);
        Assert.False(Motorcycle_Controller.crashed);
    }

    [Fact]
    public void The_machine_rides_the_whole_course_and_never_leaves_its_plane()
    {
        using var t = new MotoTrack("0.5 hold W 30");
        var bodies = t.Moto.planeBodies;
        // The bodies need not share one depth, so each is measured against its own starting z.
        var depths = bodies.Select(b => b.Position.Z).ToArray();
        float worst = 0f;
        bool looped = false;
        void Check()
        {
            for (int i = 0; i < bodies.Length; i++)
            {
                var b = bodies[i];
                worst = MathF.Max(worst, MathF.Abs(b.Position.Z - depths[i]));
                // A rotation about z alone leaves the quaternion's X and Y at zero, so a tilt out
                // of the plane shows up here.
                worst = MathF.Max(worst, MathF.Abs(b.Rotation.X) + MathF.Abs(b.Rotation.Y));
                worst = MathF.Max(worst, MathF.Abs(b.Velocity.Z) + MathF.Abs(b.AngularVelocity.X) + MathF.Abs(b.AngularVelocity.Y));
            }
            // Passing LoopX at ground level does not count as a loop: within 2 m of it the machine
            // must also be higher than one and a half radii.
            if (t.Position.X > MotorcycleTrack.LoopX - 2f && t.Position.X < MotorcycleTrack.LoopX + 2f && t.Position.Y > MotorcycleTrack.LoopRadius * 1.5f) looped = true;
        }
        Assert.True(t.RunUntil(() => BodyTrigger.finish, 30f, Check), $"no finish; at {t.Position}");
        Assert.False(Motorcycle_Controller.crash);
        Assert.True(looped, "the machine did not ride over the top of the loop");
        // worst holds the largest deviation over the whole ride, and it must be exactly zero: the
        // plane is kept without any tolerance.
        Assert.Equal(0f, worst);
        Assert.False(Motorcycle_Controller.isControllable);
        // W is held until 30.5 s, so the finish has to lock the wheel against a throttle that is
        // still down.
        Assert.True(t.Moto.RearLocked);
        Assert.True(t.RunUntil(() => MotoTrack.Shown("successPanel"), t.Time + 8f), "no success dialog after the finish");
    }
}
