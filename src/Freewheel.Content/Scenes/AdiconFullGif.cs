using Freewheel.Platform.Core;

namespace Freewheel.Content.Scenes;

/// <summary>Full-screen animated promotion overlay, loaded on top of another scene.</summary>
public static class AdiconFullGif
{
    public const int BuildIndex = 14;
    public const string Name = "AdiconFullGif";

    public static void Build(Scene scene) => Placeholder.Build(scene);
}
