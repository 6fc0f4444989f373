using Freewheel.Platform.Core;

namespace Freewheel.Content.Scenes;

/// <summary>A scene that is not built yet: one root object named after the scene, so the flow can be stepped through.</summary>
internal static class Placeholder
{
    public static void Build(Scene scene) => _ = new GameObject(scene.Name);
}
