using System.Numerics;
using Freewheel.Content.Scenes;
using Freewheel.Game.Motorcycle;
using Freewheel.Platform.Core;
using Freewheel.Platform.Hosting;
using Freewheel.Platform.Physics;

namespace Freewheel.Playtests;

/// <summary>
/// A motorcycle course run headless in this process with an input script, so a test can look at the machine,
/// its rider and the gates between frames.
/// </summary>
internal sealed class MotoTrack : IDisposable
{
    readonly TempDir _dir = new();
    public GameHost Host { get; }
    public Engine Engine => Host.Engine;
    public float FrameTime { get; }

    public MotoTrack(string script, string scene = MotorcycleTrack.Name, int fps = 60, params (string Key, int Value)[] sets)
    {
        FrameTime = 1f / fps;
        var options = new HostOptions { DataDir = _dir.Path, Headless = true, Scene = scene, Fps = fps };
        foreach (var (k, v) in sets) options.Sets.Add((k, Freewheel.Platform.Storage.StoredValue.Of(v)));
        Host = new GameHost(options, GameScenes.CreateRegistry());
        Host.Start(h => InputScriptPlayer.Install(h.Engine, InputScript.Parse(script, "motorcycle test")));
    }

    /// <summary>The motorcycle being ridden (the active one; a gate re-creates it after a crash).</summary>
    public Motorcycle_Controller Moto => GameObject.FindObjectOfType<Motorcycle_Controller>() ?? throw new InvalidOperationException("no motorcycle is riding");
    public Rigidbody Body => Moto.body!;
    public Vector3 Position => Body.Position;
    public float Speed => Body.Velocity.Length();
    public float Time => Engine.Clock.UnscaledTime;

    /// <summary>How high the front axle is above where it stands on flat ground.</summary>
    public float FrontLift => Moto.frontWheel!.Position.Y - Freewheel.Content.Prefabs.Motorcycle.MotorcyclePrefab.WheelRadius;

    public void RunUntil(float seconds, Action? each = null)
    {
        while (Time < seconds - 1e-4f)
        {
            Host.Step(FrameTime);
            each?.Invoke();
        }
    }

    /// <summary>Runs until <paramref name="condition"/> holds or the clock reaches <paramref name="limit"/>; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float limit, Action? each = null)
    {
        while (Time < limit - 1e-4f)
        {
            Host.Step(FrameTime);
            each?.Invoke();
            if (condition()) return true;
        }
        return condition();
    }

    public static bool Shown(string name) => GameObject.Find(name) is { ActiveInHierarchy: true };

    /// <summary>Clicks the active button of that name; fails when there is none, like an input script.</summary>
    public static void Click(string name)
    {
        var go = GameObject.Find(name) ?? throw new InvalidOperationException($"no active object named \"{name}\"");
        var button = go.GetComponent<Freewheel.Platform.UI.Button>() ?? throw new InvalidOperationException($"\"{name}\" has no button");
        Assert.True(button.Click(), $"\"{name}\" could not be clicked");
    }

    public void Dispose()
    {
        Host.Dispose();
        _dir.Dispose();
    }
}
