using Freewheel.Content.Scenes;

namespace Freewheel.Playtests;

/// <summary>The kit track ridden by <c>--autopilot</c> through the executable, read back from its trace.</summary>
public sealed class BikeKitAutopilotPlaytests
{
    [Fact]
    public void The_autopilot_rides_the_kit_along_the_route_to_its_end_and_the_trace_follows_the_kit_bike()
    {
        using var tmp = new TempDir();
        var run = OffroadTrace.Play(tmp, "# the autopilot rides\n", 30, "--scene", BikeKitTrack.Name, "--autopilot");
        Assert.Empty(run.Errors);
        var poses = run.Of("pose").ToList();
        Assert.True(poses.Count >= 55, $"{poses.Count} pose lines in 30 s");
        Assert.All(poses, p => Assert.Equal("rigid_bike", p.GetProperty("name").GetString()));
        var end = run.PoseAt(30)!.Value;
        Assert.True(end.Z >= BikeKitTrack.RouteEndZ - 3f, $"the ride ended at {end}");
        Assert.InRange(end.X, -2.5f, 2.5f);
        // It stops at the end of the route.
        Assert.True(poses[^1].GetProperty("speed").GetSingle() < 0.5f);
    }
}
