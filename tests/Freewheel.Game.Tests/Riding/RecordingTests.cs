/*
 * Drives the bicycle controller through its two waypoint modes in an engine scene. In Record it
 * must sample position, rotation and inputs into parallel lists, one entry in each per sample; in
 * Playback it must read such lists without changing them. The mode and the lists are set in the
 * scene callback, before the first frame runs.
 */
using System.Numerics;
using Freewheel.Game.Riding;
using Freewheel.Platform.Core;
using Freewheel.Tests;

namespace Freewheel.Game.Tests.Riding;

public class RecordingTests
{
    [Theory]
    [InlineData(1, 30, 30)]
    [InlineData(3, 30, 10)]
    [InlineData(7, 30, 4)]
    public void A_sample_is_taken_on_frames_that_are_multiples_of_the_increment(int increment, int frames, int samples)
    {
        // Frames count from 1: with increment 7 the samples fall on 7, 14, 21 and 28, which makes
        // 4. Counting from 0 would add a fifth.
        BicycleController? bike = null;
        var reg = new SceneRegistry();
        reg.Add(0, "Record", _ =>
        {
            var root = new GameObject("Bicycle");
            root.Transform.Position = new Vector3(1.005f, 0.5f, -2.3449f);
            bike = root.AddComponent<BicycleController>();
            bike.wayPointSystem = new WayPointSystem { recordingState = RecordingState.Record, frameIncrement = increment };
            // a stale recording from the scene is dropped at start
            bike.wayPointSystem.movementInstructionSet.Add(new Vector2Int(1, 1));
        });
        using var engine = TestEngine.New(reg);
        engine.LoadSceneNow("Record");
        for (int i = 0; i < frames; i++) engine.Frame(1f / 60f);
        var w = bike!.wayPointSystem;
        // A stale entry left in the list would make this count one too high.
        Assert.Equal(samples, w.movementInstructionSet.Count);
        Assert.Equal(samples, w.bicyclePositionTransform.Count);
        Assert.Equal(samples, w.bicycleRotationTransform.Count);
        Assert.Equal(samples, w.sprintInstructionSet.Count);
        Assert.Equal(samples, w.bHopInstructionSet.Count);
        Assert.All(w.bicyclePositionTransform, p =>
        {
            // Positions are stored in hundredths, so 1.005 is kept as 1.00 and −2.3449 as −2.34.
            Assert.Equal(1.00f, p.X, 4);
            Assert.Equal(-2.34f, p.Z, 4);
        });
        Assert.All(w.movementInstructionSet, m => Assert.Equal(new Vector2Int(0, 0), m));
    }

    [Fact]
    public void Playback_keeps_the_recording_the_scene_gave_it_and_steers_from_it()
    {
        BicycleController? bike = null;
        var reg = new SceneRegistry();
        reg.Add(0, "Play", _ =>
        {
            var root = new GameObject("Bicycle");
            bike = root.AddComponent<BicycleController>();
            var w = new WayPointSystem { recordingState = RecordingState.Playback, frameIncrement = 1 };
            for (int i = 0; i < 100; i++)
            {
                w.bicyclePositionTransform.Add(new Vector3(0f, 0f, i * 0.1f));
                w.bicycleRotationTransform.Add(Quaternion.Identity);
                w.movementInstructionSet.Add(new Vector2Int(1, 1));
                // Sprint turns on at sample 51, so the 60 frames played below must go beyond that
                // index for the sprint check to hold.
                w.sprintInstructionSet.Add(i > 50);
                w.bHopInstructionSet.Add(0);
            }
            bike.wayPointSystem = w;
        });
        using var engine = TestEngine.New(reg);
        engine.LoadSceneNow("Play");
        for (int i = 0; i < 60; i++) engine.Frame(1f / 60f);
        Assert.Equal(100, bike!.wayPointSystem.movementInstructionSet.Count);
        // The steer axis is smoothed and only has to come close to the recorded 1, while the raw
        // throttle axis must equal it exactly.
        Assert.True(bike.customSteerAxis > 0.99f);
        Assert.Equal(1f, bike.rawCustomAccelerationAxis);
        Assert.True(bike.sprint);
        Assert.True(bike.Transform.Position.Z > 0.1f, "playback did not pull the bicycle along the recorded path");
    }
}
