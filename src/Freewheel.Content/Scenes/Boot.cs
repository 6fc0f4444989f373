using Freewheel.Platform.Core;

namespace Freewheel.Content.Scenes;

/// <summary>The boot scene: splash, consent and privacy text. The game starts here.</summary>
public static class Boot
{
    public const int BuildIndex = 0;
    public const string Name = "Boot";

    public static void Build(Scene scene) => Placeholder.Build(scene);
}
