using System.Numerics;
using Freewheel.Platform.Animation;
using Freewheel.Platform.Maths;

namespace Freewheel.Content.Prefabs.Bicycle;

/// <summary>The looks and tunables that make one bike of the stores different from the others.</summary>
public sealed record BicycleVariant
{
    public required string Name { get; init; }
    public required Color FrameColour { get; init; }
    public required Color AccentColour { get; init; }
    public Color TyreColour { get; init; } = new(0.12f, 0.12f, 0.13f);
    /// <summary>
    /// Push on the frame (N) by smoothed throttle, and (doubled) the brake. It stays well above zero around the
    /// middle, so a fresh press pushes at once and the brake holds while the smoothed axis swings through zero.
    /// </summary>
    public required (float throttle, float force)[] Acceleration { get; init; }
    /// <summary>Steer angle (degrees per unit of steer input) by speed (m/s).</summary>
    public required (float speed, float angle)[] Steer { get; init; }
    /// <summary>Lean roll (degrees) by smoothed lean input.</summary>
    public float MaxLean { get; init; } = 24f;
    public float AxisAngle { get; init; } = 12f;
    public float Torque { get; init; } = 25f;
    public float TopSpeed { get; init; } = 14f;
    public float RelaxedSpeed { get; init; } = 0.7f;
    public float ReversingSpeed { get; init; } = 2.5f;
    public Vector3 CenterOfMass { get; init; } = new(0f, -0.05f, 0.15f);
    public float OscillationAmount { get; init; } = 1.5f;
    public float OscillationSteerRatio { get; init; } = 0.05f;
    public float PedalingSpeed { get; init; } = 5f;
    public Vector2 FrontFriction { get; init; } = new(1.0f, 0.9f);
    public Vector2 RearFriction { get; init; } = new(1.0f, 0.9f);
    public float BunnyHopStrength { get; init; } = 3.3f;
    public float AirRotationSensitivity { get; init; } = 0.8f;
    public float HeightThreshold { get; init; } = 2.2f;
    public float GroundSnapSensitivity { get; init; } = 3f;
    public float ImpactThreshold { get; init; } = 7f;
    public float FrameMass { get; init; } = 72f;
    public float WheelMass { get; init; } = 3f;
    /// <summary>Front fork travel: spring and damper; zero spring means a rigid fork.</summary>
    public float FrontSpring { get; init; }
    public float FrontDamper { get; init; }
    /// <summary>How far the frame's weight settles a sprung fork (as measured on the bike at rest); the fork is
    /// built that much extended so the hub rests at its axle.</summary>
    public float FrontSag { get; init; }

    public AnimationCurve AccelerationCurve() => AnimationCurve.Smooth(Acceleration);
    public AnimationCurve SteerCurve() => AnimationCurve.Smooth(Steer);
    public AnimationCurve LeanCurve() => AnimationCurve.Linear(-1f, -MaxLean, 1f, MaxLean);
}
