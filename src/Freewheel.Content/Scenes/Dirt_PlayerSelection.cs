using Freewheel.Content.Scenes.Kit;
using Freewheel.Game.Selection;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;

namespace Freewheel.Content.Scenes;

/// <summary>The dirt bike store: four dirt-jump bikes, the first free.</summary>
public static class Dirt_PlayerSelection
{
    public const int BuildIndex = 8;
    public const string Name = "Dirt_PlayerSelection";

    public static readonly StoreBike[] Bikes =
    {
        new("Dust Devil", 0, 0.5f, 0.5f, 0.5f, Color.FromHex("#B86B2B")),
        new("Berm Buster", 600, 0.6f, 0.65f, 0.7f, Color.FromHex("#9B51E0")),
        new("Clay Comet", 1400, 0.75f, 0.7f, 0.8f, Color.FromHex("#2F80ED")),
        new("Dune Baron", 3000, 0.9f, 0.8f, 0.95f, Color.FromHex("#EB5757")),
    };

    public static void Build(Scene scene) =>
        BikeStoreScene.Build<DirtSelectionStoreHandler, DirtStoreScriptHandler>("Dirt Bikes", MenuKit.Brown, Bikes);
}
