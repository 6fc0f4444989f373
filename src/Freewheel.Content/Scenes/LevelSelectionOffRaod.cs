using Freewheel.Platform.Core;

namespace Freewheel.Content.Scenes;

/// <summary>The off-road level menu.</summary>
public static class LevelSelectionOffRaod
{
    public const int BuildIndex = 4;
    public const string Name = "LevelSelectionOffRaod";

    public static void Build(Scene scene) => Placeholder.Build(scene);
}
