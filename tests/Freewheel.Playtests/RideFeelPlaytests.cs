using System.Numerics;
using Freewheel.Content.Scenes;
using Freewheel.Game.Riding;
using Freewheel.Platform.Maths;
using Xunit.Abstractions;

namespace Freewheel.Playtests;

/// <summary>How the ride feels: a crash throws the rider, air control answers a tap gently, a big landing settles.</summary>
public class RideFeelPlaytests(ITestOutputHelper output)
{
    const float Settle = 5f;

    [Fact]
    public void A_wall_hit_at_speed_throws_the_rider_clear_and_tips_the_bike_over()
    {
        using var t = new RidingTrack(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{Settle} axis Vertical 1 9\n{Settle} hold LeftShift 9"), TestTrack.WallLane);
        float hitSpeed = 0f, crashedAt = float.NaN;
        t.RunUntil(Settle + 12f, () =>
        {
            if (!t.Status.dislodged) hitSpeed = t.Speed;
            else if (float.IsNaN(crashedAt)) crashedAt = t.Time;
        });
        Assert.False(float.IsNaN(crashedAt), "the wall did not throw the rider off");
        var hips = t.Status.instantiatedRagdoll!.GetComponentsInChildren<Freewheel.Platform.Core.Transform>(true).First(x => x.Name == "mixamorig:Hips");
        var apart = hips.Position - t.Position;
        float flat = new Vector2(apart.X, apart.Z).Length();
        float upright = t.Bike.Transform.Up.Y;
        output.WriteLine($"hips at {hips.Position} hit {hitSpeed:0.0} m/s, hips {flat:0.00} m from the bike, bike up.y {upright:0.00}, bike at {t.Position}");
        Assert.True(hitSpeed > 12f, $"hit the wall at {hitSpeed:0.0} m/s");
        Assert.True(flat > 0.4f, $"the rider lies {flat:0.00} m from the bike");
        Assert.True(upright < 0.7f, $"the bike still stands (up.y {upright:0.00})");
    }

    [Fact]
    public void A_half_second_steer_tap_in_the_air_turns_the_bike_at_a_rate_a_player_can_follow()
    {
        // Thrown high off a big kicker, then a half-second steer tap once free-style air time has started.
        using var t = new RidingTrack("0.3 axis Horizontal 1 0.5", prepare: b =>
        {
            b.Transform.Position = new Vector3(0f, 5f, 0f);
            b.GetComponent<Freewheel.Platform.Physics.Rigidbody>()!.Velocity = new Vector3(0f, 4f, 10f);
        });
        float peak = 0f, yawAtStart = float.NaN, yawAtEnd = float.NaN;
        t.RunUntil(4f, () =>
        {
            if (t.Time < 0.3f) yawAtStart = t.Yaw;
            if (t.Bike.stuntMode) yawAtEnd = t.Yaw;
            peak = MathF.Max(peak, MathF.Abs(t.Body.AngularVelocity.Y) * Rotation.Rad2Deg);
        });
        float spun = Mathx.DeltaAngle(yawAtStart, yawAtEnd);
        output.WriteLine($"peak yaw rate {peak:0} deg/s, spun {spun:0.0} deg, dislodged {t.Status.dislodged}");
        Assert.InRange(peak, 20f, 100f);
        Assert.True(spun > 10f, $"spun {spun:0.0} degrees");
        Assert.False(t.Status.dislodged, "the landing after a tap threw the rider off");
    }

    [Fact]
    public void The_bike_settles_within_half_a_second_after_landing_a_big_drop()
    {
        // Launched high and fast, as off a big kicker: about 15 m through the air.
        using var t = new RidingTrack("", prepare: b =>
        {
            b.Transform.Position = new Vector3(0f, 4f, 0f);
            b.GetComponent<Freewheel.Platform.Physics.Rigidbody>()!.Velocity = new Vector3(0f, 2f, 11f);
        });
        float landedAt = float.NaN, swing = 0f, startZ = t.Position.Z, landZ = 0f;
        bool wasAir = false;
        t.RunUntil(4f, () =>
        {
            if (t.Bike.isAirborne) wasAir = true;
            if (wasAir && float.IsNaN(landedAt) && !t.Bike.isAirborne) { landedAt = t.Time; landZ = t.Position.Z; }
            if (!float.IsNaN(landedAt) && t.Time - landedAt is > 0.5f and < 1.5f)
                swing = MathF.Max(swing, MathF.Abs(Rotation.Signed(t.Bike.Transform.EulerAngles.X)));
        });
        output.WriteLine($"landed {landZ - startZ:0.0} m on, pitch swing {swing:0.0} deg 0.5-1.5 s after, dislodged {t.Status.dislodged}");
        Assert.False(float.IsNaN(landedAt), "never landed");
        Assert.True(swing < 6f, $"pitching ±{swing:0.0}° after the landing");
    }
}
