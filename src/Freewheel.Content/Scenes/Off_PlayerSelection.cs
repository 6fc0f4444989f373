using Freewheel.Content.Scenes.Kit;
using Freewheel.Game.Selection;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;

namespace Freewheel.Content.Scenes;

/// <summary>The off-road bike store: four trail bikes, the first free.</summary>
public static class Off_PlayerSelection
{
    public const int BuildIndex = 6;
    public const string Name = "Off_PlayerSelection";

    /// <summary>The off-road bikes in store order; the level scene's riders follow the same order.</summary>
    public static readonly StoreBike[] Bikes =
    {
        new("Trail Cub", 0, 0.45f, 0.55f, 0.4f, Color.FromHex("#2F80ED")),
        new("Mud Hopper", 500, 0.6f, 0.7f, 0.55f, Color.FromHex("#27AE60")),
        new("Ridge Racer", 1200, 0.8f, 0.6f, 0.7f, Color.FromHex("#EB5757")),
        new("Summit King", 2500, 0.95f, 0.85f, 0.9f, Color.FromHex("#FFC83D")),
    };

    public static void Build(Scene scene) =>
        BikeStoreScene.Build<OffSelectionStoreHandler, OffStoreScriptHandler>("Off-road Bikes", MenuKit.Accent, Bikes);
}
