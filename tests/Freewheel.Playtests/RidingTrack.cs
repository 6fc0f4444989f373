using System.Numerics;
using Freewheel.Content.Prefabs.Bicycle;
using Freewheel.Content.Scenes;
using Freewheel.Game.Riding;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Physics;

namespace Freewheel.Playtests;

/// <summary>
/// The test track run headless in this process with an input script, at 60 frames per second, so a test can
/// look at the bicycle between frames.
/// </summary>
internal sealed class RidingTrack : ScriptedTrack
{
    public const float FrameTime = 1f / 60f;

    public BicycleController Bike { get; }
    public BicycleStatus Status { get; }
    public CyclistAnimController Rider { get; }
    public StepProbe Probe { get; }

    /// <summary>Loads the track with the script; <paramref name="prepare"/> may move the bicycle or change its settings before the first frame.</summary>
    public RidingTrack(string script, Vector3? start = null, Action<BicycleController>? prepare = null, BicycleVariant? variant = null)
        : this(script, Scene(variant), start, prepare) { }

    RidingTrack(string script, (SceneRegistry Registry, string Name) scene, Vector3? start, Action<BicycleController>? prepare)
        : base(scene.Registry, scene.Name, script, "riding test", 60)
    {
        Bike = GameObject.FindObjectOfType<BicycleController>(true) ?? throw new InvalidOperationException("the track has no bicycle");
        Status = Bike.GetComponent<BicycleStatus>()!;
        Rider = Bike.GetComponentInChildren<CyclistAnimController>(true)!;
        if (start is { } at) Bike.Transform.Position = at;
        prepare?.Invoke(Bike);
        Probe = Bike.GameObject.AddComponent<StepProbe>();
    }

    /// <summary>The game's scenes, with the track ridden by <paramref name="variant"/> added when one is given.</summary>
    static (SceneRegistry, string) Scene(BicycleVariant? variant)
    {
        var registry = GameScenes.CreateRegistry();
        if (variant == null) return (registry, TestTrack.Name);
        var name = "TestTrack" + variant.Name;
        registry.Add(900, name, s => TestTrack.Build(s, variant, TestTrack.StraightLane));
        return (registry, name);
    }

    public Rigidbody Body => Bike.GetComponent<Rigidbody>()!;
    public float Speed => Body.Velocity.Length();
    /// <summary>Speed along the bicycle's own forward axis (negative while rolling backwards).</summary>
    public float ForwardSpeed => Bike.Transform.InverseTransformDirection(Body.Velocity).Z;
    public Vector3 Position => Bike.Transform.Position;
    public float Yaw => Bike.Transform.EulerAngles.Y;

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
