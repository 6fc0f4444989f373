using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using static Freewheel.Content.Scenes.Kit.MenuKit;

namespace Freewheel.Content.Scenes;

/// <summary>
/// A scene that is not built yet: a root object named after the scene, and a screen that says so with a
/// button back to the hub ("BackToHub"), so the flow can be stepped through.
/// </summary>
internal static class Placeholder
{
    public static void Build(Scene scene)
    {
        _ = new GameObject(scene.Name);
        var canvas = Canvas("PlaceholderCanvas");
        var root = canvas.Transform;
        Backdrop(root);
        var card = CardPanel(root, "ComingSoon", new Vector2(760f, 380f));
        Text(card.Transform, "Title", "Coming soon", 52f, Ink, Top, new Vector2(0f, -66f), new Vector2(700f, 70f), bold: true);
        Text(card.Transform, "Line", "This part of the ride is still being built.", 28f, Muted, Top, new Vector2(0f, -136f), new Vector2(700f, 44f));
        Text(card.Transform, "Scene", scene.Name, 22f, Color.FromHex("#9AA7B8"), Top, new Vector2(0f, -180f), new Vector2(700f, 34f));
        Button(card.Transform, "BackToHub", "Back to the menu", Bottom, new Vector2(0f, 70f), new Vector2(340f, 80f), Accent, () => Freewheel.Platform.Core.Scenes.Load(1));
    }
}
