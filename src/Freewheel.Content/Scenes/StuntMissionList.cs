/*
 * Sets up the scene in which the player picks one of fifteen stunt missions. One object carries
 * the selection component and an audio source; the canvas then gets one button for each of the
 * component's handlers. The buttons are handed back through levelsContent, because they start
 * locked and not clickable and the component has to open them. The loading screen goes on a canvas
 * of its own.
 */
using System.Globalization;
using System.Numerics;
using Freewheel.Content.Sounds;
using Freewheel.Game.Selection;
using Freewheel.Platform.Audio;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.UI;
using static Freewheel.Content.Scenes.Kit.MenuKit;

namespace Freewheel.Content.Scenes;

/// <summary>The stunt mission list: fifteen level buttons; its back button loads the scene before it.</summary>
public static class StuntMissionList
{
    public const int BuildIndex = 3;
    public const string Name = "StuntMissionList";

    public static void Build(Scene scene)
    {
        var screen = new GameObject("MissionOneSelection");
        var source = screen.AddComponent<AudioSource>();
        source.PlayOnEnable = false;
        var list = screen.AddComponent<MissionOneSelection>();
        list.buttonSound = SoundManagerPrefab.Click;

        var root = Canvas("MissionListCanvas").Transform;
        Backdrop(root);
        Text(root, "Title", "Stunt missions", 64f, Color.White, Top, new Vector2(0f, -100f), new Vector2(900f, 80f), bold: true);
        // Position decides the mapping: entry 0 serves the button marked 1. The length also sets
        // how many buttons are built, so a new handler belongs at the end.
        var picks = new Action[]
        {
            list.OnBtnLevel1, list.OnBtnLevel2, list.OnBtnLevel3, list.OnBtnLevel4, list.OnBtnLevel5, list.OnBtnLevel6, list.OnBtnLevel7,
            list.OnBtnLevel8, list.OnBtnLevel9, list.OnBtnLevel10, list.OnBtnLevel11, list.OnBtnLevel12, list.OnBtnLevel13, list.OnBtnLevel14,
            list.OnBtnLevel15,
        };
        list.levelsContent = new GameObject[picks.Length];
        for (int i = 0; i < picks.Length; i++)
        {
            // Integer division picks the row: i = 7 gives x = 0 and y = 150 - 170 = -20, and the
            // button is then placed 20 lower, at -40.
            float x = (i % 5 - 2) * 180f, y = 150f - (i / 5) * 170f;
            var button = Button(root, "OnBtnLevel" + (i + 1), "", Center, new Vector2(x, y - 20f), new Vector2(160f, 150f), Card, picks[i]);
            button.GetComponent<Image>()!.CornerRadius = 20f;
            button.Interactable = false;
            // Child 0 is the number, child 1 the lock the list removes once the level is open.
            Text(button.Transform, "Number", (i + 1).ToString(CultureInfo.InvariantCulture), 56f, Red, Center, Vector2.Zero, new Vector2(150f, 80f), bold: true);
            // Must be created after the number, or the two children swap places and the list would
            // remove the number instead.
            var lockMark = Box(button.Transform, "Lock", Center, Vector2.Zero, new Vector2(160f, 150f), new Color(0.12f, 0.16f, 0.24f, 0.78f), 20f);
            // The mark is as large as the button, so as a raycast target it would take the clicks
            // meant for the button.
            lockMark.RaycastTarget = false;
            Text(lockMark.Transform, "Locked", "LOCKED", 24f, Color.White, Center, Vector2.Zero, new Vector2(150f, 40f), bold: true);
            list.levelsContent[i] = button.GameObject;
        }
        Button(root, "OnBtnBack", "Back", BottomLeft, new Vector2(130f, 70f), new Vector2(200f, 70f), Card, list.OnBtnBack, 30f, Ink);
        list.loading = LoadingScreen(Canvas("MissionListOverlay", 10).Transform, "loading", "Loading…", "Warming up the ramps");
    }
}
