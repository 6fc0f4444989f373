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
        Acceleration = new[] { (-1f, 460f), (-0.3f, 330f), (0f, 220f), (0.3f, 270f), (1f, 330f) },
        Steer = new[] { (0f, 34f), (4f, 24f), (8f, 15f), (14f, 8f), (20f, 5f) },
    };

    /// <summary>Grippy, heavier trail bike, steady rather than quick, on a sprung fork that soaks up landings.</summary>
    public static readonly BicycleVariant Trail = Roadster with
    {
        Name = "Trail",
        FrameColour = new Color(0.20f, 0.55f, 0.25f),
        AccentColour = new Color(0.98f, 0.78f, 0.15f),
        Acceleration = new[] { (-1f, 480f), (-0.3f, 350f), (0f, 230f), (0.3f, 260f), (1f, 310f) },
        TopSpeed = 12.5f,
        RelaxedSpeed = 0.72f,
        FrontFriction = new Vector2(1.3f, 1.1f),
        RearFriction = new Vector2(1.3f, 1.1f),
        FrameMass = 75f,
        WheelMass = 3.5f,
        // The fork's joint carries the frame's weight only this stiff; the stop's own damper calms it.
        FrontSpring = 100000f,
        FrontSag = 0.071f,
    };

    /// <summary>Light dirt jumper: the highest hop and the liveliest air control.</summary>
    public static readonly BicycleVariant Jumper = Roadster with
    {
        Name = "Jumper",
        FrameColour = new Color(0.15f, 0.35f, 0.85f),
        AccentColour = new Color(0.10f, 0.10f, 0.12f),
        Acceleration = new[] { (-1f, 440f), (-0.3f, 320f), (0f, 230f), (0.3f, 280f), (1f, 320f) },
        Steer = new[] { (0f, 36f), (4f, 26f), (8f, 17f), (14f, 9f), (20f, 6f) },
        TopSpeed = 13f,
        BunnyHopStrength = 3.9f,
        AirRotationSensitivity = 1.05f,
        OscillationAmount = 2f,
        FrameMass = 68f,
    };

    /// <summary>Fast road bike: the highest top speed, calm steering at speed.</summary>
    public static readonly BicycleVariant Racer = Roadster with
    {
        Name = "Racer",
        FrameColour = new Color(0.98f, 0.80f, 0.10f),
        AccentColour = new Color(0.12f, 0.12f, 0.14f),
        Acceleration = new[] { (-1f, 470f), (-0.3f, 330f), (0f, 220f), (0.3f, 290f), (1f, 360f) },
        Steer = new[] { (0f, 30f), (4f, 21f), (8f, 13f), (14f, 7f), (20f, 4.5f) },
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
