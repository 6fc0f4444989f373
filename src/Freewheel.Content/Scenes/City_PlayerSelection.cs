using Freewheel.Content.Prefabs.Bicycle;
using Freewheel.Content.Scenes.Kit;
using Freewheel.Game.Selection;
using Freewheel.Platform.Core;

namespace Freewheel.Content.Scenes;

/// <summary>The city bike store: the four bikes the levels ride, at city prices, the first free.</summary>
public static class City_PlayerSelection
{
    public const int BuildIndex = 11;
    public const string Name = "City_PlayerSelection";

    public static readonly StoreBike[] Bikes =
    {
        new(BicycleVariants.Roadster, 0),
        new(BicycleVariants.Trail, 400),
        new(BicycleVariants.Jumper, 1000),
        new(BicycleVariants.Racer, 2000),
    };

    public static void Build(Scene scene) =>
        BikeStoreScene.Build<SelectionStoreHandler, CityStoreScriptHandler>("City Bikes", MenuKit.Blue, Bikes);
}
