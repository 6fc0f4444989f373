using System.Globalization;
using System.Numerics;
using Freewheel.Content.Scenes;
using Freewheel.Game.Riding;
using Freewheel.Platform.Core;
using Xunit.Abstractions;

namespace Freewheel.Playtests;

/// <summary>How the ride feels: a hard crash knocks the bike down and throws the rider.</summary>
public class RideFeelPlaytests(ITestOutputHelper output)
{
    const float Settle = 5f;

    [Fact]
    public void A_wall_hit_at_speed_throws_the_rider_into_the_wall_and_tips_the_bike_over()
    {
        using var t = new RidingTrack(string.Create(CultureInfo.InvariantCulture,
            $"{Settle} axis Vertical 1 9\n{Settle} hold LeftShift 9"), TestTrack.WallLane);
        float hitSpeed = 0f, peakHipSpeed = 0f, thrown = 0f;
        Transform? hips = null;
        Vector3 hipsAtCrash = default, hipsBefore = default;
        t.RunUntil(Settle + 12f, () =>
        {
            if (!t.Status.dislodged) { hitSpeed = t.Speed; return; }
            if (hips == null)
            {
                hips = t.Status.instantiatedRagdoll?.GetComponentsInChildren<Transform>(true).FirstOrDefault(x => x.Name == RagdollJointImitation.HipsName);
                if (hips == null) return;
                hipsAtCrash = hipsBefore = hips.Position;
                return;
            }
            // Forward is +Z on this lane: how far and how fast the body goes on from where it left the saddle.
            peakHipSpeed = MathF.Max(peakHipSpeed, (hips.Position.Z - hipsBefore.Z) / RidingTrack.FrameTime);
            thrown = MathF.Max(thrown, hips.Position.Z - hipsAtCrash.Z);
            hipsBefore = hips.Position;
        });
        Assert.True(t.Status.dislodged, "the wall did not throw the rider off");
        Assert.NotNull(hips);
        float upright = t.Bike.Transform.Up.Y;
        float gap = TestTrack.WallFaceZ - hipsAtCrash.Z;
        output.WriteLine($"hit {hitSpeed:0.0} m/s; hips left the saddle {gap:0.00} m from the wall, flew on at up to {peakHipSpeed:0.0} m/s and {thrown:0.00} m; bike up.y {upright:0.00}");
        Assert.True(hitSpeed > 12f, $"hit the wall at {hitSpeed:0.0} m/s");
        Assert.True(peakHipSpeed > 0.5f * hitSpeed, $"the rider slumped: hips moved on at {peakHipSpeed:0.0} m/s after a {hitSpeed:0.0} m/s hit");
        Assert.True(thrown > gap - 0.6f, $"the rider was thrown {thrown:0.00} m of the {gap:0.00} m to the wall");
        Assert.True(upright < 0.7f, $"the bike still stands (up.y {upright:0.00})");
    }
}
