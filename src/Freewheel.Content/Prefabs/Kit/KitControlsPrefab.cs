/*
 * Builds a touch canvas under the scenario object and wires it to two components. mobileControls,
 * on the stretched panel, is handed the sticks and knobs as references, while the keys are only
 * given its name constants. reverse, on a panel of its own, gets two buttons and two marks to
 * switch between. Build runs while the scenario is set up, before there are bikes, so ListBikes
 * passes them to the reverse component afterwards.
 */
using System.Numerics;
using Freewheel.Game.BikeKit;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.UI;

namespace Freewheel.Content.Prefabs.Kit;

/// <summary>
/// The kit's on-screen controls under "gameScenario": the right stick (throttle and steering), the left stick
/// (weight), the brake, restart, full restart and reverse buttons, and the reverse panel with its two gears.
/// </summary>
public static class KitControlsPrefab
{
    public const string CanvasName = "KitControlsCanvas", PanelName = "MobileControls", ReversePanelName = "ReversePanel";

    /// <summary>
    /// Returns the canvas object, already parented to the scenario. The reverse panel hangs from
    /// the canvas and not from the controls panel, so switching the controls panel off leaves the
    /// reverse panel showing.
    /// </summary>
    public static GameObject Build(GameObject scenario)
    {
        var canvas = UiFactory.Canvas(CanvasName, sortOrder: 5);
        canvas.Transform.SetParent(scenario.Transform, worldPositionStays: false);
        canvas.GameObject.AddComponent<NoKeyboardFocus>();   // the keys ride the bike here
        var panel = UiFactory.Stretched(PanelName, canvas);
        var mobile = panel.GameObject.AddComponent<mobileControls>();

        var white = new Color(1f, 1f, 1f, 0.22f);
        // The sticks' rectangles hang from their bottom-right corner, the point the drag maths measures from.
        var right = Stick(panel, mobileControls.StickName, new Vector2(1f, 0f), new Vector2(-40f, 40f), 230f, white, out var knob);
        // With the pivot in the bottom-right corner, x = 190 is the right edge: a 140 wide stick
        // covers x 50 to 190 and y 12 to 152 from the screen's bottom-left.
        var left = Stick(panel, mobileControls.LeftStickName, new Vector2(0f, 0f), new Vector2(190f, 12f), 140f, white, out var knobLeft);
        mobile.bgImgJoyRight = right;
        mobile.joystickImg = knob;
        mobile.bgImgJoyLeft = left;
        mobile.joystickImgLeft = knobLeft;

        // Unlike the sticks, the keys are not assigned to fields of the component; their object
        // names tie them to it, so keep using its constants.
        Key(panel, mobileControls.BrakeButton, new Vector2(1f, 0f), new Vector2(-330f, 60f), "X");
        Key(panel, mobileControls.RestartButton, new Vector2(1f, 1f), new Vector2(-60f, -60f), "R");
        Key(panel, mobileControls.FullRestartButton, new Vector2(1f, 1f), new Vector2(-160f, -60f), "R+");
        Key(panel, mobileControls.ReverseButton, new Vector2(1f, 0f), new Vector2(-330f, 170f), "C");

        // The reverse panel: forward shows while riding forward; pressing it engages reverse.
        var rev = UiFactory.Element(ReversePanelName, canvas, new Vector2(0f, 1f), new Vector2(110f, -60f), new Vector2(180f, 80f));
        // The component has to exist before the buttons, because their click handlers are methods
        // of this very instance.
        var gear = rev.GameObject.AddComponent<reverse>();
        var fwd = UiFactory.Button("forward", rev, UiFactory.Center, Vector2.Zero, new Vector2(170f, 64f), "REVERSE", gear.forward, new Color(0.25f, 0.6f, 0.3f, 0.9f), 22f);
        var back = UiFactory.Button("backward", rev, UiFactory.Center, Vector2.Zero, new Vector2(170f, 64f), "FORWARD", gear.backward, new Color(0.85f, 0.35f, 0.2f, 0.9f), 22f);
        // Both marks share one rectangle, as the two buttons above do, so only one of each pair
        // should be active at a time; the component holds all four objects for that.
        var onImg = UiFactory.Box("ReverseOn", rev, new Vector2(0.5f, 0f), new Vector2(0f, -14f), new Vector2(120f, 10f), new Color(1f, 0.4f, 0.2f, 1f), 5f);
        var offImg = UiFactory.Box("ReverseOff", rev, new Vector2(0.5f, 0f), new Vector2(0f, -14f), new Vector2(120f, 10f), new Color(0.3f, 0.9f, 0.4f, 1f), 5f);
        gear.button1 = fwd.GameObject;
        gear.button2 = back.GameObject;
        gear.image1 = onImg.GameObject;
        gear.image2 = offImg.GameObject;
        return canvas.GameObject;
    }

    /// <summary>Hands the reverse panel the bicycles it switches.</summary>
    public static void ListBikes(GameObject scenario, params bicycle_code[] bikes)
    {
        // The search includes inactive objects, so a hidden panel is still found. A scenario built
        // without the on-screen controls has none, and the call then does nothing.
        var gear = scenario.GetComponentInChildren<reverse>(true);
        // The list replaces the previous one, so pass all the bikes in a single call.
        if (gear != null) gear.bicycle_Code = bikes;
    }

    /// <summary>
    /// Makes a round background with a round knob in its middle and returns the background. Sizes
    /// follow from the diameter: 230 gives a corner radius of 115 and a knob of 92 with radius 46.
    /// </summary>
    static UiTransform Stick(UiTransform panel, string name, Vector2 anchor, Vector2 position, float size, Color color, out UiTransform knob)
    {
        var rt = UiFactory.Element(name, panel, anchor, position, new Vector2(size));
        rt.Pivot = new Vector2(1f, 0f);
        var bg = rt.GameObject.AddComponent<Image>();
        bg.Color = color;
        bg.CornerRadius = size * 0.5f;
        bg.OutlineColor = new Color(1f, 1f, 1f, 0.6f);
        bg.OutlineWidth = 2f;
        knob = UiFactory.Element("Knob", rt, UiFactory.Center, Vector2.Zero, new Vector2(size * 0.4f));
        var k = knob.GameObject.AddComponent<Image>();
        k.Color = new Color(1f, 1f, 1f, 0.75f);
        k.CornerRadius = size * 0.2f;
        // Touches on the knob fall through to the background, which stays the one target of the
        // drag.
        k.RaycastTarget = false;
        return rt;
    }

    /// <summary>
    /// A round key: the radius of 42 is half the 84 side. The caption ignores raycasts so that a
    /// press lands on the key's own image.
    /// </summary>
    static void Key(UiTransform panel, string name, Vector2 anchor, Vector2 position, string caption)
    {
        var rt = UiFactory.Element(name, panel, anchor, position, new Vector2(84f));
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = new Color(1f, 1f, 1f, 0.28f);
        img.CornerRadius = 42f;
        var l = UiFactory.Stretched("Text", rt).GameObject.AddComponent<Label>();
        l.Text = caption; l.Bold = true; l.FontSize = 28f; l.RaycastTarget = false;
    }
}
