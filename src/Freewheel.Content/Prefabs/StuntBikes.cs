using System.Numerics;
using Freewheel.Content.Prefabs.Kit;
using Freewheel.Content.Scenes;
using Freewheel.Game.BikeKit;
using Freewheel.Game.BikeKit.Cameras;
using Freewheel.Game.Levels;
using Freewheel.Game.Selection;
using Freewheel.Game.Track;
using Freewheel.Platform.Core;

namespace Freewheel.Content.Prefabs;

/// <summary>
/// The stunt mode's four bikes as the missions ride them (the bike kit's four bikes), each with its finish and
/// fall reactions and its checkpoint respawner; their shared controls; and the camera that follows the chosen one.
/// </summary>
public static class StuntBikes
{
    public const int Count = 4;

    public static void SetUpLayers() => BikeKitPrefab.SetUpLayers();

    /// <summary>The kit's controls ("gameScenario" with its on-screen controls); built once, before the bikes.</summary>
    public static GameObject Controls(LevelDialogsUi.Result ui)
    {
        var scenario = BikeKitPrefab.BuildScenario(mobileControls: true);
        // The kit's on-screen controls are the level's touch controls: the dialogs hide and show them.
        // The whole canvas, so its reverse panel goes with the sticks and buttons.
        var touch = scenario.Transform.Find(KitControlsPrefab.CanvasName);
        if (touch != null) ui.Dialogs.mobileControls = touch.GameObject;
        return scenario;
    }

    public static GameObject Build(int k, MissionController mission, LevelDialogsUi.Result ui)
    {
        var bike = BikeKitPrefab.Build(KitBikes.ById(k), Vector3.Zero, 0f, name: "StuntBike" + k);
        var kit = bike.GetComponent<bicycle_code>()!;
        var player = bike.AddComponent<StuntPlayer>();
        player.Controls = ui.Controls;
        // A fall counts two on the fall counter: the first is free, each later one offers the paid respawn
        // (the counter never rests on 1, which offers neither).
        player.onFall.Add(mission.CounterIncrement);
        player.onFall.Add(mission.CounterIncrement);
        bike.AddComponent<RespawnBiker>().placeBike = kit.PlaceAt;
        FlipRig(bike);
        // The rider wears the skin chosen in the bike panel.
        var rider = bike.Transform.Find(FlipPivotName + "/veloMan/char_anim");
        if (rider != null)
        {
            var looks = RiderSkins.NewLooks("StuntRider" + k);
            looks.Carrier.Transform.SetParent(bike.Transform, false);
            RiderSkins.Wear(rider.GameObject, looks);
            RiderSkins.Selector(rider.GameObject, looks);
        }

        // The rider is always on a kit bike: the enter button and its duplicate put the bike back on its wheels.
        mission.EnterExitButton[k].OnClick.Add(kit.RestartInPlace);
        mission.EnterExitButtonDuplicate[k].GetComponent<Platform.UI.Button>()!.OnClick.Add(kit.RestartInPlace);
        return bike;
    }

    /// <summary>The parts of the bike that turn over in a slow-motion flip: everything seen, and the wheels with it.</summary>
    static readonly string[] FlippingParts =
        { "FrameMesh", "steeringWheel", "rearPendulumn", "RearShock", "bicycle_pedals", "veloMan", "coll_front_wheel", "coll_rear_wheel" };

    /// <summary>Name of the pivot the flip turns, about the middle of the bike.</summary>
    public const string FlipPivotName = "FlipPivot";

    /// <summary>
    /// The slow-motion flip turns the bike and rider seen on a pivot of their own about the frame's middle, so the
    /// body keeps flying its course (and the camera its target) while the rider turns over.
    /// </summary>
    static void FlipRig(GameObject bike)
    {
        var pivot = new GameObject(FlipPivotName, bike.Transform) { Layer = bike.Layer };
        pivot.Transform.LocalPosition = new Vector3(0f, 0.75f, 0f);
        foreach (var name in FlippingParts)
            bike.Transform.Find(name)?.SetParent(pivot.Transform, true);
        var flip = bike.AddComponent<CarRotate>();
        flip.cars = pivot.Transform;
        flip.carsTransform = pivot.Transform;
    }

    public static GameObject Camera(GameObject[] bikes) =>
        ModeFollowCameraPrefab.Build<camSwitcherStunt>(bikes.Select(ModeFollowCameraPrefab.TargetOf).ToArray());

    /// <summary>Both wheels off the ground.</summary>
    public static bool Airborne(GameObject bike)
    {
        var kit = bike.GetComponent<bicycle_code>();
        return kit?.coll_frontWheel != null && kit.coll_rearWheel != null && !kit.coll_frontWheel.IsGrounded && !kit.coll_rearWheel.IsGrounded;
    }

    public static bool Down(GameObject bike) => bike.GetComponent<bicycle_code>()?.crashed ?? false;
}
