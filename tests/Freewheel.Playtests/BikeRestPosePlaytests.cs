using System.Numerics;
using Freewheel.Content.Prefabs.Bicycle;
using Freewheel.Platform.Maths;

namespace Freewheel.Playtests;

/// <summary>Every bike of the stores stands as built when nobody rides it: level, both wheels down, the fork above its hub.</summary>
public class BikeRestPosePlaytests
{
    public static TheoryData<string> Bikes()
    {
        var data = new TheoryData<string>();
        foreach (var v in BicycleVariants.All) data.Add(v.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Bikes))]
    public void A_bike_at_rest_sits_level_on_both_wheels_with_its_fork_above_the_hub(string name)
    {
        var variant = BicycleVariants.All.Single(v => v.Name == name);
        using var track = new RidingTrack("", variant: variant);
        track.RunUntil(4f);
        var bike = track.Bike;
        var root = bike.Transform;
        var front = bike.fPhysicsWheel!.Transform.Position;
        var rear = bike.rPhysicsWheel!.Transform.Position;
        float pitch = MathF.Asin(Math.Clamp(root.Forward.Y, -1f, 1f)) * Rotation.Rad2Deg;
        var hubInFrame = root.InverseTransformPoint(front);
        string pose = $"{name}: root {root.Position}, pitch {pitch:0.0}°, front hub {front} ({hubInFrame} in the frame), rear hub {rear}";
        // Both hubs one wheel radius above the ground: both tyres touch it, neither sinks.
        Assert.True(MathF.Abs(front.Y - BicyclePrefab.WheelRadius) < 0.04f, pose);
        Assert.True(MathF.Abs(rear.Y - BicyclePrefab.WheelRadius) < 0.04f, pose);
        Assert.True(MathF.Abs(pitch) < 2f, pose);
        Assert.True(MathF.Abs(root.Position.Y) < 0.04f, pose);
        // The front hub sits where the fork holds it, not pushed up into the frame.
        Assert.True(hubInFrame.Y > BicyclePrefab.FrontAxle.Y - 0.04f && hubInFrame.Y < BicyclePrefab.FrontAxle.Y + 0.02f, pose);
    }
}

/// <summary>The Trail bike's sprung fork: level at rest, and it gives on a landing and comes back.</summary>
public class SprungForkPlaytests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Fact]
    public void The_trail_fork_compresses_on_a_landing_and_returns_to_where_it_rests()
    {
        var trail = BicycleVariants.Trail;
        Assert.True(trail.FrontSpring > 0f, "the trail bike has a rigid fork");
        using var t = new RidingTrack("", variant: trail, prepare: b =>
        {
            b.Transform.Position = new Vector3(0f, 1.6f, 0f);
            b.GetComponent<Freewheel.Platform.Physics.Rigidbody>()!.Velocity = new Vector3(0f, 0f, 6f);
        });
        float HubInFrame() => t.Bike.Transform.InverseTransformPoint(t.Bike.fPhysicsWheel!.Transform.Position).Y;
        float most = float.NegativeInfinity;
        t.RunUntil(1.5f, () => most = MathF.Max(most, HubInFrame()));
        t.RunUntil(4f);
        float rest = HubInFrame();
        float travel = most - rest;
        output.WriteLine($"hub {rest:0.000} m up in the frame at rest (axle {BicyclePrefab.FrontAxle.Y:0.000}), {travel * 100f:0.0} cm further on the landing");
        Assert.InRange(rest, BicyclePrefab.FrontAxle.Y - 0.03f, BicyclePrefab.FrontAxle.Y + 0.02f);
        Assert.True(travel > 0.03f, $"the fork gave only {travel * 100f:0.0} cm on the landing");
        Assert.True(travel < 0.25f, $"the fork sank {travel * 100f:0.0} cm, into the frame");
    }
}
