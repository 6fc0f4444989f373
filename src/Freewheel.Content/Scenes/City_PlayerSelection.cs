using Freewheel.Content.Scenes.Kit;
using Freewheel.Game.Selection;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;

namespace Freewheel.Content.Scenes;

/// <summary>The city bike store: four street bikes, the first free.</summary>
public static class City_PlayerSelection
{
    public const int BuildIndex = 11;
    public const string Name = "City_PlayerSelection";

    public static readonly StoreBike[] Bikes =
    {
        new("Commuter", 0, 0.5f, 0.6f, 0.3f, Color.FromHex("#6B7A90")),
        new("Courier", 400, 0.65f, 0.65f, 0.45f, Color.FromHex("#FF8A3D")),
        new("Fixie Flash", 1000, 0.85f, 0.55f, 0.5f, Color.FromHex("#27AE60")),
        new("Night Rider", 2000, 0.95f, 0.8f, 0.65f, Color.FromHex("#1E2A3A")),
    };

    public static void Build(Scene scene) =>
        BikeStoreScene.Build<SelectionStoreHandler, CityStoreScriptHandler>("City Bikes", MenuKit.Blue, Bikes);
}
