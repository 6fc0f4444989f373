/*
 * Fills a scene with a fixed, repeatable load, so that frame times from different runs can be
 * compared. Build sets the fog, hangs the camera under a turning rig and places the props by
 * arithmetic on their index, without random numbers. It then calls BuildInterface, which keeps a
 * running count of the elements it has made and works towards the constant. The methods here run
 * once; the motion afterwards comes from the RotationTween components they leave on the rig and on
 * some props.
 */
using System.Numerics;
using Freewheel.Content.Scenery;
using Freewheel.Platform.Animation;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.Rendering.Meshes;
using Freewheel.Platform.UI;
using static Freewheel.Content.Scenery.SceneryBuilder;

namespace Freewheel.Content.Scenes;

/// <summary>
/// A load for measuring the window: 300 lit low-poly props of seven shapes and eight colours, some of them
/// turning, under a slowly circling camera, with 50 interface elements on top. Reached with <c>--scene RenderBench</c>;
/// the frame times are in the log when the run ends, and on screen with F3.
/// </summary>
public static class RenderBench
{
    public const int BuildIndex = 101;
    public const string Name = "RenderBench";

    /// <summary>
    /// Keep this a multiple of the 20 columns: the centring below uses whole rows, so a part-filled
    /// last row would sit off centre. The interface heading spells out this number and the next as
    /// plain text, so change them together.
    /// </summary>
    public const int Props = 300;
    public const int InterfaceElements = 50;

    public static void Build(Scene scene)
    {
        var settings = RenderWorld.Current.Settings;
        settings.Fog = true;
        settings.FogDensity = 0.006f;

        var rig = new GameObject("CameraRig");
        rig.Transform.Position = new Vector3(0f, 0f, 0f);
        var turn = rig.AddComponent<RotationTween>();
        turn.From = Vector3.Zero; turn.To = new Vector3(0f, 360f, 0f); turn.Duration = 40f; turn.Style = TweenStyle.Loop;
        var cam = MainCamera(new Vector3(0f, 16f, -34f), new Vector3(0f, 0f, 0f), 60f);
        // As a child of the rig at the origin, the camera is swung round the field by the rig's
        // turn, one lap in 40 seconds.
        cam.Transform.SetParent(rig.Transform, true);
        Sun();
        Prop("Ground", MeshFactory.Plane(120f, 120f, 1, 1), Palette.Solid("ground", Palette.Grass), Vector3.Zero);

        // Seven meshes and eight materials are made once and shared by the props, so the load is
        // many draws of few resources.
        Mesh[] shapes =
        [
            MeshFactory.Box(), MeshFactory.Cylinder(0.5f, 1f, 10), MeshFactory.Sphere(0.5f, 1), MeshFactory.Torus(0.4f, 0.14f, 14, 6),
            MeshFactory.Wedge(new Vector3(1f, 0.6f, 1.4f)), MeshFactory.Capsule(0.3f, 1.2f, 8, 2), MeshFactory.Cone(0.5f, 1.2f, 8),
        ];
        Material[] paints =
        [
            Palette.Solid("orange", Palette.Orange), Palette.Solid("red", Palette.Red), Palette.Solid("blue", Palette.Blue),
            Palette.Solid("yellow", Palette.Yellow), Palette.Solid("purple", Palette.Purple), Palette.Solid("white", Palette.White),
            Palette.Solid("teal", Palette.Teal), Palette.Solid("dirt", Palette.Dirt),
        ];
        const int columns = 20;
        for (int i = 0; i < Props; i++)
        {
            int cx = i % columns, cz = i / columns;
            // Centres the grid on the origin with 3 units between props: 20 columns give x from
            // -28.5 to 28.5, and 300 / 20 = 15 rows give z from -21 to 21.
            var pos = new Vector3((cx - columns / 2f + 0.5f) * 3f, 0.7f, (cz - Props / columns / 2f + 0.5f) * 3f);
            // Five shares no factor with the eight paints, so neighbours in a row differ and eight
            // in a row show them all. Adding cz keeps a column from alternating between just two
            // paints, because 20 * 5 leaves 4 when divided by 8.
            var go = Prop($"Prop{i}", shapes[i % shapes.Length], paints[(i * 5 + cz) % paints.Length], pos,
                new Vector3(0f, (i * 37) % 360, 0f), new Vector3(1.3f));
            if (i % 10 == 0)
            {
                var spin = go.AddComponent<RotationTween>();
                // Starts from the yaw the prop was placed with and ends a full turn later, so
                // neither the start nor the loop shows a jump. Durations run from 3 to 9 seconds,
                // e.g. i = 10 gives 3 + 3 = 6.
                spin.From = new Vector3(0f, (i * 37) % 360, 0f); spin.To = spin.From + new Vector3(0f, 360f, 0f);
                spin.Duration = 3f + i % 7; spin.Style = TweenStyle.Loop;
            }
        }

        BuildInterface();
    }

    /// <summary>Exactly <see cref="InterfaceElements"/> drawn elements: panels, labels and bars.</summary>
    static void BuildInterface()
    {
        var canvas = UiFactory.Canvas("Canvas");
        int made = 0;
        var panel = UiFactory.Panel("Scoreboard", canvas, new Vector2(0f, 1f), new Vector2(20f, -20f), new Vector2(300f, 660f), new Color(0.08f, 0.1f, 0.16f, 0.7f));
        panel.CornerRadius = 14f; made++;
        UiFactory.Label("Heading", panel, new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(270f, 34f), "300 props · 50 elements", 22f, TextAlignment.MiddleCenter, Color.White, bold: true); made++;
        // The 6 held back are the coin panel and its label, the ring, the button counted as two,
        // and the footer. Each row adds 3, so from 2 the count climbs to 44 in 14 rows, and those
        // six bring it to 50.
        for (int row = 0; made + 3 <= InterfaceElements - 6; row++)
        {
            float y = -56f - row * 38f;
            UiFactory.Label($"Rider{row}", panel, new Vector2(0f, 1f), new Vector2(14f, y), new Vector2(120f, 28f), $"Rider {row + 1}", 20f, TextAlignment.MiddleLeft, new Color(0.9f, 0.93f, 1f)); made++;
            var bar = UiFactory.ProgressBar($"Speed{row}", panel, new Vector2(0f, 1f), new Vector2(130f, y - 4f), new Vector2(150f, 18f), new Color(1f, 1f, 1f, 0.16f), new Color(0.35f, 0.85f, 0.45f));
            // The remainder keeps the fill from 0.15 to just under 1: row 6 gives 0.93 and row 7
            // wraps to 0.21. The bar counts as two elements.
            bar.FillAmount = 0.15f + (row * 0.13f) % 0.85f; made += 2;
        }
        var coins = UiFactory.Panel("CoinPanel", canvas, new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(200f, 56f), new Color(1f, 0.8f, 0.2f, 0.92f));
        coins.CornerRadius = 28f; made++;
        UiFactory.Label("Coins", coins, UiFactory.Center, Vector2.Zero, new Vector2(180f, 46f), "1,250 coins", 24f, TextAlignment.MiddleCenter, new Color(0.3f, 0.18f, 0.02f), bold: true); made++;
        var ring = UiFactory.Image("Timer", canvas, new Vector2(1f, 1f), new Vector2(-20f, -90f), new Vector2(90f, 90f), new Color(1f, 1f, 1f, 0.9f));
        ring.FillMethod = FillMethod.Radial360; ring.FillAmount = 0.66f; made++;
        UiFactory.Button("pausebutton", canvas, new Vector2(1f, 0f), new Vector2(-20f, 20f), new Vector2(180f, 60f), "Pause", color: new Color(0.2f, 0.6f, 1f)); made += 2;
        UiFactory.Label("Footer", canvas, new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(600f, 28f), "Press F3 for frame times", 20f, TextAlignment.MiddleCenter, Color.White); made++;
        // Makes up whatever the rows of three leave over. At 50 nothing is left and no pip is
        // made; a total of 52 would still give 14 rows and then two pips.
        while (made < InterfaceElements)
        {
            UiFactory.Image($"Pip{made}", canvas, new Vector2(0.5f, 1f), new Vector2(-200f + made % 10 * 44f, -24f), new Vector2(32f, 32f), new Color(1f, 1f, 1f, 0.5f)).CornerRadius = 16f;
            made++;
        }
    }
}
