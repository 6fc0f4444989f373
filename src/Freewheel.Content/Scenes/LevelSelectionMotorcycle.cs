using System.Globalization;
using System.Numerics;
using Freewheel.Content.Levels;
using Freewheel.Content.Shell;
using Freewheel.Content.Sounds;
using Freewheel.Game.Common;
using Freewheel.Game.Selection;
using Freewheel.Platform.Ads;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.UI;
using static Freewheel.Content.Scenes.Kit.MenuKit;

namespace Freewheel.Content.Scenes;

/// <summary>
/// The motorcycle level menu, in the style of the other level menus: ten levels on one page, each with its
/// number, name and best time, the locked ones under a padlock; an open one goes straight to its level.
/// </summary>
public static class LevelSelectionMotorcycle
{
    public const int BuildIndex = 16;
    public const string Name = "LevelSelectionMotorcycle";

    public static void Build(Scene scene)
    {
        AdLayer.Current?.UseCreatives(HouseAdverts.All);
        SoundManagerPrefab.Create();

        var canvas = Canvas("LevelMenuCanvas");
        var root = canvas.Transform;
        Backdrop(root);
        var menuObject = new GameObject("MotorcycleLevelMenu");
        menuObject.SetActive(false); // woken once wired
        var menu = menuObject.AddComponent<MotorcycleLevelMenu>();

        RoundButton(root, "OnBack", "<", TopLeft, new Vector2(70f, -60f), 76f, Card, menu.OnBack, Ink).Then(menu.playButtonSound);
        Text(root, "Title", "MOTORCYCLE", 64f, Color.White, Top, new Vector2(0f, -70f), new Vector2(800f, 80f), bold: true);
        Text(root, "Subtitle", "Pick your course", 30f, Ink, Top, new Vector2(0f, -130f), new Vector2(800f, 44f), bold: true);
        var grid = Area(root, "levels", Center, new Vector2(0f, -50f), new Vector2(880f, 420f));

        // The names come from the level files; a file that does not load keeps its button, without a name.
        var names = new string[MotorcycleLevelFiles.Count];
        var layouts = MotorcycleLevelFiles.Set.LoadEach(e => Log.Warning($"level data: {e.Message}"));
        for (int i = 0; i < names.Length; i++) names[i] = layouts[i]?.Name ?? "";

        var buttons = new GameObject[MotorcycleLevelFiles.Count];
        for (int i = 0; i < buttons.Length; i++)
        {
            int n = i + 1, row = i / 5, col = i % 5;
            var button = Button(grid.Transform, "level" + n, "", Center, new Vector2((col - 2f) * 176f, row == 0 ? 102f : -102f),
                new Vector2(160f, 186f), Card, LevelHandler(menu, n)).Then(menu.playButtonSound);
            button.GetComponent<Image>()!.CornerRadius = 22f;
            var b = button.Transform;

            // Child 0: the face; child 1: the lock overlay that the menu lifts from open levels.
            var face = new GameObject("Face", b);
            face.AddComponent<UiTransform>().Stretch();
            var f = face.Transform;
            Box(f, "Badge", Top, new Vector2(0f, -62f), new Vector2(88f, 88f), Red, 44f);
            Text(f, "Number", n.ToString(CultureInfo.InvariantCulture), 44f, Color.White, Top, new Vector2(0f, -62f), new Vector2(88f, 88f), bold: true);
            Text(f, "Course", names[i], 19f, Ink, Bottom, new Vector2(0f, 46f), new Vector2(156f, 28f), bold: true);
            Text(f, "BestTime", "", 18f, Muted, Bottom, new Vector2(0f, 18f), new Vector2(160f, 22f), bold: true)
                .GameObject.AddComponent<BestTimeLabel>().Set(BestTimes.Motorcycle, n);

            LevelLock(b, n);
            buttons[i] = button.GameObject;
        }
        menu.Levels = buttons;

        var overlays = Canvas("LevelMenuDialogs", 10).Transform;
        menu.LoadingImg = LoadingScreen(overlays, "LoadingImg", "Loading…", "Helmet on, engine running");
        menuObject.SetActive(true);
    }

    static Action LevelHandler(MotorcycleLevelMenu menu, int n) => () => menu.Select(n);
}
