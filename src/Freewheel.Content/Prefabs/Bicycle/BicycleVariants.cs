using System.Numerics;
using Freewheel.Platform.Maths;

namespace Freewheel.Content.Prefabs.Bicycle;

/// <summary>The four bikes of the stores, from the easy all-rounder to the fast road bike.</summary>
public static class BicycleVariants
{
    /// <summary>Balanced all-rounder: the free first bike.</summary>
    public static readonly BicycleVariant Roadster = new()
    {
        Name = "Roadster",
        FrameColour = new Color(0.90f, 0.22f, 0.20f),
        AccentColour = new Color(0.95f, 0.95f, 0.92f),
        Acceleration = new[] { (-1f, 420f), (-0.3f, 190f), (0f, 0f), (0.3f, 190f), (1f, 330f) },
        Steer = new[] { (0f, 32f), (4f, 19f), (8f, 9f), (14f, 4.5f), (20f, 3f) },
    };

    /// <summary>Grippy trail bike with a sprung fork, steady rather than quick.</summary>
    public static readonly BicycleVariant Trail = Roadster with
    {
        Name = "Trail",
        FrameColour = new Color(0.20f, 0.55f, 0.25f),
        AccentColour = new Color(0.98f, 0.78f, 0.15f),
        Acceleration = new[] { (-1f, 450f), (-0.3f, 210f), (0f, 0f), (0.3f, 200f), (1f, 310f) },
        TopSpeed = 12.5f,
        RelaxedSpeed = 0.72f,
        FrontFriction = new Vector2(1.3f, 1.1f),
        RearFriction = new Vector2(1.3f, 1.1f),
        FrontSpring = 9000f,
        FrontDamper = 600f,
        FrameMass = 75f,
        WheelMass = 3.5f,
    };

    /// <summary>Light dirt jumper: the highest hop and the liveliest air control.</summary>
    public static readonly BicycleVariant Jumper = Roadster with
    {
        Name = "Jumper",
        FrameColour = new Color(0.15f, 0.35f, 0.85f),
        AccentColour = new Color(0.10f, 0.10f, 0.12f),
        Acceleration = new[] { (-1f, 400f), (-0.3f, 200f), (0f, 0f), (0.3f, 220f), (1f, 320f) },
        Steer = new[] { (0f, 36f), (4f, 22f), (8f, 11f), (14f, 5.5f), (20f, 3.5f) },
        TopSpeed = 13f,
        BunnyHopStrength = 3.9f,
        AirRotationSensitivity = 0.8f,
        OscillationAmount = 2f,
        FrameMass = 68f,
    };

    /// <summary>Fast road bike: the highest top speed, calm steering at speed.</summary>
    public static readonly BicycleVariant Racer = Roadster with
    {
        Name = "Racer",
        FrameColour = new Color(0.98f, 0.80f, 0.10f),
        AccentColour = new Color(0.12f, 0.12f, 0.14f),
        Acceleration = new[] { (-1f, 430f), (-0.3f, 190f), (0f, 0f), (0.3f, 200f), (1f, 360f) },
        Steer = new[] { (0f, 28f), (4f, 16f), (8f, 8f), (14f, 4f), (20f, 2.5f) },
        TopSpeed = 16.5f,
        RelaxedSpeed = 0.68f,
        Torque = 30f,
        MaxLean = 28f,
        BunnyHopStrength = 3.1f,
        FrontFriction = new Vector2(0.9f, 0.8f),
        RearFriction = new Vector2(0.9f, 0.8f),
    };

    /// <summary>In store order: bike 0 is free.</summary>
    public static readonly IReadOnlyList<BicycleVariant> All = new[] { Roadster, Trail, Jumper, Racer };
}
