using Freewheel.Platform.Core;

namespace Freewheel.Content.Scenes;

/// <summary>The off-road levels, all ten in one scene.</summary>
public static class Off_RoadMode
{
    public const int BuildIndex = 5;
    public const string Name = "Off_RoadMode";

    public static void Build(Scene scene) => Placeholder.Build(scene);
}
