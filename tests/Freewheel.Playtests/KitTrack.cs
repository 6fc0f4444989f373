using System.Numerics;
using Freewheel.Content.Prefabs.Kit;
using Freewheel.Content.Scenes;
using Freewheel.Game.BikeKit;
using Freewheel.Game.BikeKit.Cameras;
using Freewheel.Platform.Core;
using Freewheel.Platform.Hosting;
using Freewheel.Platform.Physics;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.UI;

namespace Freewheel.Playtests;

/// <summary>
/// The kit's test track run headless in this process with an input script, so a test can look at the bike,
/// its rider and the camera between frames.
/// </summary>
internal sealed class KitTrack : IDisposable
{
    readonly TempDir _dir = new();
    public GameHost Host { get; }
    public Engine Engine => Host.Engine;
    public float FrameTime { get; }
    public bicycle_code Bike { get; }
    public pedalControls Pedals { get; }
    public biker_logic_mecanim Rider { get; }
    public controlHub Hub { get; }

    /// <summary>Loads the track (or one of its lanes) with the script at <paramref name="fps"/> frames per second.</summary>
    public KitTrack(string script, string scene = BikeKitTrack.Name, int fps = 60, KitBike? bike = null)
    {
        var registry = GameScenes.CreateRegistry();
        if (bike != null)
        {
            scene = BikeKitTrack.Name + bike.Name;
            registry.Add(950 + bike.Id, scene, s => BikeKitTrack.Build(s, bike, BikeKitTrack.Start));
        }
        FrameTime = 1f / fps;
        Host = new GameHost(new HostOptions { DataDir = _dir.Path, Headless = true, Scene = scene, Fps = fps }, registry);
        Host.Start(h => InputScriptPlayer.Install(h.Engine, InputScript.Parse(script, "kit test")));
        Bike = GameObject.FindObjectOfType<bicycle_code>(true) ?? throw new InvalidOperationException("the track has no kit bike");
        Pedals = Bike.GetComponentInChildren<pedalControls>(true)!;
        Rider = Bike.GetComponentInChildren<biker_logic_mecanim>(true)!;
        Hub = controlHub.Find()!;
    }

    public Rigidbody Body => Bike.GetComponent<Rigidbody>()!;
    public float Speed => Body.Velocity.Length();
    public float ForwardSpeed => Bike.Transform.InverseTransformDirection(Body.Velocity).Z;
    public Vector3 Position => Bike.Transform.Position;
    public float Time => Engine.Clock.UnscaledTime;
    public ModeFollowCamera Camera => GameObject.FindObjectOfType<ModeFollowCamera>()!;

    public void RunUntil(float seconds, Action? each = null)
    {
        while (Time < seconds - 1e-4f)
        {
            Host.Step(FrameTime);
            each?.Invoke();
        }
    }

    /// <summary>Runs until <paramref name="condition"/> holds or the clock reaches <paramref name="limit"/>; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float limit)
    {
        while (Time < limit - 1e-4f)
        {
            Host.Step(FrameTime);
            if (condition()) return true;
        }
        return condition();
    }

    public Freewheel.Platform.Maths.Color WheelColour(bool front) =>
        (front ? Bike.meshFrontWheel : Bike.meshRearWheel)!.GetComponentInChildren<Renderer>(true)!.Material.Color;

    public void Click(string name)
    {
        var go = GameObject.Find(name) ?? throw new InvalidOperationException($"no active object named \"{name}\"");
        Assert.True(go.GetComponent<Button>()!.Click(), $"\"{name}\" could not be clicked");
    }

    public void Dispose()
    {
        Host.Dispose();
        _dir.Dispose();
    }
}
