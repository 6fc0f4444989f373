/*
 * Fills the hub's menu root with the bike panel and a hidden list of ten mission buttons. The bike
 * panel's component is kept because each mission button reads the chosen bike from it at the
 * moment of the click. A click records the mission in the list component, copies the bike to the
 * hub and then has the hub confirm. The hub also keeps the list object, which the bike panel's own
 * button shows.
 */
using System.Globalization;
using System.Numerics;
using Freewheel.Game.Common;
using Freewheel.Game.Selection;
using Freewheel.Game.Shell;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.UI;
using static Freewheel.Content.Scenes.Kit.MenuKit;

namespace Freewheel.Content.Scenes;

/// <summary>
/// The stunt panels of a hub: the mission list (the stunt level panel) and the bike panel. A mission button makes
/// its mission current and confirms at once, which opens the mission.
/// </summary>
public static class StuntMenu
{
    public const int MissionCount = 10;

    public static void Build(MainScene hub, Transform root)
    {
        // The bike panel first: the mission buttons send its chosen bike along.
        var showroom = StuntShowroom.Build(hub, root);
        var levels = Group(root, "LevelSelection", active: false);
        hub.LevelSelection = levels;
        Backdrop(levels.Transform);
        var l = levels.Transform;
        Text(l, "Title", "Missions", 64f, Color.White, Top, new Vector2(0f, -110f), new Vector2(900f, 80f), bold: true);
        var panel = levels.AddComponent<LevelSelection>();
        // Slot i of both arrays must belong to the same button, since the component receives
        // buttons and lock marks separately.
        panel.Levels = new GameObject[MissionCount];
        panel.LevelLocks = new GameObject[MissionCount];
        for (int i = 0; i < MissionCount; i++)
        {
            // Each click handler needs its own copy: a for loop's variable is shared by its
            // lambdas, so capturing i would send 10 from all of them.
            int index = i;
            // Two rows of five: i = 7 gives x = (2 - 2) * 190 = 0 and y = -130.
            float x = (i % 5 - 2) * 190f, y = i < 5 ? 90f : -130f;
            var button = Button(l, "SelectLevel" + (i + 1), "", Center, new Vector2(x, y), new Vector2(170f, 190f), Card,
                () => panel.SelectLevel(index)).Then(() => hub.carIndex = showroom.ChosenBike).Then(hub.OnLevelOk).Then(hub.playButtonSound);
            button.GetComponent<Image>()!.CornerRadius = 22f;
            Text(button.Transform, "Number", (i + 1).ToString(CultureInfo.InvariantCulture), 64f, Red, Center, new Vector2(0f, 18f), new Vector2(160f, 90f), bold: true);
            Text(button.Transform, "Line", "Mission", 24f, Muted, Bottom, new Vector2(0f, 42f), new Vector2(160f, 34f), bold: true);
            // Best times are keyed from 1, unlike the zero-based index given to SelectLevel.
            Text(button.Transform, "BestTime", "", 19f, Red, Bottom, new Vector2(0f, 16f), new Vector2(160f, 24f), bold: true)
                .GameObject.AddComponent<BestTimeLabel>().Set(BestTimes.Stunt, i + 1);
            var lockMark = Box(button.Transform, "Lock", Center, Vector2.Zero, new Vector2(170f, 190f), new Color(0.12f, 0.16f, 0.24f, 0.78f), 22f);
            lockMark.RaycastTarget = false;
            Text(lockMark.Transform, "Locked", "LOCKED", 26f, Color.White, Center, Vector2.Zero, new Vector2(160f, 40f), bold: true);
            panel.Levels[i] = button.GameObject;
            panel.LevelLocks[i] = lockMark.GameObject;
        }
        Button(l, "OnBackToMain", "Back", BottomLeft, new Vector2(130f, 70f), new Vector2(200f, 70f), Card, hub.OnBackToMain, 30f, Ink)
            .Then(hub.playButtonSound);
    }
}
