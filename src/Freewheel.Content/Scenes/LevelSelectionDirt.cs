using Freewheel.Platform.Core;

namespace Freewheel.Content.Scenes;

/// <summary>The dirt level menu.</summary>
public static class LevelSelectionDirt
{
    public const int BuildIndex = 7;
    public const string Name = "LevelSelectionDirt";

    public static void Build(Scene scene) => Placeholder.Build(scene);
}
