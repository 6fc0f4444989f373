/*
 * Rides a bicycle on the test track and measures what a player would feel in a crash, in the air
 * and after a landing. Each test builds a RidingTrack from an input script, a prepare step or
 * both, then gives RunUntil a callback that samples bike and rider as time advances. The callbacks
 * keep peaks and moments in captured locals, where NaN or null means "not seen yet", and the
 * limits are checked once the run has ended. The measured figures are written out before they are
 * held against those limits, so a failing run still shows them.
 */
using System.Globalization;
using System.Numerics;
using Freewheel.Content.Scenes;
using Freewheel.Game.Riding;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Physics;
using Xunit.Abstractions;

namespace Freewheel.Playtests;

/// <summary>How the ride feels: a crash throws the rider, air control answers a tap gently, a big landing settles.</summary>
public class RideFeelPlaytests(ITestOutputHelper output)
{
    const float Settle = 5f;

    [Fact]
    public void A_wall_hit_at_speed_throws_the_rider_into_the_wall_and_tips_the_bike_over()
    {
        // Throttle and sprint are held from 5 s to 14 s and the run lasts until 17 s, which leaves
        // the body time to fly on after the hit.
        using var t = new RidingTrack(string.Create(CultureInfo.InvariantCulture,
            $"{Settle} axis Vertical 1 9\n{Settle} hold LeftShift 9"), TestTrack.WallLane);
        float hitSpeed = 0f, peakHipSpeed = 0f, thrown = 0f;
        Transform? hips = null;
        Vector3 hipsAtCrash = default, hipsBefore = default;
        t.RunUntil(Settle + 12f, () =>
        {
            // Overwritten until the crash, so it ends up as the last speed before the rider came
            // off.
            if (!t.Status.dislodged) { hitSpeed = t.Speed; return; }
            if (hips == null)
            {
                // The ragdoll may not exist yet when the flag is first seen, so the search repeats
                // until its hips turn up. That frame only sets the starting point; speeds are
                // measured from the next one.
                hips = t.Status.instantiatedRagdoll?.GetComponentsInChildren<Transform>(true).FirstOrDefault(x => x.Name == RagdollJointImitation.HipsName);
                if (hips == null) return;
                hipsAtCrash = hipsBefore = hips.Position;
                return;
            }
            // Forward is +Z on this lane: how far and how fast the body goes on from where it left the saddle.
            peakHipSpeed = MathF.Max(peakHipSpeed, (hips.Position.Z - hipsBefore.Z) / RidingTrack.FrameTime);
            // Keeps the farthest point reached, so a bounce back off the wall does not shorten the
            // throw.
            thrown = MathF.Max(thrown, hips.Position.Z - hipsAtCrash.Z);
            hipsBefore = hips.Position;
        });
        Assert.True(t.Status.dislodged, "the wall did not throw the rider off");
        Assert.NotNull(hips);
        // The height of the bike's unit up vector: 1 when upright, 0 when flat on its side. The
        // 0.7 limit is a tilt of about 45 degrees.
        float upright = t.Bike.Transform.Up.Y;
        float gap = TestTrack.WallFaceZ - hipsAtCrash.Z;
        output.WriteLine($"hit {hitSpeed:0.0} m/s; hips left the saddle {gap:0.00} m from the wall, flew on at up to {peakHipSpeed:0.0} m/s and {thrown:0.00} m; bike up.y {upright:0.00}");
        Assert.True(hitSpeed > 12f, $"hit the wall at {hitSpeed:0.0} m/s");
        Assert.True(peakHipSpeed > 0.5f * hitSpeed, $"the rider slumped: hips moved on at {peakHipSpeed:0.0} m/s after a {hitSpeed:0.0} m/s hit");
        Assert.True(thrown > gap - 0.6f, $"the rider was thrown {thrown:0.00} m of the {gap:0.00} m to the wall");
        Assert.True(upright < 0.7f, $"the bike still stands (up.y {upright:0.00})");
    }

    [Fact]
    public void A_half_second_steer_tap_in_the_air_turns_the_bike_at_a_rate_a_player_can_follow_and_stops_with_it()
    {
        // Thrown high, as off a big kicker; a half-second steer tap once free-style air time has started.
        const float tapAt = 0.3f, tap = 0.5f;
        // The tap lasts from 0.3 s to 0.8 s, and the rate after it is read from 1.2 s on.
        using var t = new RidingTrack(string.Create(CultureInfo.InvariantCulture, $"{tapAt} axis Horizontal 1 {tap}"), prepare: b =>
        {
            b.Transform.Position = new Vector3(0f, 5f, 0f);
            b.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 4f, 10f);
        });
        float peak = 0f, after = float.NaN, yawAtStart = float.NaN, yawAtEnd = float.NaN;
        bool stuntAtTap = false;
        t.RunUntil(4f, () =>
        {
            float rate = MathF.Abs(t.Body.AngularVelocity.Y) * Rotation.Rad2Deg;
            if (t.Time < tapAt) yawAtStart = t.Yaw;
            if (MathF.Abs(t.Time - tapAt) < 0.01f) stuntAtTap = t.Bike.stuntMode;
            if (t.Bike.stuntMode) yawAtEnd = t.Yaw;
            peak = MathF.Max(peak, rate);
            // A moment after the tap ends (the smoothed axis has let go by then), while still in the air.
            if (float.IsNaN(after) && t.Time >= tapAt + tap + 0.4f && t.Bike.stuntMode) after = rate;
        });
        float spun = Mathx.DeltaAngle(yawAtStart, yawAtEnd);
        output.WriteLine($"peak yaw rate {peak:0} deg/s, {after:0} deg/s 0.4 s after the tap, spun {spun:0.0} deg, dislodged {t.Status.dislodged}");
        Assert.True(stuntAtTap, "the tap came before free-style air time");
        Assert.InRange(peak, 30f, 100f);
        Assert.InRange(spun, 10f, 90f);
        // With a peak of 80 deg/s the rate must be below 24. If the bike had landed before the
        // reading, the rate would still be NaN and this comparison would fail.
        Assert.True(after < 0.3f * peak, $"still turning at {after:0} deg/s 0.4 s after the tap");
        Assert.False(t.Status.dislodged, "the landing after a tap threw the rider off");
    }

    [Fact]
    public void After_a_fifteen_metre_jump_the_bike_settles_within_half_a_second()
    {
        // Launched high and fast, as off a big kicker: about 15 m through the air onto the flat.
        using var t = new RidingTrack("", prepare: b =>
        {
            b.Transform.Position = new Vector3(0f, 4f, 0f);
            b.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 2f, 15f);
        });
        float touchdown = float.NaN, swing = 0f, startZ = t.Position.Z, landZ = 0f;
        bool wasAir = false;
        t.RunUntil(4f, () =>
        {
            // A hard landing still counts as airborne while impactFrames runs down, so flight is
            // recognised only with that counter at 0, and touchdown by whichever of the two
            // changes first.
            if (t.Bike.isAirborne && t.Bike.impactFrames == 0) wasAir = true;
            if (wasAir && float.IsNaN(touchdown) && (t.Bike.impactFrames > 0 || !t.Bike.isAirborne)) { touchdown = t.Time; landZ = t.Position.Z; }
            if (!float.IsNaN(touchdown) && t.Time - touchdown is > 0.5f and < 2f)
                swing = MathF.Max(swing, MathF.Abs(Rotation.Signed(t.Bike.Transform.EulerAngles.X)));
        });
        output.WriteLine($"touched down {landZ - startZ:0.0} m on; pitch within ±{swing:0.0} deg from 0.5 s to 2 s after, dislodged {t.Status.dislodged}");
        Assert.False(float.IsNaN(touchdown), "never landed");
        Assert.InRange(landZ - startZ, 13f, 17f);
        Assert.True(swing < 3f, $"still pitching ±{swing:0.0}° half a second after the landing");
        Assert.False(t.Status.dislodged, "the landing threw the rider off");
    }
}
