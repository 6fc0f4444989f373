using Freewheel.Platform.Core;

namespace Freewheel.Content.Scenes;

/// <summary>The city level menu (reached under both of its spellings).</summary>
public static class LevelselectionCity
{
    public const int BuildIndex = 10;
    public const string Name = "LevelselectionCity";

    public static void Build(Scene scene) => Placeholder.Build(scene);
}
