using Freewheel.Content.Prefabs.Bicycle;
using Freewheel.Content.Prefabs.Kit;
using Freewheel.Content.Scenes.Kit;
using Freewheel.Game.Selection;
using Freewheel.Platform.Core;

namespace Freewheel.Content.Scenes;

/// <summary>
/// The dirt bike store: the kit's four bikes that the dirt levels ride, in the rider-choice order, at dirt
/// prices, the first free. Each panel shows what that bike does on the kit's test track.
/// </summary>
public static class Dirt_PlayerSelection
{
    public const int BuildIndex = 8;
    public const string Name = "Dirt_PlayerSelection";

    static readonly int[] Prices = { 0, 600, 1400, 3000 };

    /// <summary>
    /// Top speed at full throttle (km/h), the pull of the first three seconds from rest (m/s²) and the rise of a
    /// hop at rest (m), measured on the test track (a playtest measures them again); grip is the tyres' own factor.
    /// </summary>
    static readonly (float TopSpeedKmh, float Acceleration, float HopHeight)[] Measured =
    {
        (33.4f, 1.99f, 0.84f), // Scout
        (51.5f, 2.86f, 0.68f), // Racer
        (25.7f, 1.56f, 0.39f), // Grinder
        (40.3f, 2.41f, 1.68f), // Hopper
    };

    public static readonly StoreBike[] Bikes = KitBikes.All.Select(b => new StoreBike(Looks(b), Prices[b.Id])
    {
        Ratings = new BicycleRatings(Measured[b.Id].TopSpeedKmh, Measured[b.Id].Acceleration, Measured[b.Id].HopHeight, b.Grip),
    }).ToArray();

    /// <summary>The showroom model of a kit bike: the kit's frame in that bike's colours, under its name.</summary>
    static BicycleVariant Looks(KitBike b) => BicycleVariants.Roadster with { Name = b.Name, FrameColour = b.FrameColor, AccentColour = b.AccentColor };

    public static void Build(Scene scene) =>
        BikeStoreScene.Build<DirtSelectionStoreHandler, DirtStoreScriptHandler>("Dirt Bikes", MenuKit.Brown, Bikes);
}
