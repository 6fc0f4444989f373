using Freewheel.Platform.Core;

namespace Freewheel.Content.Scenes;

/// <summary>The stunt mission list: fifteen level buttons; its back button loads the scene before it.</summary>
public static class StuntMissionList
{
    public const int BuildIndex = 3;
    public const string Name = "StuntMissionList";

    public static void Build(Scene scene) => Placeholder.Build(scene);
}
