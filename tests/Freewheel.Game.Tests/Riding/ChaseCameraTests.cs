/*
 * Runs the chase camera in a small engine scene with one bicycle, and checks where it looks, where
 * it settles and how it switches to first person. World builds the scene and hands back the
 * engine, which each caller disposes; the tests then step frames and read the camera's transform.
 * The noise generator is tested alone, without an engine.
 */
using System.Numerics;
using Freewheel.Game.Riding;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Tests;

namespace Freewheel.Game.Tests.Riding;

public class ChaseCameraTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// The scene callback fills in bike and cam while LoadSceneNow runs, so both are set only after
    /// that call.
    /// </summary>
    static (Engine engine, BicycleController bike, BicycleCamera cam) World(float yaw = 0f)
    {
        BicycleController? bike = null;
        BicycleCamera? cam = null;
        var reg = new SceneRegistry();
        reg.Add(0, "Chase", _ =>
        {
            var root = new GameObject("Bicycle");
            root.Transform.Rotation = Rotation.Euler(0f, yaw, 0f);
            bike = root.AddComponent<BicycleController>();
            var c = new GameObject("Camera");
            c.Transform.Position = new Vector3(0f, 3f, -10f);
            c.AddComponent<PerfectMouseLook>().autoRotate = true;
            cam = c.AddComponent<BicycleCamera>();
            cam.distance = 4f;
            cam.height = 2f;
            cam.lookAtHeight = 1f;
        });
        var engine = TestEngine.New(reg);
        engine.LoadSceneNow("Chase");
        return (engine, bike!, cam!);
    }

    [Fact]
    public void The_first_frame_looks_at_the_bicycle_itself_and_later_frames_above_it()
    {
        var (engine, bike, cam) = World();
        using var _ = engine;
        engine.Frame(Frame);
        Assert.Same(bike.Transform, cam.target);
        var toBike = Vector3.Normalize(bike.Transform.Position - cam.Transform.Position);
        // A dot product above 0.9999 allows under one degree of error. Seen from the camera's
        // start, the bicycle and the point 1 m above it are about 5 degrees apart, so the check
        // can tell them apart.
        Assert.True(Vector3.Dot(cam.Transform.Forward, toBike) > 0.9999f);
        engine.Frame(Frame);
        var toPoint = Vector3.Normalize(bike.Transform.Position + new Vector3(0f, 1f, 0f) - cam.Transform.Position);
        Assert.True(Vector3.Dot(cam.Transform.Forward, toPoint) > 0.9999f);
    }

    [Fact]
    public void The_camera_settles_behind_the_bicycle_at_its_distance_and_height()
    {
        var (engine, bike, cam) = World(yaw: 90f);
        using var _ = engine;
        // Five seconds give the camera time to swing round from its start at z = −10.
        for (int i = 0; i < 300; i++) engine.Frame(Frame);
        var p = cam.Transform.Position;
        // heading +X, so behind is −X
        Assert.Equal(-4f, p.X, 1);
        Assert.Equal(0f, p.Z, 1);
        Assert.Equal(2f, p.Y, 1);
    }

    [Fact]
    public void First_person_sets_the_distance_to_zero_and_leaving_it_restores_the_start_distance()
    {
        var (engine, _, cam) = World();
        using var __ = engine;
        engine.Frame(Frame);
        // The start distance of 4 must have been stored before this line, or 9 would come back.
        cam.distance = 9f; // changed in play; leaving first person does not bring this back
        cam.ToggleCameraView();
        Assert.True(cam.isFirstPersonView);
        Assert.Equal(0f, cam.distance);
        engine.Frame(Frame);
        cam.ToggleCameraView();
        Assert.False(cam.isFirstPersonView);
        Assert.Equal(4f, cam.distance);
    }

    [Fact]
    public void Noise_stays_within_plus_minus_one_and_moves_smoothly()
    {
        // The fixed seed repeats the same sequence on each run, so a failure can be reproduced.
        var n = new Noise(2f, new Random(7));
        float last = n.Next(Frame), biggestStep = 0f;
        for (int i = 0; i < 2000; i++)
        {
            float v = n.Next(Frame);
            Assert.InRange(v, -1f, 1f);
            biggestStep = MathF.Max(biggestStep, MathF.Abs(v - last));
            last = v;
        }
        Assert.True(biggestStep < 0.2f, $"noise jumped by {biggestStep}");
    }
}
