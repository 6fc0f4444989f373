using System.Globalization;
using System.Numerics;
using Freewheel.Platform.Animation;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.UI;

namespace Freewheel.Content.Scenes.Kit;

/// <summary>The sizes of a padlock over a level button: the tall cards' and the city's shorter ones.</summary>
internal readonly record struct LockLayout(float NumberSize, float NumberTop, float Shackle, float ShackleLine, float ShackleY,
    Vector2 Body, float TextSize, float TextBottom)
{
    public static readonly LockLayout Tall = new(26f, -26f, 52f, 8f, 16f, new Vector2(72f, 56f), 22f, 32f);
    public static readonly LockLayout Short = new(24f, -22f, 46f, 7f, 14f, new Vector2(64f, 50f), 21f, 24f);
}

/// <summary>The pieces every level menu shares: the padlock over a closed level and the grid's pop-in.</summary>
internal static partial class MenuKit
{
    static readonly Color LockShade = Color.FromHex("#3A4657");
    static readonly Color LockNumber = Color.FromHex("#9AA7B8");

    /// <summary>
    /// The lock overlay of a level button: a shade over the whole button with the level's number and a padlock.
    /// The menu lifts it from open levels.
    /// </summary>
    public static GameObject LevelLock(Transform button, int number, string text = "Locked", LockLayout? layout = null)
    {
        var l = layout ?? LockLayout.Tall;
        var overlay = new GameObject("Lock", button);
        overlay.AddComponent<UiTransform>().Stretch();
        var shade = overlay.AddComponent<Panel>();
        shade.Color = LockShade;
        shade.CornerRadius = 22f;
        shade.RaycastTarget = false;
        var o = overlay.Transform;
        Text(o, "Number", number.ToString(CultureInfo.InvariantCulture), l.NumberSize, LockNumber, Top, new Vector2(0f, l.NumberTop),
            new Vector2(150f, l.NumberSize + 8f), bold: true);
        var shackle = Box(o, "Shackle", Center, new Vector2(0f, l.ShackleY), new Vector2(l.Shackle, l.Shackle), Color.Clear, l.Shackle / 2f);
        shackle.OutlineColor = Color.White;
        shackle.OutlineWidth = l.ShackleLine;
        Box(o, "Body", Center, new Vector2(0f, -l.ShackleY), l.Body, Color.White, 10f);
        Text(o, "Text", text, l.TextSize, Color.White, Bottom, new Vector2(0f, l.TextBottom), new Vector2(150f, 30f), bold: true);
        return overlay;
    }

    /// <summary>An animator that pops a level grid into place over its first half second.</summary>
    public static void GridIntro(GameObject grid, string clipName = "LevelGridIntro")
    {
        var clip = new AnimationClip(clipName)
            .SetScaleKeys("", (0f, new Vector3(0.86f, 0.86f, 1f)), (0.35f, new Vector3(1.03f, 1.03f, 1f)), (0.5f, Vector3.One));
        var graph = new AnimatorGraph();
        var layer = graph.AddLayer("Base");
        layer.AddState("Intro", clip);
        layer.DefaultState = "Intro";
        grid.AddComponent<Animator>().Graph = graph;
    }
}
