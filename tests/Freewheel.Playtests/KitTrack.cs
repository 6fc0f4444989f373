using System.Numerics;
using Freewheel.Content.Prefabs.Kit;
using Freewheel.Content.Scenes;
using Freewheel.Game.BikeKit;
using Freewheel.Game.BikeKit.Cameras;
using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.UI;

namespace Freewheel.Playtests;

/// <summary>
/// The kit's test track run headless in this process with an input script, so a test can look at the bike,
/// its rider and the camera between frames.
/// </summary>
internal sealed class KitTrack : ScriptedTrack
{
    public bicycle_code Bike { get; }
    public pedalControls Pedals { get; }
    public biker_logic_mecanim Rider { get; }
    public controlHub Hub { get; }

    /// <summary>Loads the track (or one of its lanes) with the script at <paramref name="fps"/> frames per second.</summary>
    public KitTrack(string script, string scene = BikeKitTrack.Name, int fps = 60, KitBike? bike = null)
        : this(script, fps, Scene(scene, bike)) { }

    KitTrack(string script, int fps, (SceneRegistry Registry, string Name) scene) : base(scene.Registry, scene.Name, script, "kit test", fps)
    {
        Bike = GameObject.FindObjectOfType<bicycle_code>(true) ?? throw new InvalidOperationException("the track has no kit bike");
        Pedals = Bike.GetComponentInChildren<pedalControls>(true)!;
        Rider = Bike.GetComponentInChildren<biker_logic_mecanim>(true)!;
        Hub = controlHub.Find()!;
    }

    /// <summary>The game's scenes, with the track ridden by <paramref name="bike"/> added when one is given.</summary>
    static (SceneRegistry, string) Scene(string scene, KitBike? bike)
    {
        var registry = GameScenes.CreateRegistry();
        if (bike == null) return (registry, scene);
        var name = BikeKitTrack.Name + bike.Name;
        registry.Add(950 + bike.Id, name, s => BikeKitTrack.Build(s, bike, BikeKitTrack.Start));
        return (registry, name);
    }

    public Rigidbody Body => Bike.GetComponent<Rigidbody>()!;
    public float Speed => Body.Velocity.Length();
    public float ForwardSpeed => Bike.Transform.InverseTransformDirection(Body.Velocity).Z;
    public Vector3 Position => Bike.Transform.Position;
    public ModeFollowCamera Camera => GameObject.FindObjectOfType<ModeFollowCamera>()!;

    public Freewheel.Platform.Maths.Color WheelColour(bool front) =>
        (front ? Bike.meshFrontWheel : Bike.meshRearWheel)!.GetComponentInChildren<Renderer>(true)!.Material.Color;

    public void Click(string name)
    {
        var go = GameObject.Find(name) ?? throw new InvalidOperationException($"no active object named \"{name}\"");
        Assert.True(go.GetComponent<Button>()!.Click(), $"\"{name}\" could not be clicked");
    }

}
