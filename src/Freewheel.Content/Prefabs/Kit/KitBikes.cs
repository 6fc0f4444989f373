using Freewheel.Platform.Maths;

namespace Freewheel.Content.Prefabs.Kit;

/// <summary>
/// The tunables of one kit bike. <see cref="LegsPower"/> and <see cref="FrontBrakePower"/> are the scene values
/// the bicycle multiplies at start (by 20 and 30); <see cref="AirRes"/> sets the top speed, <see cref="Grip"/>
/// scales both tyres' friction and <see cref="HopStrength"/> the upward push of the hops.
/// </summary>
public sealed record KitBike
{
    public required int Id { get; init; }
    public required string Name { get; init; }
    public required float LegsPower { get; init; }
    public required float FrontBrakePower { get; init; }
    public required float AirRes { get; init; }
    public required float Grip { get; init; }
    public required float HopStrength { get; init; }
    public float Mass { get; init; } = 200f;
    public required Color FrameColor { get; init; }
    public required Color AccentColor { get; init; }
}

/// <summary>The kit bikes, indexed by the rider choice 0..3 of the Dirt and Stunt stores.</summary>
public static class KitBikes
{
    /// <summary>All-round: moderate speed, grip and hop.</summary>
    public static readonly KitBike Scout = new()
    {
        Id = 0, Name = "Scout", LegsPower = 10f, FrontBrakePower = 40f, AirRes = 6f, Grip = 1f, HopStrength = 1f,
        FrameColor = new Color(0.95f, 0.45f, 0.10f), AccentColor = new Color(0.15f, 0.15f, 0.18f),
    };

    /// <summary>Fast: strong legs and little drag, but a light grip.</summary>
    public static readonly KitBike Racer = new()
    {
        Id = 1, Name = "Racer", LegsPower = 14f, FrontBrakePower = 45f, AirRes = 3.5f, Grip = 0.85f, HopStrength = 0.9f,
        FrameColor = new Color(0.85f, 0.12f, 0.16f), AccentColor = Color.White,
    };

    /// <summary>Slow and heavy, but it sticks to the ground.</summary>
    public static readonly KitBike Grinder = new()
    {
        Id = 2, Name = "Grinder", LegsPower = 9f, FrontBrakePower = 50f, AirRes = 8f, Grip = 1.35f, HopStrength = 0.8f, Mass = 230f,
        FrameColor = new Color(0.20f, 0.55f, 0.25f), AccentColor = new Color(0.95f, 0.85f, 0.20f),
    };

    /// <summary>Light and springy: the biggest hops and flips.</summary>
    public static readonly KitBike Hopper = new()
    {
        Id = 3, Name = "Hopper", LegsPower = 11f, FrontBrakePower = 38f, AirRes = 5f, Grip = 1f, HopStrength = 1.3f, Mass = 180f,
        FrameColor = new Color(0.20f, 0.45f, 0.95f), AccentColor = new Color(0.95f, 0.95f, 0.95f),
    };

    public static readonly KitBike[] All = { Scout, Racer, Grinder, Hopper };

    /// <summary>The bike of a rider choice; choices outside 0..3 get the first bike.</summary>
    public static KitBike ById(int id) => id >= 0 && id < All.Length ? All[id] : Scout;
}
