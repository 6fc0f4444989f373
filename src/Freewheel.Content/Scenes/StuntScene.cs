using System.Globalization;
using System.Numerics;
using Freewheel.Content.Scenes.Kit;
using Freewheel.Content.Shell;
using Freewheel.Content.Sounds;
using Freewheel.Game.Shell;
using Freewheel.Platform.Ads;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using static Freewheel.Content.Scenes.Kit.MenuKit;

namespace Freewheel.Content.Scenes;

/// <summary>
/// The stunt scene: its hub component with the stunt menu and level panel. When the level-list flag is
/// set it opens on the level panel. The stunt missions themselves come with the stunt mode.
/// </summary>
public static class StuntScene
{
    public const int BuildIndex = 2;
    public const string Name = "StuntScene";

    public static void Build(Scene scene)
    {
        AdLayer.Current?.UseCreatives(HouseAdverts.All);
        SoundManagerPrefab.Create();
        var music = SoundManagerPrefab.HubSounds();

        var hub = new GameObject("MainScene").AddComponent<MainScene>();
        hub.mainSound = music.GameObject;

        var root = Canvas("StuntCanvas").Transform;
        Backdrop(root);
        hub.Score = CoinPill(root, "CoinBalance", TopRight, new Vector2(-150f, -56f));

        var menu = Group(root, "MainMenuPanel");
        hub.MainMenuPanel = menu;
        hub.MainMneu = menu;
        var m = menu.Transform;
        Text(m, "Title", "STUNT PARK", 96f, Color.White, Top, new Vector2(0f, -150f), new Vector2(1000f, 120f), bold: true);
        Text(m, "Line", "Flip it, jump it, land it clean.", 34f, Ink, Top, new Vector2(0f, -240f), new Vector2(1000f, 50f), bold: true);
        hub.mainBiker = Boot.BikeArt(m, Center, new Vector2(0f, -20f), Red);
        Button(m, "OpenLevels", "Missions", Center, new Vector2(0f, -170f), new Vector2(340f, 96f), Red,
            () => { menu.SetActive(false); hub.LevelSelection?.SetActive(true); }, 40f).Then(hub.playButtonSound);
        Button(m, "BackToHub", "Home", BottomLeft, new Vector2(130f, 70f), new Vector2(200f, 70f), Card, () => Freewheel.Platform.Core.Scenes.Load(1), 30f, Ink)
            .Then(hub.playButtonSound);

        // The level panel: the first mission open, the others waiting for the stunt mode.
        var levels = Group(root, "LevelSelection", active: false);
        hub.LevelSelection = levels;
        var l = levels.Transform;
        Text(l, "Title", "Missions", 64f, Color.White, Top, new Vector2(0f, -120f), new Vector2(900f, 80f), bold: true);
        for (int i = 0; i < 5; i++)
        {
            var card = Box(l, "Mission" + (i + 1), Center, new Vector2((i - 2) * 200f, 0f), new Vector2(170f, 190f), Card, 22f);
            Text(card.Transform, "Number", (i + 1).ToString(CultureInfo.CurrentCulture), 56f, i == 0 ? Red : Muted, Center, new Vector2(0f, 20f), new Vector2(160f, 80f), bold: true);
            Text(card.Transform, "State", i == 0 ? "Soon" : "Locked", 24f, Muted, Bottom, new Vector2(0f, 30f), new Vector2(160f, 34f), bold: true);
        }
        Text(l, "Note", "Stunt missions open in the next update.", 30f, Ink, Center, new Vector2(0f, -160f), new Vector2(1000f, 44f), bold: true);
        Button(l, "BackToStuntMenu", "Back", BottomLeft, new Vector2(130f, 70f), new Vector2(200f, 70f), Card,
            () => { levels.SetActive(false); menu.SetActive(true); }, 30f, Ink).Then(hub.playButtonSound);

        var overlays = Canvas("StuntDialogs", 10).Transform;
        hub.loading = LoadingScreen(overlays, "loading", "Loading…", "Warming up the ramps");
        var card2 = Dialog(overlays, "ExitPanel", "Leaving so soon?", "Do you want to quit Freewheel?", new Vector2(620f, 330f), out var exit);
        Button(card2.Transform, "OnClickYes", "Quit", Bottom, new Vector2(-130f, 70f), new Vector2(220f, 76f), Red, hub.OnClickYes);
        Button(card2.Transform, "OnClickNo", "Keep riding", Bottom, new Vector2(130f, 70f), new Vector2(240f, 76f), Green, hub.OnClickNo, 28f);
        hub.ExitPanel = exit;
    }
}
