using System.Numerics;
using Freewheel.Content.Prefabs.Bicycle;
using Freewheel.Content.Scenes;
using Freewheel.Game.Riding;
using Freewheel.Platform.Core;
using Freewheel.Platform.Hosting;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Physics;

namespace Freewheel.Playtests;

/// <summary>
/// The test track run headless in this process with an input script, at 60 frames per second, so a test can
/// look at the bicycle between frames.
/// </summary>
internal sealed class RidingTrack : IDisposable
{
    public const float FrameTime = 1f / 60f;

    readonly TempDir _dir = new();
    public GameHost Host { get; }
    public Engine Engine => Host.Engine;
    public BicycleController Bike { get; }
    public BicycleStatus Status { get; }
    public CyclistAnimController Rider { get; }
    public StepProbe Probe { get; }

    /// <summary>Loads the track with the script; <paramref name="prepare"/> may move the bicycle or change its settings before the first frame.</summary>
    public RidingTrack(string script, Vector3? start = null, Action<BicycleController>? prepare = null, BicycleVariant? variant = null)
    {
        var registry = GameScenes.CreateRegistry();
        string scene = TestTrack.Name;
        if (variant != null)
        {
            scene = "TestTrack" + variant.Name;
            registry.Add(900, scene, s => TestTrack.Build(s, variant, TestTrack.StraightLane));
        }
        Host = new GameHost(new HostOptions { DataDir = _dir.Path, Headless = true, Scene = scene }, registry);
        Host.Start(h => InputScriptPlayer.Install(h.Engine, InputScript.Parse(script, "riding test")));
        Bike = GameObject.FindObjectOfType<BicycleController>(true) ?? throw new InvalidOperationException("the track has no bicycle");
        Status = Bike.GetComponent<BicycleStatus>()!;
        Rider = Bike.GetComponentInChildren<CyclistAnimController>(true)!;
        if (start is { } at) Bike.Transform.Position = at;
        prepare?.Invoke(Bike);
        Probe = Bike.GameObject.AddComponent<StepProbe>();
    }

    public Rigidbody Body => Bike.GetComponent<Rigidbody>()!;
    public float Speed => Body.Velocity.Length();
    /// <summary>Speed along the bicycle's own forward axis (negative while rolling backwards).</summary>
    public float ForwardSpeed => Bike.Transform.InverseTransformDirection(Body.Velocity).Z;
    public Vector3 Position => Bike.Transform.Position;
    public float Yaw => Bike.Transform.EulerAngles.Y;
    public float Time => Engine.Clock.UnscaledTime;

    /// <summary>Runs frames (of <paramref name="frameTime"/>, 1/60 s unless given) until the clock reaches <paramref name="seconds"/>, calling <paramref name="each"/> after every frame.</summary>
    public void RunUntil(float seconds, Action? each = null, float frameTime = FrameTime)
    {
        while (Time < seconds - 1e-4f)
        {
            Host.Step(frameTime);
            each?.Invoke();
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        _dir.Dispose();
    }

    /// <summary>Watches the bicycle after every physics step (it is added after the controller, so it runs after it).</summary>
    internal sealed class StepProbe : Behaviour
    {
        public readonly List<int> ImpactFrames = new();
        public readonly List<bool> Airborne = new();
        public float MaxSpeed;
        BicycleController? _bike;
        Rigidbody? _rb;

        protected override void Start()
        {
            _bike = GetComponent<BicycleController>();
            _rb = GetComponent<Rigidbody>();
        }

        protected override void FixedUpdate()
        {
            if (_bike == null || _rb == null) return;
            ImpactFrames.Add(_bike.impactFrames);
            Airborne.Add(_bike.isAirborne);
            MaxSpeed = MathF.Max(MaxSpeed, _rb.Velocity.Length());
        }
    }
}
