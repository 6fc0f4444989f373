using System.Numerics;
using Freewheel.Content.Levels;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Physics;
using Xunit.Abstractions;

namespace Freewheel.Playtests;

/// <summary>Pits and ponds are dips in the ground that a rider sees, and that catch a rider who rides in.</summary>
public class TerrainDipPlaytests(ITestOutputHelper output)
{
    static float GroundAt(Vector3 p) =>
        PhysicsQuery.Raycast(p with { Y = 20f }, -Vector3.UnitY, out var hit, 60f, triggers: TriggerQuery.Ignore) ? hit.Point.Y : float.NaN;

    // Off-road level 3 has a pond beside its route, level 5 a pit; dirt level 3 a pit.
    [Theory]
    [InlineData("Off_RoadMode", 3, TerrainDips.PondDepth)]
    [InlineData("Off_RoadMode", 5, TerrainDips.PitDepth)]
    [InlineData("Dirt_RoadMode", 3, TerrainDips.PitDepth)]
    public void A_rider_who_rides_into_a_dip_drops_into_it_and_fails(string scene, int level, float depth)
    {
        bool dirt = scene == "Dirt_RoadMode";
        using var s = new LevelSession(scene, dirt ? ("LevelNoDirt", level) : ("level", level));
        s.RunFor(6f);
        var levelRoot = Freewheel.Game.Levels.RiddenLevel.Current!.ActiveLevelObject!;
        var zone = levelRoot.Transform.FindDeep("FailZone1")!;
        var centre = zone.Position;
        // From the route side: the bike starts 4 m outside the zone's near edge, heading at its middle.
        var route = levelRoot.GetComponent<Freewheel.Game.Track.LevelRoute>()!;
        var near = Freewheel.Game.Track.RouteGeometry.Project(route.points, new Vector2(centre.X, centre.Z)).Point;
        var inward = Vector3.Normalize(new Vector3(centre.X - near.X, 0f, centre.Z - near.Y));
        var box = zone.GetComponent<BoxCollider>()!;
        float halfAcross = MathF.Min(box.Size.X, box.Size.Z) / 2f;

        float floor = GroundAt(centre), rim = GroundAt(centre - inward * (halfAcross + 1f));
        output.WriteLine($"{scene} {level}: ground {rim:0.00} m beside the zone, {floor:0.00} m at its middle");
        Assert.InRange(floor, -depth - 0.1f, -depth + 0.1f);
        Assert.InRange(rim, -0.1f, 0.5f);

        var rider = s.Rider;
        var start = centre - inward * (halfAcross + 4f);
        rider.SetActive(false);
        rider.Transform.Position = start with { Y = MathF.Max(0f, GroundAt(start)) + 0.05f };
        rider.Transform.Rotation = Rotation.Euler(0f, MathF.Atan2(inward.X, inward.Z) * Rotation.Rad2Deg, 0f);
        rider.SetActive(true);
        rider.GetComponent<Rigidbody>()!.Velocity = inward * 6f;
        float lowest = float.PositiveInfinity;
        s.RunUntil(() =>
        {
            lowest = MathF.Min(lowest, rider.Transform.Position.Y);
            // A dirt level puts the rider back at once and counts the fall; off-road opens its dialog.
            return dirt ? s.Dirt.counter > 0 : s.Shown("RespawnDialogue");
        }, 6f, "the fail");
        output.WriteLine($"rode in and went down to {lowest:0.00} m");
        // Off-road opens its dialog a second after the fail: by then the bike lies in the dip.
        if (!dirt) Assert.True(lowest < -0.5f, $"the rider only went down to {lowest:0.00} m: rolled over the dip");
    }
}
