using Freewheel.Content.Prefabs.Bicycle;
using Freewheel.Content.Scenes.Kit;
using Freewheel.Game.Selection;
using Freewheel.Platform.Core;

namespace Freewheel.Content.Scenes;

/// <summary>The dirt bike store: the four bikes the levels ride, at dirt prices, the first free.</summary>
public static class Dirt_PlayerSelection
{
    public const int BuildIndex = 8;
    public const string Name = "Dirt_PlayerSelection";

    public static readonly StoreBike[] Bikes =
    {
        new(BicycleVariants.Roadster, 0),
        new(BicycleVariants.Trail, 600),
        new(BicycleVariants.Jumper, 1400),
        new(BicycleVariants.Racer, 3000),
    };

    public static void Build(Scene scene) =>
        BikeStoreScene.Build<DirtSelectionStoreHandler, DirtStoreScriptHandler>("Dirt Bikes", MenuKit.Brown, Bikes);
}
