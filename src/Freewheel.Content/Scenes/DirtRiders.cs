using Freewheel.Content.Prefabs.Kit;
using Freewheel.Game;
using Freewheel.Game.BikeKit;
using Freewheel.Game.BikeKit.Cameras;
using Freewheel.Game.BikeKit.Trails;
using Freewheel.Game.Levels;
using Freewheel.Game.Track;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.UI;

namespace Freewheel.Content.Scenes;

/// <summary>
/// The bikes the dirt levels ride, the kit's bikes in the dirt store's order, and what comes with them: the
/// input hub and its on-screen controls, the follow camera, the skid trails, the autopilot's ride and the keys
/// the first level's hint names. The level scene puts its bikes in through here only.
/// </summary>
internal static class DirtRiders
{
    public static int Count => KitBikes.All.Length;

    /// <summary>The first level's hint; the placeholders become the keys as bound.</summary>
    public const string HintText = "{BikeKit.Pedal} or {BikeKit.Sprint} pedal · {BikeKit.Brake} brake · {BikeKit.SteerLeft} {BikeKit.SteerRight} steer\n" +
        "{BikeKit.Hop} hop · {BikeKit.LeanForward}/{BikeKit.LeanBack} and {BikeKit.LeanRight}/{BikeKit.LeanLeft} shift your weight\n" +
        "{BikeKit.Restart} back on your wheels · {BikeKit.Reverse} reverse · {BikeKit.RearBrake} rear brake";

    /// <summary>What the scene needs once, before the bikes: the layers, the input hub ("gameScenario") and the trails.</summary>
    public static controlHub SetUp()
    {
        BikeKitPrefab.SetUpLayers();
        var scenario = BikeKitPrefab.BuildScenario(mobileControls: true);
        var trails = new GameObject("Skidmarks");
        trails.AddComponent<MeshFilter>();
        trails.AddComponent<MeshRenderer>().SharedMaterial = new Material("SkidTrail", Color.White) { Blend = BlendMode.Transparent, Unlit = true, DoubleSided = true };
        trails.AddComponent<Skidmarks>();
        return scenario.GetComponent<controlHub>()!;
    }

    /// <summary>Rider-and-bike <paramref name="k"/>, inactive, known to the track's triggers by the tag "Red".</summary>
    public static GameObject Build(int k)
    {
        var rider = BikeKitPrefab.Build(KitBikes.ById(k), System.Numerics.Vector3.Zero, 0f, name: "Rider" + k);
        rider.Tag = "Red";
        rider.SetActive(false);
        return rider;
    }

    /// <summary>The kit's rider sits on its bike from the start: the enter buttons have nothing to add.</summary>
    public static void WireEnter(GameObject rider, Button enter, Button duplicate) { }

    /// <summary>
    /// The kit's on-screen sticks, keys and reverse panel, moved into the controls group that the finish and the
    /// dialogs hide and show.
    /// </summary>
    public static void RidingControls(Transform controls)
    {
        var canvas = GameObject.FindIncludingInactive(KitControlsPrefab.CanvasName);
        if (canvas == null) return;
        foreach (var name in new[] { KitControlsPrefab.PanelName, KitControlsPrefab.ReversePanelName })
            canvas.Transform.Find(name)?.SetParent(controls, worldPositionStays: false);
    }

    /// <summary>The dirt follow camera, watching the chosen bike.</summary>
    public static void Camera(GameObject?[] riders, bicycle_code?[] kits)
    {
        var targets = riders.Select(r => r == null ? null : ModeFollowCameraPrefab.TargetOf(r)).ToArray();
        ModeFollowCameraPrefab.Build<camSwitcherrDirt>(targets);
        var scenario = GameObject.FindIncludingInactive(controlHub.ScenarioName);
        if (scenario != null) KitControlsPrefab.ListBikes(scenario, kits.OfType<bicycle_code>().ToArray());
    }

    /// <summary>The autopilot rides the chosen bike along the active level's route once the start fade is over.</summary>
    public static void AutopilotRide(GameObject owner, Dirtgame_gui gui)
    {
        var ride = owner.AddComponent<AutopilotRide>();
        bicycle_code? kit = null;
        gui.OnStart.Add(() =>
        {
            ride.rider = gui.SelectedRider;
            kit = ride.rider?.GetComponent<bicycle_code>();
            ride.route = ((IRiddenLevel)gui).ActiveLevelObject?.GetComponentInChildren<LevelRoute>(true);
        });
        ride.isStarted = () => ((IRiddenLevel)gui).RideStarted;
        ride.isFinished = () => ((IRiddenLevel)gui).Finished;
        ride.isDown = () => kit is { crashed: true };
        ride.isAirborne = () => kit is { coll_frontWheel: { IsGrounded: false }, coll_rearWheel: { IsGrounded: false } };
    }
}
