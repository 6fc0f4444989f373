using System.Numerics;
using Freewheel.Game.Selection;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Rendering;
using static Freewheel.Content.Scenes.Kit.MenuKit;

namespace Freewheel.Content.Scenes.Kit;

/// <summary>What the two customisation showcases share: their controls bar, the title and the way back.</summary>
internal static class ShowcaseKit
{
    /// <summary>The plain backdrop the sky button switches to.</summary>
    public static readonly Color StudioColour = Color.FromHex("#2A3546");

    /// <summary>
    /// The title and the back button at the top, and along the bottom right the sky, light,
    /// reset and quit buttons of <paramref name="controls"/>, which works on <paramref name="camera"/> and <paramref name="sun"/>.
    /// </summary>
    public static GameObject Bar(ShowcaseControls controls, string title, Camera camera, Light sun)
    {
        controls.skyCamera = camera;
        controls.directionalLight = sun;
        // The light stands free at first, so its button's first press brings it to the camera.
        sun.Transform.SetParent(null, true);
        camera.ClearFlags = CameraClearFlags.Skybox;
        camera.BackgroundColor = StudioColour;

        var canvas = MenuKit.Canvas("ShowcaseCanvas");
        var root = canvas.Transform;
        Button(root, "BackToBikePanel", "Back", TopRight, new Vector2(-130f, -56f), new Vector2(200f, 64f), Card, controls.BackToBikePanel, 30f, Ink);
        var banner = Box(root, "TitleBanner", Top, new Vector2(0f, -56f), new Vector2(420f, 72f), new Color(0f, 0f, 0f, 0.28f), 36f);
        Text(banner.Transform, "Title", title, 40f, Color.White, Center, Vector2.Zero, new Vector2(400f, 64f), bold: true);

        // Right of the cards on the left, at any window shape.
        var bar = Box(root, "ShowcaseControls", BottomRight, new Vector2(-400f, 56f), new Vector2(760f, 84f), new Color(1f, 1f, 1f, 0.9f), 42f);
        var b = bar.Transform;
        Tool(b, "SkyToggle", "Sky", -285f, Blue, controls.SkyToggle);
        Tool(b, "MatchLightRotationToggle", "Light", -95f, Gold, controls.MatchLightRotationToggle, Ink);
        Tool(b, "ResetScene", "Reset", 95f, Green, controls.ResetScene);
        Tool(b, "Quit", "Quit", 285f, Red, controls.Quit);
        return canvas;
    }

    static void Tool(Transform bar, string name, string caption, float x, Color colour, Action onClick, Color? text = null) =>
        Button(bar, name, caption, Center, new Vector2(x, 0f), new Vector2(170f, 60f), colour, onClick, 26f, text)
            .Then(() => Freewheel.Game.Shell.SoundManager._SoundManager?.playButtonClickSound());
}
