/*
 * Checks the bicycle's riding behaviour in numbers: speed limits, braking, steering, hops, jumps,
 * crashes, getting off, and recording and playback. A test writes its input as lines of start
 * time, action and duration, gives them to a RidingTrack, and advances it with RunUntil, whose
 * times are absolute seconds since the start and not lengths. State is read between two RunUntil
 * calls, or in a callback when a peak or a short-lived flag would otherwise be missed. Script
 * times and RunUntil times have to be changed together, since many readings are placed just before
 * or after an input begins or ends.
 */
using System.Numerics;
using Freewheel.Content.Prefabs.Bicycle;
using Freewheel.Content.Scenes;
using Freewheel.Game.Riding;
using Freewheel.Platform.Animation;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Physics;

namespace Freewheel.Playtests;

/// <summary>The bicycle ridden on the test track through input scripts.</summary>
public class RidingPlaytests
{
    // The speed limit starts at the sprint limit and eases down, so every run waits at rest first.
    const float Settle = 5f;

    /// <summary>An input script written with the invariant culture, as the game reads it.</summary>
    static string Script(ref InvariantText text) => text.ToStringAndClear();

    [Fact]
    public void Holding_forward_reaches_the_relaxed_limit_and_never_passes_it()
    {
        // Full throttle from 5 s to 19 s, which is also where the run ends, so the final speed is
        // read with the throttle only just released.
        using var t = new RidingTrack(Script($"{Settle} axis Vertical 1 14"));
        // The relaxed limit is a fraction of the top speed: a bike with a top speed of 15 and a
        // relaxedSpeed of 0.7 would be held to 10.5 m/s without sprint.
        float limit = t.Bike.topSpeed * t.Bike.relaxedSpeed;
        float maxAfterStart = 0f, reachedAt = -1f;
        t.RunUntil(Settle + 14f, () =>
        {
            if (t.Time < Settle) return;
            maxAfterStart = MathF.Max(maxAfterStart, t.Speed);
            // Records only the first crossing, counted from the opening of the throttle; -1 stands
            // for "not yet".
            if (reachedAt < 0f && t.Speed >= 0.9f * limit) reachedAt = t.Time - Settle;
        });
        Assert.True(reachedAt > 0f, $"never reached 90% of {limit:0.0} m/s (top {maxAfterStart:0.00})");
        Assert.InRange(reachedAt, 1f, 6f); // lively, but not instant
        Assert.True(t.Speed >= 0.9f * limit, $"ended at {t.Speed:0.00} m/s");
        // One physics step of push may land past the limit before the drive stops; that is all.
        Assert.True(maxAfterStart <= limit * 1.01f, $"peaked at {maxAfterStart:0.000} m/s over the {limit:0.00} limit");
        Assert.False(t.Bike.isAirborne);
    }

    [Fact]
    public void The_left_foot_stands_on_the_ground_at_rest_and_goes_to_its_pedal_when_riding_off()
    {
        // Throttle from 5 s to 11 s, then 1.4 s of braking. The brake is short because backward
        // throttle held at rest would roll the bicycle backwards. The readings at 4 s, 10 s and 14
        // s lie well clear of these changes, so the foot weights have finished blending and can be
        // compared exactly with 0 and 1.
        using var t = new RidingTrack(Script($"{Settle} axis Vertical 1 6\n{Settle + 6} axis Vertical -1 1.4"));
        var foot = t.Rider.leftFootIK!.GetComponent<RigConstraint>()!;
        var footDown = t.Rider.leftFootIdleIK!.GetComponent<RigConstraint>()!;
        var anim = t.Rider.GetComponent<Animator>()!;
        t.RunUntil(Settle - 1f);
        Assert.Equal("Idle", anim.GetCurrentClipName(0));
        Assert.Equal(0f, foot.Weight);
        Assert.Equal(1f, footDown.Weight);

        t.RunUntil(Settle + 5f);
        Assert.Equal("Pedalling", anim.GetCurrentClipName(0));
        Assert.Equal(1f, foot.Weight);
        Assert.Equal(0f, footDown.Weight);

        // braking to a stop puts the foot down again
        t.RunUntil(Settle + 9f);
        Assert.True(t.Speed < 0.5f, $"still rolling at {t.Speed:0.00} m/s");
        Assert.Equal(0f, foot.Weight);
        Assert.Equal(1f, footDown.Weight);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_store_bike_rides_to_its_own_limits(int index)
    {
        var variant = BicycleVariants.All[index];
        // Throttle runs from 5 s to 25 s and sprint joins at 13 s. The reading at 13 s therefore
        // tests the relaxed limit and the one at 25 s the top speed, in a single ride.
        using var t = new RidingTrack(Script($"{Settle} axis Vertical 1 20\n{Settle + 8} hold LeftShift 12"), variant: variant);
        Assert.Equal(variant.TopSpeed, t.Bike.topSpeed);
        t.RunUntil(Settle + 8f);
        float relaxed = variant.TopSpeed * variant.RelaxedSpeed;
        // The band runs from 90% of the limit to 1% above it, the same margin as in the relaxed
        // limit test.
        Assert.InRange(t.Speed, 0.9f * relaxed, 1.01f * relaxed);
        t.RunUntil(Settle + 20f);
        Assert.InRange(t.Speed, 0.9f * variant.TopSpeed, 1.01f * variant.TopSpeed);
        Assert.False(t.Status.dislodged);
        // Taken as a difference from 0, so a heading of 358 degrees counts as -2 and not as far
        // out of range.
        Assert.InRange(Mathx.DeltaAngle(0f, t.Yaw), -6f, 6f);
        // the frame wears the bike's own colour
        var frame = t.Bike.Transform.Find("FrameMesh/SeatTube")!.GetComponent<Freewheel.Platform.Rendering.MeshRenderer>()!;
        Assert.Equal(variant.FrameColour, frame.SharedMaterial!.Color);
    }

    [Fact]
    public void Sprint_raises_the_speed_toward_the_top_speed_gradually()
    {
        // Sprint starts at 15 s, after 10 s of plain throttle, and both are still held when the
        // run stops at 26.5 s.
        using var t = new RidingTrack(Script($"{Settle} axis Vertical 1 22\n{Settle + 10} hold LeftShift 12"));
        float relaxed = t.Bike.topSpeed * t.Bike.relaxedSpeed, top = t.Bike.topSpeed;
        t.RunUntil(Settle + 10f);
        float before = t.Speed;
        Assert.True(before <= relaxed * 1.01f);
        // overLimit starts at 0 and only grows, so it keeps the worst excess over the moving limit
        // and ignores the time spent below it.
        float nearTopAt = -1f, overLimit = 0f;
        t.RunUntil(Settle + 21.5f, () =>
        {
            if (nearTopAt < 0f && t.Speed >= 0.9f * top) nearTopAt = t.Time - (Settle + 10f);
            // the speed follows the eased limit: it never runs ahead of it
            overLimit = MathF.Max(overLimit, t.Speed - t.Bike.currentTopSpeed * 1.01f);
        });
        Assert.True(nearTopAt > 0f, $"sprinting only reached {t.Speed:0.0} of {top} m/s");
        // The lower bound is what makes the rise gradual: a jump to 90% of the top speed in under
        // 1 s fails.
        Assert.InRange(nearTopAt, 1f, 8f);
        Assert.True(overLimit <= 0.05f, $"ran {overLimit:0.00} m/s ahead of the eased limit");
        Assert.True(t.Probe.MaxSpeed <= top * 1.01f, $"peaked at {t.Probe.MaxSpeed:0.00} m/s");
    }

    [Fact]
    public void Braking_stops_the_bicycle_and_backward_throttle_then_reverses_slowly()
    {
        // One backward hold from 11 s to 19 s does both jobs: it brakes while the bicycle rolls
        // forward and drives it backwards once it has stopped.
        using var t = new RidingTrack(Script($"{Settle} axis Vertical 1 6\n{Settle + 6} axis Vertical -1 8"));
        t.RunUntil(Settle + 6f);
        float cruising = t.ForwardSpeed;
        var brakeFrom = t.Position;
        Assert.True(cruising > 8f, $"only {cruising:0.0} m/s before braking");
        float stoppedAt = -1f, stopDistance = 0f, slowestBack = 0f;
        t.RunUntil(Settle + 14f, () =>
        {
            // ForwardSpeed is signed and goes on below zero when reversing, so the first reading
            // at or under 0.05 marks the stop. Time and distance are taken at that moment, before
            // rolling back can change the distance.
            if (stoppedAt < 0f && t.ForwardSpeed <= 0.05f)
            {
                stoppedAt = t.Time - (Settle + 6f);
                stopDistance = Vector3.Distance(t.Position, brakeFrom);
            }
            slowestBack = MathF.Min(slowestBack, t.ForwardSpeed);
        });
        Assert.True(stoppedAt > 0f, "the bicycle never came to rest");
        Assert.True(stoppedAt < 3.5f, $"braking from {cruising:0.0} m/s took {stoppedAt:0.00} s");
        Assert.True(stopDistance < 16f, $"braking took {stopDistance:0.0} m");
        Assert.True(t.Bike.isReversing, "backward throttle at rest did not roll the bicycle backwards");
        Assert.True(t.ForwardSpeed < -0.5f, $"reversing at only {t.ForwardSpeed:0.00} m/s");
        // slowestBack is the most negative forward speed; the sign is turned to compare it with
        // the reversing limit. A reading of -2 counts as 2 m/s backwards.
        Assert.True(-slowestBack <= t.Bike.reversingSpeed * 1.05f, $"reversed at {-slowestBack:0.00} m/s");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Steering_turns_the_heading_its_way_and_leans_into_the_turn(float side)
    {
        // The steer lasts from 9 s to 10.5 s, exactly the span the callback watches, with the
        // throttle held before and after it.
        using var t = new RidingTrack(Script($"{Settle} axis Vertical 1 10\n{Settle + 4} axis Horizontal {side} 1.5"));
        t.RunUntil(Settle + 4f);
        float yaw0 = t.Yaw;
        // Both start at the far end of the range, so the first sample replaces them.
        float minRoll = 180f, maxRoll = -180f;
        t.RunUntil(Settle + 5.5f, () =>
        {
            float roll = Rotation.Signed(t.Bike.Transform.EulerAngles.Z);
            minRoll = MathF.Min(minRoll, roll);
            maxRoll = MathF.Max(maxRoll, roll);
        });
        float turned = Mathx.DeltaAngle(yaw0, t.Yaw);
        // Multiplying by side lets one range serve both cases: a left turn of -60 degrees with
        // side -1 gives 60.
        Assert.InRange(turned * side, 30f, 150f);
        // Leaning: into the turn (right is negative roll), well past the pedalling sway.
        float lean = side > 0f ? minRoll : maxRoll;
        // Roll has the opposite sign to the turn. Leaning -12 degrees in a right turn, or 12 in a
        // left one, comes out as 12 here.
        Assert.True(lean * -side > 8f, $"leaned only {lean:0.0} degrees");
        Assert.False(t.Status.dislodged);
        Assert.True(t.Speed > 3f, "the turn stopped the bicycle");
    }

    [Fact]
    public void Steering_at_speed_holds_a_straight_line()
    {
        // No steer input is given, so any drift comes from the ride itself. Measuring starts at 8
        // s, when the bicycle is already moving, and lasts 9 s.
        using var t = new RidingTrack(Script($"{Settle} axis Vertical 1 12\n{Settle} hold LeftShift 12"));
        t.RunUntil(Settle + 3f);
        var p0 = t.Position;
        var heading = t.Bike.Transform.Forward with { Y = 0f };
        float yaw0 = t.Yaw;
        t.RunUntil(Settle + 12f);
        Assert.True(t.Speed > 12f);
        var run = t.Position - p0;
        // With a level heading of length 1, the Y of the cross product is the sideways offset in
        // metres. For heading +Z and a run of (2, 0, 120) it is 2.
        float sideways = Vector3.Cross(Vector3.Normalize(heading), run with { Y = 0f }).Y;
        Assert.True(run.Length() > 100f);
        Assert.InRange(sideways, -3f, 3f);
        Assert.InRange(Mathx.DeltaAngle(yaw0, t.Yaw), -5f, 5f);
    }

    [Fact]
    public void A_bunny_hop_lifts_the_frame()
    {
        using var t = new RidingTrack(Script($"{Settle} hold Space 0.4"));
        // The resting height is read just as Space goes down, after the bicycle has settled, and
        // serves as the base for both the lift and the return.
        t.RunUntil(Settle);
        float rest = t.Position.Y, top = rest;
        bool impulse = false;
        t.RunUntil(Settle + 2f, () =>
        {
            top = MathF.Max(top, t.Position.Y);
            // The flag may be set for only part of the run, so it is gathered in the callback and
            // not read at the end.
            impulse |= t.Bike.isBunnyHopping;
        });
        Assert.True(impulse);
        Assert.True(top - rest > 0.25f, $"the hop lifted the frame only {top - rest:0.000} m");
        Assert.False(t.Bike.isBunnyHopping, "the hop flag is still set 0.5 s after the release");
        Assert.InRange(t.Position.Y - rest, -0.05f, 0.05f);
    }

    [Fact]
    public void A_hop_clears_the_low_log_at_riding_speed()
    {
        // Ride the hop lane; release the hop just before the log.
        using var t = new RidingTrack(Script($"{Settle} axis Vertical 1 8\n{Settle + 3.05} hold Space 0.35"), TestTrack.HopLane);
        // Starts at the largest value so that the first wheel sample near the log replaces it;
        // after that the lowest sample of either wheel counts.
        float minClearance = float.MaxValue;
        var front = t.Bike.fPhysicsWheel!.Transform;
        var rear = t.Bike.rPhysicsWheel!.Transform;
        t.RunUntil(Settle + 8f, () =>
        {
            // A wheel is measured only within 0.15 m of the log. Its centre height less 0.34 and
            // the log's height is the room left: a centre at 0.80 m over a 0.20 m log gives 0.26
            // m, and a negative result means overlap.
            foreach (var w in new[] { front, rear })
                if (MathF.Abs(w.Position.Z - TestTrack.LogZ) < 0.15f)
                    minClearance = MathF.Min(minClearance, w.Position.Y - 0.34f - TestTrack.LogHeight);
        });
        Assert.True(t.Position.Z > TestTrack.LogZ + 5f, $"stuck at z {t.Position.Z:0.0}");
        Assert.True(minClearance > -0.1f, $"a wheel went {-minClearance:0.00} m into the log");
        Assert.False(t.Status.dislodged);
    }

    [Fact]
    public void The_kicker_throws_the_bicycle_over_the_gap_and_it_rides_away_from_the_landing()
    {
        using var t = new RidingTrack("1 axis Vertical 1 9\n1 hold LeftShift 9", TestTrack.RampLane);
        float airborneFor = 0f, peak = 0f;
        bool stunt = false;
        // Up to the bump further down the lane.
        t.RunUntil(8.3f, () =>
        {
            // Adds up all airborne frames of the run, so separate stretches in the air count
            // together.
            if (t.Bike.isAirborne) airborneFor += RidingTrack.FrameTime;
            peak = MathF.Max(peak, t.Position.Y);
            stunt |= t.Bike.stuntMode;
        });
        Assert.True(airborneFor > 0.5f, $"airborne for only {airborneFor:0.00} s");
        Assert.True(peak > 2f, $"peaked at {peak:0.00} m");
        Assert.True(stunt, "free-style air time never started");
        Assert.False(t.Status.dislodged, "the landing threw the rider off");
        Assert.True(t.Position.Z > 60f, $"stopped at z {t.Position.Z:0.0}");
        Assert.False(t.Bike.isAirborne);
        Assert.InRange(Rotation.Signed(t.Bike.Transform.EulerAngles.X), -5f, 5f);
        Assert.True(t.Speed > 8f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Steering_in_the_air_spins_the_bicycle_about_the_vertical(float side)
    {
        // Steer only once free-style air time has started, and let go before the landing.
        using var t = new RidingTrack(Script($"1 axis Vertical 1 9\n1 hold LeftShift 9\n5.45 axis Horizontal {side} 0.45"), TestTrack.RampLane);
        // The first stunt-mode frame sets the start and each later one moves the end, so the spin
        // is measured in free-style air time only and a turn on the ground does not count.
        float yawAtStart = float.NaN, yawAtEnd = float.NaN;
        t.RunUntil(6.2f, () =>
        {
            if (t.Bike.stuntMode && float.IsNaN(yawAtStart)) yawAtStart = t.Yaw;
            if (t.Bike.stuntMode) yawAtEnd = t.Yaw;
        });
        Assert.False(float.IsNaN(yawAtStart), "never airborne high enough for air control");
        float spun = Mathx.DeltaAngle(yawAtStart, yawAtEnd);
        Assert.True(spun * side > 10f, $"spun {spun:0.0} degrees");
    }

    [Fact]
    public void A_hard_landing_counts_sixteen_steps_as_airborne()
    {
        // No input at all: the bicycle is lifted to 2.2 m before the run and simply drops.
        using var t = new RidingTrack("", prepare: b => b.Transform.Position = new Vector3(0f, 2.2f, 0f));
        t.RunUntil(2.5f);
        var frames = t.Probe.ImpactFrames;
        // The probe keeps ImpactFrames and Airborne in step, so one index reads both. A detected
        // landing shows up as the value 30.
        int start = frames.IndexOf(30);
        Assert.True(start >= 0, "the landing was not detected");
        int window = 0;
        for (int i = start; i < frames.Count && frames[i] > 0; i++)
        {
            window++;
            Assert.True(t.Probe.Airborne[i], $"step {i - start} of the window did not count as airborne");
        }
        // The expected values are 30, then 15 down to 1: one step plus fifteen makes sixteen. The
        // two checks below pin the drop from 30 to 15 and the last step before 0.
        Assert.Equal(16, window);
        Assert.Equal(15, frames[start + 1]);
        Assert.Equal(1, frames[start + 15]);
    }

    [Fact]
    public void Riding_into_the_wall_throws_the_rider_off_and_R_puts_them_back()
    {
        // The crash is examined at 14 s, R is pressed at 14.5 s and the recovery is examined at 15
        // s.
        using var t = new RidingTrack(Script($"{Settle} axis Vertical 1 9\n{Settle} hold LeftShift 9\n{Settle + 9.5} press R"), TestTrack.WallLane);
        var model = t.Bike.Transform.Find("Rider/RiderModel")!.GameObject;
        float hitSpeed = 0f;
        GameObject? ragdoll = null;
        t.RunUntil(Settle + 9f, () =>
        {
            if (!t.Status.dislodged) hitSpeed = t.Speed;
            // Keeps hold of the first ragdoll. The status gives up its own reference on recovery,
            // and this one is needed afterwards to check that the object was destroyed.
            ragdoll ??= t.Status.instantiatedRagdoll;
        });
        Assert.True(hitSpeed > t.Bike.GetComponent<BicycleStatus>()!.impactThreshold, $"hit the wall at {hitSpeed:0.0} m/s");
        Assert.True(t.Status.dislodged, "the crash did not throw the rider off");
        Assert.NotNull(ragdoll);
        Assert.NotNull(ragdoll!.GetComponent<RagdollJointImitation>());
        Assert.NotEmpty(ragdoll.GetComponentsInChildren<RagdollJointConfig>());
        Assert.False(model.ActiveSelf, "the rider model still shows beside the ragdoll");
        Assert.False(t.Bike.Enabled, "the bicycle still drives itself");

        t.RunUntil(Settle + 10f);
        Assert.False(t.Status.dislodged);
        Assert.True(ragdoll.IsDestroyed, "the ragdoll stayed");
        Assert.Null(t.Status.instantiatedRagdoll);
        Assert.True(model.ActiveSelf);
        Assert.True(t.Bike.Enabled);
    }

    [Fact]
    public void Return_at_rest_gets_off_and_on_again()
    {
        // Return is pressed at 5 s to get off and at 8 s to get on; the checks at 7.5 s and 10 s
        // leave at least 2 s for each change to finish.
        using var t = new RidingTrack(Script($"{Settle} press Return\n{Settle + 3} press Return"));
        var model = t.Rider.cyclist!;
        var onFoot = t.Rider.externalCharacter!;
        t.RunUntil(Settle + 2.5f);
        Assert.False(t.Status.onBike);
        Assert.False(model.ActiveSelf);
        Assert.True(onFoot.ActiveSelf);
        Assert.False(t.Bike.Enabled, "the parked bicycle still rides");
        // While parked, the body is frozen in place and leans about one degree; getting back on
        // must lift the constraints again, or the bicycle could not move.
        Assert.Equal(RigidbodyConstraints.FreezeAll, t.Body.Constraints);
        Assert.InRange(Rotation.Signed(t.Bike.Transform.EulerAngles.Z), 0.5f, 1.5f);

        t.RunUntil(Settle + 5f);
        Assert.True(t.Status.onBike);
        Assert.True(model.ActiveSelf);
        Assert.False(onFoot.ActiveSelf);
        Assert.True(t.Bike.Enabled);
        Assert.Equal(RigidbodyConstraints.None, t.Body.Constraints);
    }

    [Fact]
    public void Return_while_rolling_does_nothing()
    {
        // Return comes at 8 s, in the middle of a 4 s throttle, so the bicycle is moving when the
        // key is pressed.
        using var t = new RidingTrack(Script($"{Settle} axis Vertical 1 4\n{Settle + 3} press Return"));
        t.RunUntil(Settle + 4f);
        Assert.True(t.Status.onBike);
        Assert.True(t.Bike.Enabled);
    }

    [Fact]
    public void A_recorded_run_played_back_ends_where_the_recording_ended()
    {
        // Forward from 1 s to 6 s, a right steer and a weaker left one on the way, then braking
        // until 9 s. The half second left is still recorded.
        const string ride = "1 axis Vertical 1 5\n3 axis Horizontal 1 1\n4.5 axis Horizontal -0.6 1\n6 axis Vertical -1 3";
        const float length = 9.5f;
        // Declared outside the using block because the recording is needed after the recording
        // track has been disposed.
        WayPointSystem recording;
        Vector3 recordedEnd;
        using (var rec = new RidingTrack(ride, prepare: b => b.wayPointSystem.recordingState = RecordingState.Record))
        {
            rec.RunUntil(length);
            recording = rec.Bike.wayPointSystem;
            recordedEnd = recording.bicyclePositionTransform[^1];
            // Rules out an empty pass: had the bicycle stayed at the origin, a playback that did
            // nothing would match it too.
            Assert.True(Vector3.Distance(recordedEnd, Vector3.Zero) > 15f, "the recorded ride went nowhere");
        }
        Assert.Equal(recording.movementInstructionSet.Count, recording.bicyclePositionTransform.Count);

        // The script is empty, so the movement can only come from the recording. The with
        // expression makes a copy set to playback and leaves the recorded object's own state as it
        // was.
        using var play = new RidingTrack("", prepare: b => b.wayPointSystem = recording with { recordingState = RecordingState.Playback });
        play.RunUntil(length);
        float miss = Vector3.Distance(play.Position, recordedEnd);
        Assert.True(miss < 0.5f, $"playback ended {miss:0.00} m from the recording");
    }
}
