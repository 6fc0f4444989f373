using System.Globalization;
using System.Numerics;
using Freewheel.Content.Scenes.Kit;
using Freewheel.Content.Shell;
using Freewheel.Content.Sounds;
using Freewheel.Game.Ads;
using Freewheel.Game.Common;
using Freewheel.Game.Shell;
using Freewheel.Platform.Ads;
using Freewheel.Platform.Animation;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.UI;
using static Freewheel.Content.Scenes.Kit.MenuKit;

namespace Freewheel.Content.Scenes;

/// <summary>The off-road level menu: eleven trails, the open ones picked for the bike store.</summary>
public static class LevelSelectionOffRaod
{
    public const int BuildIndex = 4;
    public const string Name = "LevelSelectionOffRaod";

    static readonly string[] Trails =
    {
        "Meadow", "Pine Run", "Creek", "Quarry", "Ridge", "Canyon", "Boulders", "Summit", "Storm", "Volcano", "Next trail",
    };

    public static void Build(Scene scene)
    {
        AdLayer.Current?.UseCreatives(HouseAdverts.All);
        SoundManagerPrefab.Create();

        var canvas = Canvas("LevelMenuCanvas");
        var root = canvas.Transform;
        Backdrop(root);
        var menuObject = new GameObject("MainMenu");
        var menu = menuObject.AddComponent<MainMenu>();

        RoundButton(root, "BackBtn", "<", TopLeft, new Vector2(70f, -60f), 76f, Card, menu.BackBtn, Ink).Then(menu.playButtonSound);
        // The title sits below the top banner strip; the grid leaves the bottom strip free.
        Text(root, "Title", "OFF-ROAD", 60f, Color.White, Top, new Vector2(0f, -112f), new Vector2(800f, 72f), bold: true);
        Text(root, "Subtitle", "Pick your trail", 28f, Ink, Top, new Vector2(0f, -164f), new Vector2(800f, 40f), bold: true);

        // The grid slides in when the menu opens; the menu stops the intro after four seconds.
        var grid = Area(root, "LevelGrid", Center, new Vector2(0f, -40f), new Vector2(1120f, 420f));
        menu.Animatorr = grid;
        GridIntro(grid);

        var locks = new GameObject[11];
        for (int i = 0; i < 11; i++)
        {
            int n = i + 1;
            int row = i < 6 ? 0 : 1, col = i < 6 ? i : i - 6;
            float x = row == 0 ? (col - 2.5f) * 180f : (col - 2f) * 180f;
            float y = row == 0 ? 100f : -110f;
            var button = Button(grid.Transform, "level" + n, "", Center, new Vector2(x, y), new Vector2(160f, 180f), Card, LevelHandler(menu, n))
                .Then(menu.playButtonSound);
            button.GetComponent<Image>()!.CornerRadius = 22f;
            var b = button.Transform;
            Box(b, "Badge", Top, new Vector2(0f, -58f), new Vector2(84f, 84f), n == 11 ? Muted : Accent, 42f);
            Text(b, "Number", n.ToString(CultureInfo.CurrentCulture), 44f, Color.White, Top, new Vector2(0f, -58f), new Vector2(84f, 84f), bold: true);
            Text(b, "Trail", Trails[i], 22f, Ink, Bottom, new Vector2(0f, 44f), new Vector2(150f, 30f), bold: true);
            Text(b, "BestTime", "", 19f, Accent, Bottom, new Vector2(0f, 16f), new Vector2(150f, 24f), bold: true)
                .GameObject.AddComponent<BestTimeLabel>().Set(BestTimes.Offroad, n);

            var overlay = LevelLock(b, n, n == 11 ? "Soon" : "Locked", LockLayout.Tall with { NumberTop = -24f, TextBottom = 30f });
            // Level 1 is always open; the eleventh trail is not built yet and keeps its overlay.
            overlay.SetActive(n == 11);
            locks[i] = overlay;
        }
        menu.LockedArr = locks;

        // The menu's adverts: the ad layer woken, an interstitial as the menu opens, the two banner strips, and a
        // button that pays 100 coins for a video.
        var ads = new GameObject("MenuAdverts");
        ads.AddComponent<UIManager>();
        ads.AddComponent<ShowAd>();
        ads.AddComponent<Banners>();
        var video = Button(root, "ShowInterstitialRewarded", "+100 ▶", BottomLeft, new Vector2(120f, 60f), new Vector2(180f, 64f), Purple,
            menu.playButtonSound, 26f);
        video.GameObject.AddComponent<ShowInterstitialRewarded>().IsRewardedAd = true;

        var overlays = Canvas("LevelMenuDialogs", 10).Transform;
        menu.LoadingTex = LoadingScreen(overlays, "LoadingTex", "Loading…", "Off to the bike shop", seconds: 6f);
    }

    static Action LevelHandler(MainMenu menu, int n) => n switch
    {
        1 => menu.level1, 2 => menu.level2, 3 => menu.level3, 4 => menu.level4, 5 => menu.level5, 6 => menu.level6,
        7 => menu.level7, 8 => menu.level8, 9 => menu.level9, 10 => menu.level10, _ => menu.level11,
    };

}
