using Freewheel.Platform.Core;

namespace Freewheel.Content.Scenes;

/// <summary>The mode hub: main menu and mode choice; every home button returns here.</summary>
public static class ModeHub
{
    public const int BuildIndex = 1;
    public const string Name = "ModeHub";

    public static void Build(Scene scene) => Placeholder.Build(scene);
}
