using Freewheel.Platform.Core;

namespace Freewheel.Content.Scenes;

/// <summary>The dirt bike store.</summary>
public static class Dirt_PlayerSelection
{
    public const int BuildIndex = 8;
    public const string Name = "Dirt_PlayerSelection";

    public static void Build(Scene scene) => Placeholder.Build(scene);
}
