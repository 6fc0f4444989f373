/*
 * Checks the follow camera behind the mode cameras: which rider target it wakes, where it settles,
 * how its field of view answers the throttle and how it banks. World builds a scene with a control
 * hub, four inactive targets and a camera of the requested type, and stores the rider choice
 * before loading it. Tests then step the engine in frames of a sixtieth of a second and compare
 * the camera with its own settings. The caller owns the returned engine and must dispose it.
 */
using System.Numerics;
using Freewheel.Game.BikeKit;
using Freewheel.Game.BikeKit.Cameras;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.Storage;
using Freewheel.Tests;

namespace Freewheel.Game.Tests.BikeKit;

public class ModeFollowCameraTests
{
    static (Engine engine, ModeFollowCamera cam, controlHub hub, GameObject[] targets) World<T>(int choice, float targetRoll = 0f) where T : ModeFollowCamera, new()
    {
        // Assigned by the scene builder, which runs during LoadSceneNow, so these are null until
        // the scene has loaded.
        ModeFollowCamera? cam = null;
        controlHub? hub = null;
        var targets = new GameObject[4];
        var reg = new SceneRegistry();
        reg.Add(0, "Cams", _ =>
        {
            hub = new GameObject(controlHub.ScenarioName).AddComponent<controlHub>();
            for (int i = 0; i < 4; i++)
            {
                targets[i] = new GameObject("Target" + i);
                // Targets stand 10 units apart on x, so the camera's x tells which one it follows:
                // choice 2 gives 20.
                targets[i].Transform.Position = new Vector3(i * 10f, 1f, 0f);
                targets[i].Transform.Rotation = Rotation.Euler(0f, 0f, targetRoll);
                targets[i].SetActive(false);
            }
            var go = new GameObject("Camera");
            var c = go.AddComponent<Camera>();
            c.FieldOfView = 60f;
            cam = go.AddComponent<T>();
            cam.backCamera = c;
            cam.cameraTarget = targets.Select(t => (Transform?)t.Transform).ToArray();
        });
        var engine = TestEngine.New(reg);
        // The order matters: the store must be installed before Prefs writes to it, and the choice
        // written before the scene with the camera loads. The new T() serves only to read the key.
        KeyValueStore.Install(engine, KeyValueStore.InMemory());
        Prefs.SetInt(new T().RiderChoiceKey, choice);
        engine.LoadSceneNow("Cams");
        return (engine, cam!, hub!, targets);
    }

    [Theory]
    [InlineData(typeof(camSwitcher), "CitycurrentSelectedPlayer")]
    [InlineData(typeof(camSwitcheroFF), "OffcurrentSelectedPlayer")]
    [InlineData(typeof(camSwitcherrDirt), "DirtcurrentSelectedPlayer")]
    [InlineData(typeof(camSwitcherStunt), "SelectedBike")]
    public void Each_mode_camera_reads_its_own_rider_choice_key(Type type, string key)
    {
        var cam = (ModeFollowCamera)Activator.CreateInstance(type)!;
        Assert.Equal(key, cam.RiderChoiceKey);
    }

    [Fact]
    public void The_stored_choice_wakes_that_rider_s_target_and_the_camera_follows_it_from_behind()
    {
        var (engine, cam, _, targets) = World<camSwitcherrDirt>(2);
        using var e = engine;
        // Four simulated seconds let the camera settle before its position is compared to two
        // decimals.
        for (int i = 0; i < 240; i++) engine.Frame(1f / 60f);
        Assert.True(targets[2].ActiveSelf);
        Assert.False(targets[0].ActiveSelf);
        var p = cam.backCamera!.Transform.Position;
        Assert.Equal(20f, p.X, 2);
        Assert.Equal(-cam.dist, p.Z, 2);
        Assert.Equal(1f + cam.height, p.Y, 2);
        Assert.Equal(cam.height * 10f, cam.backCamera.Transform.EulerAngles.X, 1);
    }

    [Theory]
    [InlineData(1f, 85f)]
    [InlineData(-1f, 50f)]
    [InlineData(0f, 60f)]
    public void The_field_of_view_follows_the_throttle_and_relaxes_toward_60(float vertical, float limit)
    {
        var (engine, cam, hub, _) = World<camSwitcherStunt>(0);
        using var e = engine;
        const float dt = 1f / 60f;
        hub.Vertical = vertical;
        for (int i = 0; i < 600; i++) engine.Frame(dt);
        float fov = cam.backCamera!.FieldOfView;
        // The expected value lies one relaxing step of 10 degrees per second inside the limit: 85
        // − 10/60 ≈ 84.83 at full throttle and 50 + 10/60 ≈ 50.17 in reverse. With no throttle it
        // may sit up to one step either side of 60.
        if (vertical > 0f) Assert.Equal(85f - 10f * dt, fov, 2);
        else if (vertical < 0f) Assert.Equal(50f + 10f * dt, fov, 2);
        else Assert.InRange(fov, limit - 10f * dt, limit + 10f * dt);
    }

    /// <summary>
    /// The negative row needs a signed angle: −30 written as 330 would give a bank of 33, not −3.
    /// </summary>
    [Theory]
    [InlineData(30f, 3f)]
    [InlineData(-30f, -3f)]
    public void The_camera_banks_with_a_tenth_of_the_target_s_roll(float roll, float bank)
    {
        var (engine, cam, _, _) = World<camSwitcher>(0, roll);
        using var e = engine;
        engine.Frame(1f / 60f);
        Assert.Equal(bank, cam.currentTargetAngle, 2);
    }

    [Fact]
    public void A_choice_outside_the_targets_leaves_the_camera_still()
    {
        // Only indices 0 to 3 exist, so choice 7 selects no target; none may wake and the camera
        // must not move.
        var (engine, cam, _, targets) = World<camSwitcheroFF>(7);
        using var e = engine;
        var before = cam.backCamera!.Transform.Position;
        for (int i = 0; i < 30; i++) engine.Frame(1f / 60f);
        Assert.Equal(before, cam.backCamera.Transform.Position);
        Assert.All(targets, t => Assert.False(t.ActiveSelf));
    }
}
