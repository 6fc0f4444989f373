using Freewheel.Content.Prefabs.Bicycle;
using Freewheel.Content.Scenes.Kit;
using Freewheel.Game.Selection;
using Freewheel.Platform.Core;

namespace Freewheel.Content.Scenes;

/// <summary>The off-road bike store: the four bikes the levels ride, at off-road prices, the first free.</summary>
public static class Off_PlayerSelection
{
    public const int BuildIndex = 6;
    public const string Name = "Off_PlayerSelection";

    /// <summary>The off-road bikes in store order; the level scene's riders follow the same order.</summary>
    public static readonly StoreBike[] Bikes =
    {
        new(BicycleVariants.Roadster, 0),
        new(BicycleVariants.Trail, 500),
        new(BicycleVariants.Jumper, 1200),
        new(BicycleVariants.Racer, 2500),
    };

    public static void Build(Scene scene) =>
        BikeStoreScene.Build<OffSelectionStoreHandler, OffStoreScriptHandler>("Off-road Bikes", MenuKit.Accent, Bikes);
}
