using System.Numerics;
using Freewheel.Content.Prefabs;
using Freewheel.Content.Prefabs.Bicycle;
using Freewheel.Game.Levels;
using Freewheel.Game.Riding;
using Freewheel.Game.Track;
using Freewheel.Platform.Core;
using Freewheel.Platform.Input;
using Freewheel.Platform.Maths;
using Freewheel.Platform.UI;

namespace Freewheel.Content.Scenes;

/// <summary>
/// The bikes the dirt levels ride, in the dirt store's order, and what comes with them: the on-screen riding
/// controls, the camera that follows the chosen one, the restart request the controller sets, and the keys the
/// first level's hint names. The level scene puts its bikes in through here only.
/// </summary>
internal static class DirtRiders
{
    public static int Count => Dirt_PlayerSelection.Bikes.Length;

    public const string HintText = "Up to pedal, Down to brake, Left/Right to steer\nShift to sprint, Space to hop over the jumps\nR to get back on after a fall";

    /// <summary>Whatever the scene needs once, before the bikes: the physics layers the bikes live on.</summary>
    public static void SetUp() => BicyclePrefab.SetUpLayers();

    /// <summary>Rider-and-bike <paramref name="k"/>, inactive, known to the track's triggers by the tag "Red".</summary>
    public static GameObject Build(int k)
    {
        var rider = BicyclePrefab.Build(Dirt_PlayerSelection.Bikes[k].Variant, Vector3.Zero, 0f, riderOnBike: false, name: "Rider" + k);
        rider.Tag = "Red";
        rider.SetActive(false);
        return rider;
    }

    /// <summary>What the enter buttons do: the rider gets on the bike.</summary>
    public static void WireEnter(GameObject rider, Button enter, Button duplicate)
    {
        var anim = rider.GetComponentInChildren<CyclistAnimController>(true);
        if (anim == null) return;
        enter.OnClick.Add(anim.EnterExit);
        duplicate.OnClick.Add(anim.EnterExit);
    }

    /// <summary>The on-screen stick and keys, inside the controls group the dialogs hide and show.</summary>
    public static void RidingControls(Transform controls)
    {
        var pad = controls.GetComponent<UiTransform>()!;
        var stick = UiFactory.Joystick("SteerStick", pad, new Vector2(0f, 0f), new Vector2(170f, 170f), 220f);
        var hop = UiFactory.TouchKey("Hop", pad, new Vector2(1f, 0f), new Vector2(-130f, 150f), new Vector2(130f, 130f), Key.Space, "HOP");
        var sprint = UiFactory.TouchKey("Sprint", pad, new Vector2(1f, 0f), new Vector2(-290f, 110f), new Vector2(110f, 110f), Key.LeftShift, "SPRINT");
        foreach (var c in new Component[] { stick, hop, sprint }) c.GetComponent<Image>()!.Color = new Color(0.08f, 0.12f, 0.2f, 0.35f);
    }

    public static void Camera() => ChaseCameraPrefab.Build(new Vector3(0f, 2.2f, -5f), distance: 4.6f, height: 1.9f);

    /// <summary>The restart request the controller sets after a paid restart; it stands the chosen bike up.</summary>
    public static BikeRestartRequest RestartRequest(GameObject owner, Dirtgame_gui gui)
    {
        var request = owner.AddComponent<BikeRestartRequest>();
        // The chosen bike is known once the controller has read the choice.
        gui.OnStart.Add(() => request.bike = gui.SelectedRider);
        return request;
    }
}
