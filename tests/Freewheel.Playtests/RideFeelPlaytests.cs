using System.Numerics;
using Freewheel.Content.Scenes;
using Freewheel.Game.Riding;
using Freewheel.Platform.Maths;
using Xunit.Abstractions;

namespace Freewheel.Playtests;

/// <summary>How the ride feels: a hard crash knocks the bike down and throws the rider.</summary>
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
}
