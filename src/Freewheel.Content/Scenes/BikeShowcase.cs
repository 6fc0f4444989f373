using System.Numerics;
using Freewheel.Content.Scenes.Kit;
using Freewheel.Content.Sounds;
using Freewheel.Game.Selection;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;

namespace Freewheel.Content.Scenes;

/// <summary>
/// The bike garage, reached from the hub's stunt bike panel: the four stunt bikes on their stands with the rider in
/// the chosen skin, browsed, bought and chosen as in the panel, under a sky or a plain studio and a light that can
/// follow the camera. What is bought and chosen is kept in the store at once.
/// </summary>
public static class BikeShowcase
{
    public const int BuildIndex = 18;
    public const string Name = "BikeShowcase";

    public static void Build(Scene scene)
    {
        SoundManagerPrefab.Create();
        var stage = StuntShowroom.BuildStage("Garage");
        // The rider in the bike panel's skin (the selector applies the stored one as it wakes).
        var manager = new GameObject("BikerManager");
        RiderSkinsOn(manager, stage);
        var controls = manager.AddComponent<BikerManager>();
        var canvas = ShowcaseKit.Bar(controls, "Bike garage", stage.Camera, stage.Sun);
        var panel = MenuKit.Group(canvas.Transform, "Garage");
        StuntShowroom.BikeCard(panel, canvas.Transform, stage, () => Freewheel.Game.Shell.SoundManager._SoundManager?.playButtonClickSound());
    }

    static void RiderSkinsOn(GameObject holder, StuntShowroom.Stage stage) => Prefabs.RiderSkins.Selector(holder, stage.Looks);
}
