using System.Numerics;
using Freewheel.Content.Prefabs.Bicycle;
using Freewheel.Content.Scenes;
using Freewheel.Game.Levels;
using Freewheel.Game.Riding;
using Freewheel.Game.Selection;
using Freewheel.Game.Track;
using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;

namespace Freewheel.Content.Prefabs;

/// <summary>
/// The stunt mode's four bikes as the missions ride them, each with its finish and fall reactions, its
/// checkpoint respawner and the slow-motion flip; and the camera that follows the chosen one.
/// </summary>
public static class StuntBikes
{
    public const int Count = 4;

    public static void SetUpLayers() => BicyclePrefab.SetUpLayers();

    public static GameObject Build(int k, MissionController mission, LevelDialogsUi.Result ui, StuntMissionUi.Panels panels)
    {
        var bike = BicyclePrefab.Build(BicycleVariants.All[k % BicycleVariants.All.Count], Vector3.Zero, 0f, riderOnBike: false, name: "StuntBike" + k);
        // The flip works while the bike carries this tag; the level manager silences the rider tagged "Player".
        bike.Tag = "Red";
        var rider = bike.GetComponentInChildren<CyclistAnimController>(true);
        if (rider != null) rider.GameObject.Tag = "Player";
        var player = bike.AddComponent<StuntPlayer>();
        player.Controls = ui.Controls;
        player.onFall.Add(mission.CounterIncrement);
        player.onFall.Add(mission.CounterIncrement);
        bike.AddComponent<RespawnBiker>().placeBike = (position, rotation) => Place(bike, position, rotation);
        var flip = bike.AddComponent<CarRotate>();
        // Only the model spins, never the bodies: a bike whose model is not a child of its own stays as it is.
        flip.cars = bike.Transform.Find("Visuals");
        flip.carsTransform = flip.cars;

        var enter = mission.EnterExitButton[k];
        var duplicate = mission.EnterExitButtonDuplicate[k].GetComponent<Platform.UI.Button>()!;
        if (rider != null)
        {
            enter.OnClick.Add(rider.EnterExit);
            duplicate.OnClick.Add(rider.EnterExit);
        }
        return bike;
    }

    /// <summary>Off and on again at the new place: bodies, joints and contacts start afresh, the rider back in the saddle.</summary>
    static void Place(GameObject bike, Vector3 position, System.Numerics.Quaternion rotation)
    {
        bike.SetActive(false);
        bike.Transform.Position = position;
        bike.Transform.Rotation = rotation;
        bike.SetActive(true);
        if (bike.GetComponent<BicycleStatus>() is { dislodged: true } status)
        {
            status.dislodged = false;
            bike.GetComponentInChildren<CyclistAnimController>(true)?.cyclist?.SetActive(true);
        }
        foreach (var body in bike.GetComponentsInChildren<Rigidbody>())
        {
            body.Velocity = default;
            body.AngularVelocity = default;
        }
    }

    public static GameObject Camera(GameObject[] bikes) => ChaseCameraPrefab.Build(new Vector3(0f, 2.2f, -5f), distance: 4.6f, height: 1.9f);
}
