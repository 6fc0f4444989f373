using System.Numerics;
using Freewheel.Content.Scenes;
using Freewheel.Game.Motorcycle;
using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;

namespace Freewheel.Playtests;

/// <summary>
/// A motorcycle course run headless in this process with an input script, so a test can look at the machine,
/// its rider and the gates between frames.
/// </summary>
internal sealed class MotoTrack : ScriptedTrack
{
    public MotoTrack(string script, string scene = MotorcycleTrack.Name, int fps = 60, params (string Key, int Value)[] sets)
        : base(GameScenes.CreateRegistry(), scene, script, "motorcycle test", fps, sets) { }

    /// <summary>The motorcycle being ridden (the active one; a gate re-creates it after a crash).</summary>
    public Motorcycle_Controller Moto => GameObject.FindObjectOfType<Motorcycle_Controller>() ?? throw new InvalidOperationException("no motorcycle is riding");
    public Rigidbody Body => Moto.body!;
    public Vector3 Position => Body.Position;
    public float Speed => Body.Velocity.Length();

    /// <summary>How high the front axle is above where it stands on flat ground.</summary>
    public float FrontLift => Moto.frontWheel!.Position.Y - Freewheel.Content.Prefabs.Motorcycle.MotorcyclePrefab.WheelRadius;

    public static bool Shown(string name) => GameObject.Find(name) is { ActiveInHierarchy: true };

    /// <summary>Clicks the active button of that name; fails when there is none, like an input script.</summary>
    public static void Click(string name)
    {
        var go = GameObject.Find(name) ?? throw new InvalidOperationException($"no active object named \"{name}\"");
        var button = go.GetComponent<Freewheel.Platform.UI.Button>() ?? throw new InvalidOperationException($"\"{name}\" has no button");
        Assert.True(button.Click(), $"\"{name}\" could not be clicked");
    }
}
