using Freewheel.Platform.Core;

namespace Freewheel.Content.Scenes;

/// <summary>The dirt levels.</summary>
public static class Dirt_RoadMode
{
    public const int BuildIndex = 9;
    public const string Name = "Dirt_RoadMode";

    public static void Build(Scene scene) => Placeholder.Build(scene);
}
