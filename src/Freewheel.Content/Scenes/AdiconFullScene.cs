using Freewheel.Platform.Core;

namespace Freewheel.Content.Scenes;

/// <summary>Full-screen promotion overlay, loaded on top of another scene.</summary>
public static class AdiconFullScene
{
    public const int BuildIndex = 13;
    public const string Name = "AdiconFullScene";

    public static void Build(Scene scene) => Placeholder.Build(scene);
}
