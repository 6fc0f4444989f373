using Freewheel.Platform.Core;

namespace Freewheel.Content.Scenes;

/// <summary>The city levels (also reached as City_Scene by the level manager's next step).</summary>
public static class City_Mode
{
    public const int BuildIndex = 12;
    public const string Name = "City_Mode";

    public static void Build(Scene scene) => Placeholder.Build(scene);
}
