using Freewheel.Platform.Core;

namespace Freewheel.Content.Scenes;

/// <summary>The stunt scene: the stunt levels and the hub component that opens the stunt level panel.</summary>
public static class StuntScene
{
    public const int BuildIndex = 2;
    public const string Name = "StuntScene";

    public static void Build(Scene scene) => Placeholder.Build(scene);
}
