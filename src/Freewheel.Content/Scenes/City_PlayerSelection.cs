using Freewheel.Platform.Core;

namespace Freewheel.Content.Scenes;

/// <summary>The city bike store.</summary>
public static class City_PlayerSelection
{
    public const int BuildIndex = 11;
    public const string Name = "City_PlayerSelection";

    public static void Build(Scene scene) => Placeholder.Build(scene);
}
