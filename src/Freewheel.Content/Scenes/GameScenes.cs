using Freewheel.Platform.Core;

namespace Freewheel.Content.Scenes;

/// <summary>
/// The game's scene registry. Build indices 0 (boot), 1 (hub) and 2 (stunt) are fixed; the shortcuts of the hub
/// reach 4 (the off-road level menu) and 6 (the off-road bike store); every other scene is reached by name.
/// </summary>
public static class GameScenes
{
    public static SceneRegistry CreateRegistry()
    {
        var r = new SceneRegistry();
        r.Add(Boot.BuildIndex, Boot.Name, Boot.Build);
        r.Add(ModeHub.BuildIndex, ModeHub.Name, ModeHub.Build);
        // The stunt mission list hands its chosen level to the stunt scene as "scene1".
        r.Add(StuntScene.BuildIndex, StuntScene.Name, StuntScene.Build, "scene1");
        r.Add(StuntMissionList.BuildIndex, StuntMissionList.Name, StuntMissionList.Build);
        // The customisation showcases of the stunt bike panel.
        r.Add(BikeShowcase.BuildIndex, BikeShowcase.Name, BikeShowcase.Build);
        r.Add(RiderShowcase.BuildIndex, RiderShowcase.Name, RiderShowcase.Build);
        r.Add(LevelSelectionOffRaod.BuildIndex, LevelSelectionOffRaod.Name, LevelSelectionOffRaod.Build);
        r.Add(Off_RoadMode.BuildIndex, Off_RoadMode.Name, Off_RoadMode.Build);
        r.Add(Off_PlayerSelection.BuildIndex, Off_PlayerSelection.Name, Off_PlayerSelection.Build);
        r.Add(LevelSelectionDirt.BuildIndex, LevelSelectionDirt.Name, LevelSelectionDirt.Build);
        r.Add(Dirt_PlayerSelection.BuildIndex, Dirt_PlayerSelection.Name, Dirt_PlayerSelection.Build);
        r.Add(Dirt_RoadMode.BuildIndex, Dirt_RoadMode.Name, Dirt_RoadMode.Build);
        // The hub and the city store spell the city level menu differently.
        r.Add(LevelselectionCity.BuildIndex, LevelselectionCity.Name, LevelselectionCity.Build, "LevelSelectionCity");
        r.Add(City_PlayerSelection.BuildIndex, City_PlayerSelection.Name, City_PlayerSelection.Build);
        // The level manager's city next step names the city levels "City_Scene".
        r.Add(City_Mode.BuildIndex, City_Mode.Name, City_Mode.Build, "City_Scene");
        // The motorcycle's levels, reached from the hub's own card: a level menu and one level scene.
        r.Add(LevelSelectionMotorcycle.BuildIndex, LevelSelectionMotorcycle.Name, LevelSelectionMotorcycle.Build);
        r.Add(Motorcycle_Mode.BuildIndex, Motorcycle_Mode.Name, Motorcycle_Mode.Build);
        r.Add(AdiconFullScene.BuildIndex, AdiconFullScene.Name, AdiconFullScene.Build);
        r.Add(AdiconFullGif.BuildIndex, AdiconFullGif.Name, AdiconFullGif.Build);
        TestTrack.Register(r);
        BikeKitTrack.Register(r);
        MotorcycleTrack.Register(r);
        // Showcases of the window's drawing, outside the game's flow.
        r.Add(RenderTest.BuildIndex, RenderTest.Name, RenderTest.Build);
        r.Add(RenderBench.BuildIndex, RenderBench.Name, RenderBench.Build);
        return r;
    }
}
