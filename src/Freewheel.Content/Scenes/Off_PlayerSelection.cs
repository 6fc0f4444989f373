using Freewheel.Platform.Core;

namespace Freewheel.Content.Scenes;

/// <summary>The off-road bike store.</summary>
public static class Off_PlayerSelection
{
    public const int BuildIndex = 6;
    public const string Name = "Off_PlayerSelection";

    public static void Build(Scene scene) => Placeholder.Build(scene);
}
