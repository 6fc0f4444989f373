using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using static Freewheel.Content.Scenes.Kit.MenuKit;

namespace Freewheel.Content.Scenes;

/// <summary>A motorcycle drawn from rounded boxes, in the same size and style as the bicycle of the logo.</summary>
static class MotorcycleArt
{
    internal static GameObject Build(Transform parent, Vector2 anchor, Vector2 position, Color body, Color ink)
    {
        // The engine, seat and pipe in a shade of the card behind, so the machine reads as more than an outline.
        var shade = new Color(0f, 0f, 0f, 0.38f);
        var moto = Area(parent, "Motorcycle", anchor, position, new Vector2(260f, 110f));
        var m = moto.Transform;
        foreach (var x in new[] { -80f, 80f })
        {
            // Fat tyres: a thicker ring than the bicycle's, with a wide hub.
            var wheel = Box(m, "Wheel", Center, new Vector2(x, -14f), new Vector2(84f, 84f), Color.Clear, 42f);
            wheel.OutlineColor = ink;
            wheel.OutlineWidth = 14f;
            Box(m, "Hub", Center, new Vector2(x, -14f), new Vector2(20f, 20f), ink, 10f);
        }
        Box(m, "Swingarm", Center, new Vector2(-53f, -14f), new Vector2(54f, 10f), body, 5f);
        Box(m, "Engine", Center, new Vector2(2f, 4f), new Vector2(56f, 42f), shade, 12f);
        Box(m, "DownTube", Center, new Vector2(40f, 22f), new Vector2(10f, 44f), body, 5f);
        Box(m, "Seat", Center, new Vector2(-40f, 44f), new Vector2(88f, 14f), body, 7f);
        Box(m, "Tank", Center, new Vector2(16f, 44f), new Vector2(60f, 30f), body, 14f);
        Box(m, "Fork", Center, new Vector2(74f, 18f), new Vector2(12f, 74f), body, 6f);
        Box(m, "Plate", Center, new Vector2(88f, 40f), new Vector2(16f, 26f), body, 6f);
        Box(m, "Bars", Center, new Vector2(64f, 58f), new Vector2(40f, 10f), ink, 5f);
        return moto;
    }
}
